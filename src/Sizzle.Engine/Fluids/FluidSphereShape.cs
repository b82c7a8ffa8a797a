/*
 * Describes a sphere around the local origin by bounds and signed distance, both derived from one
 * radius fixed at construction.
 */
using System.Numerics;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Fluids;

public sealed class FluidSphereShape : FluidShape
{
    public FluidSphereShape(float radius)
    {
        // Negated so that NaN, which fails every comparison, is rejected too.
        if (!(radius > 0f && float.IsFinite(radius))) throw new ArgumentOutOfRangeException(nameof(radius), "A sphere needs a positive, finite radius.");
        Radius = radius;
    }

    public float Radius { get; }

    public override float BoundingRadius => Radius;

    public override Bounds LocalBounds => new(Vector3.Zero, new Vector3(2f * Radius));

    public override float SignedDistance(Vector3 p, out Vector3 normal)
    {
        float len = p.Length();
        // At the centre p / len would be NaN, so the normal falls back to up.
        normal = len > 1e-8f ? p / len : Vector3.UnitY;
        return len - Radius;
    }
}
