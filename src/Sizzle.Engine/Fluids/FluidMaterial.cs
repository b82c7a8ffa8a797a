namespace Sizzle.Engine.Fluids;

/// <summary>
/// How fluid behaves on a collider's surface. Shared by reference, so every piece cut from one meal
/// can carry the meal's material and a change reaches them all.
/// </summary>
public sealed class FluidMaterial
{
    private float friction = 0.3f;
    private float stickiness = 0.3f;

    /// <summary>0 lets particles slide freely; 1 carries touching particles along with the surface.</summary>
    public float Friction
    {
        get => friction;
        set => friction = float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), "Friction must be a number.") : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// 0 lets particles leave the surface freely; towards 1 particles within reach of the surface
    /// are pulled back onto it each step, so sauce hangs from the underside of food.
    /// </summary>
    public float Stickiness
    {
        get => stickiness;
        set => stickiness = float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), "Stickiness must be a number.") : Math.Clamp(value, 0f, 1f);
    }
}
