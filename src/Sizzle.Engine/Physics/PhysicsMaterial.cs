namespace Sizzle.Engine.Physics;

/// <summary>
/// Surface properties of a collider. A material may be shared by many colliders; a change to it
/// reaches every contact of those colliders from the next physics step on.
/// </summary>
public sealed class PhysicsMaterial
{
    private float friction = 0.6f;
    private float bounciness;

    public PhysicsMaterial(string name = "PhysicsMaterial") => Name = name;

    public PhysicsMaterial(string name, float friction, float bounciness)
        : this(name)
    {
        Friction = friction;
        Bounciness = bounciness;
    }

    public string Name { get; set; }

    /// <summary>Coulomb friction coefficient, 0 (ice) and up; negative or non-finite values count as 0.</summary>
    public float Friction
    {
        get => friction;
        set => friction = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Restitution, 0 (no bounce) to 1 (keeps all its speed).</summary>
    public float Bounciness
    {
        get => bounciness;
        set => bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public PhysicsMaterialCombine FrictionCombine { get; set; } = PhysicsMaterialCombine.Average;

    public PhysicsMaterialCombine BounceCombine { get; set; } = PhysicsMaterialCombine.Average;

    public override string ToString() => $"{Name} (friction {friction}, bounciness {bounciness})";

    internal static float Combine(float a, PhysicsMaterialCombine modeA, float b, PhysicsMaterialCombine modeB)
    {
        PhysicsMaterialCombine mode = modeA > modeB ? modeA : modeB;
        return mode switch
        {
            PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicsMaterialCombine.Multiply => a * b,
            PhysicsMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}
