/// <summary>
/// Where the inside of a meal is drawn in its texture: the rectangle of UV space (0..1, v up) that
/// the cut faces of its pieces are mapped into, so a slice shows meat, not skin. It sits on the
/// meal's root beside the <see cref="Meal"/> record; a meal without one shows its cut faces over
/// the whole texture.
/// </summary>
public sealed class MealInterior : Behaviour
{
    public Vector2 uvMin = Vector2.Zero;
    public Vector2 uvMax = Vector2.One;

    /// <summary>Fraction of the rectangle left free on each side, so filtering never reads the skin next to it.</summary>
    public float inset = 0.04f;
}
