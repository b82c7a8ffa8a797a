using System.Numerics;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Fluids;

/// <summary>A capsule along the local y axis, as the physics capsules are.</summary>
public sealed class FluidCapsuleShape : FluidShape
{
    /// <param name="radius">Radius of the rounded ends and of the cylinder.</param>
    /// <param name="length">Length of the straight part between the two end centres.</param>
    public FluidCapsuleShape(float radius, float length)
    {
        if (!(radius > 0f && float.IsFinite(radius))) throw new ArgumentOutOfRangeException(nameof(radius), "A capsule needs a positive, finite radius.");
        if (!(length >= 0f && float.IsFinite(length))) throw new ArgumentOutOfRangeException(nameof(length), "A capsule's length must be finite and not negative.");
        Radius = radius;
        Length = length;
    }

    public float Radius { get; }

    public float Length { get; }

    public override float BoundingRadius => Radius + Length * 0.5f;

    public override Bounds LocalBounds => new(Vector3.Zero, new Vector3(2f * Radius, 2f * Radius + Length, 2f * Radius));

    public override float SignedDistance(Vector3 p, out Vector3 normal)
    {
        float half = Length * 0.5f;
        Vector3 axisPoint = new(0f, Math.Clamp(p.Y, -half, half), 0f);
        Vector3 d = p - axisPoint;
        float len = d.Length();
        normal = len > 1e-8f ? d / len : Vector3.UnitX;
        return len - Radius;
    }
}
