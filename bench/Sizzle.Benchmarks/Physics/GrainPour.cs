using System.Numerics;

namespace Sizzle.Benchmarks.Physics;

/// <summary>
/// Where a pepper pot lets its next grain go, as the seasoning step pours: somewhere in a disc of
/// 0.25 m radius half a metre under the pot, with a random velocity of up to 2 m/s. The same seed
/// gives the same grains, so the engine's world and Jitter2 alone pour alike.
/// </summary>
internal sealed class GrainPour(int seed = 7)
{
    /// <summary>Grains let go per 0.02 s step: a steady pour, a few at a time.</summary>
    public const int PerStep = 2;

    private readonly Random random = new(seed);

    public void Next(out Vector3 offset, out Vector3 velocity)
    {
        float angle = random.NextSingle() * MathF.Tau;
        float radius = 0.25f * MathF.Sqrt(random.NextSingle());
        offset = new Vector3(radius * MathF.Cos(angle), -0.5f, radius * MathF.Sin(angle));
        float z = 2f * random.NextSingle() - 1f, phi = random.NextSingle() * MathF.Tau;
        float across = MathF.Sqrt(1f - z * z), speed = 2f * MathF.Cbrt(random.NextSingle());
        velocity = speed * new Vector3(across * MathF.Cos(phi), z, across * MathF.Sin(phi));
    }
}
