namespace Zorvan.Glosary;

/// <summary>Names and tags shared between the code and the authored content.</summary>
public static class Glosary
{
    /// <summary>Name of the child of a meal under which seasoning sticks.</summary>
    public static readonly string spiceRoot = "spiceRoot";

    /// <summary>Tag of the meal's colliders.</summary>
    public static readonly string mealTag = "Meal";
}
