/// <summary>The levels in play order; entry 0 is level 1.</summary>
public class LevelsSetData
{
    public string name = string.Empty;

    public LevelData[] levels = Array.Empty<LevelData>();
}
