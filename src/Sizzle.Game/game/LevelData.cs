/// <summary>One authored level: a label and the meal it prepares.</summary>
public class LevelData
{
    public string name = string.Empty;

    /// <summary>The meal template: a scene object with a Meal behaviour at its root.</summary>
    public Template? meal;
}
