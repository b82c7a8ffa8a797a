namespace Sizzle.Engine.Mathematics;

/// <summary>
/// The engine's random numbers: whole numbers from [min, max) with the upper bound excluded,
/// reals from [min, max] with both bounds included. Seeded, so a run can be repeated.
/// </summary>
public sealed class RandomSource
{
    private Random random;

    public RandomSource(int seed) => random = new Random(seed);

    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>A whole number in min..max−1; min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A real in min..max, both included.</summary>
    public float Range(float min, float max)
    {
        // NextDouble is [0, 1); scale by the next float after 1 so that 1 itself can come up.
        double t = Math.Min(random.NextDouble() * (1.0 + 1.0 / (1 << 24)), 1.0);
        return (float)(min + (max - min) * t);
    }

    /// <summary>A real in 0..1.</summary>
    public float Value => Range(0f, 1f);

    public System.Numerics.Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public System.Numerics.Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new System.Numerics.Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
