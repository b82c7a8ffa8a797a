namespace Sizzle.Engine.Physics;

/// <summary>
/// Surface properties of a collider. A material may be shared by many colliders; a change to it
/// reaches every contact of those colliders from the next physics step on.
/// </summary>
public sealed class PhysicsMaterial
{
    private static int revision;
    private float friction = 0.6f;
    private float bounciness;
    private PhysicsMaterialCombine frictionCombine = PhysicsMaterialCombine.Average;
    private PhysicsMaterialCombine bounceCombine = PhysicsMaterialCombine.Average;

    /// <summary>
    /// Moves on whenever any material, or any collider's choice of material, changes: a world that
    /// sees a new value rewrites its live contacts' materials before its next step.
    /// </summary>
    internal static int Revision => Volatile.Read(ref revision);

    internal static void Changed() => Interlocked.Increment(ref revision);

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
        set
        {
            friction = float.IsFinite(value) && value > 0f ? value : 0f;
            Changed();
        }
    }

    /// <summary>Restitution, 0 (no bounce) to 1 (keeps all its speed).</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            Changed();
        }
    }

    public PhysicsMaterialCombine FrictionCombine
    {
        get => frictionCombine;
        set
        {
            frictionCombine = value;
            Changed();
        }
    }

    public PhysicsMaterialCombine BounceCombine
    {
        get => bounceCombine;
        set
        {
            bounceCombine = value;
            Changed();
        }
    }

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
