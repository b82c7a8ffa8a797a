using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Fluids;

/// <summary>What an actor's fluid is: how many particles it may have alive at once and how they behave and look.</summary>
public sealed class FluidBlueprint
{
    private float viscosity = 0.3f;
    private float lifespan = float.PositiveInfinity;
    private float stickiness = 1f;

    public FluidBlueprint(int capacity)
    {
        if (capacity <= 0) throw new ArgumentOutOfRangeException(nameof(capacity), "A blueprint needs room for at least one particle.");
        Capacity = capacity;
    }

    /// <summary>The most particles of this actor alive at once; its share of the solver's budget.</summary>
    public int Capacity { get; }

    /// <summary>The sauce's colour where it lies thick; thin films show lighter.</summary>
    public Color Color { get; set; } = new(0.62f, 0.05f, 0.03f);

    /// <summary>Seconds a particle lives after it is emitted; infinity keeps it for good. Not a number is refused.</summary>
    public float Lifespan
    {
        get => lifespan;
        set => lifespan = float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), "A lifespan must be a number of seconds.") : value;
    }

    /// <summary>
    /// 0 runs like water; towards 1 each step pulls a particle's velocity most of the way to its
    /// neighbours' average, which is what makes a sauce thick and ribbon-like.
    /// </summary>
    public float Viscosity
    {
        get => viscosity;
        set => viscosity = float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), "Viscosity must be a number.") : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Scales the stickiness of the materials this fluid touches; finite.</summary>
    public float Stickiness
    {
        get => stickiness;
        set => stickiness = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "Stickiness must be finite.");
    }
}
