/*
 * Radius, height and axis are kept in the object's local frame, and their setters go through
 * SetShape. CreateShapes and ComputeBounds both get their scaled dimensions from WorldSize, so the
 * simulated capsule and the reported bounds keep the same size. A change to the scaling rule
 * therefore belongs in WorldSize alone.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Physics;

/// <summary>
/// A capsule around <see cref="PrimitiveCollider.Center"/>: <see cref="Height"/> from tip to tip along
/// <see cref="Direction"/>, never less than its diameter.
/// </summary>
public sealed class CapsuleCollider : PrimitiveCollider
{
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleDirection direction = CapsuleDirection.Y;

    public float Radius
    {
        get => radius;
        set => SetShape(ref radius, Length(value, 0.5f));
    }

    public float Height
    {
        get => height;
        set => SetShape(ref height, Length(value, 2f));
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set => SetShape(ref direction, value);
    }

    private Vector3 Axis => direction switch
    {
        CapsuleDirection.X => Vector3.UnitX,
        CapsuleDirection.Z => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };

    /// <summary>
    /// Height scales with the capsule's own axis, radius with the larger of the other two, so the
    /// cross-section stays round. Along Y with radius 0.5, height 2 and scale (1, 2, 3): r = 1.5,
    /// cylinder = 4 − 3 = 1.
    /// </summary>
    private void WorldSize(Vector3 scale, out float r, out float cylinder)
    {
        Vector3 s = AbsScale(scale);
        float along = direction switch { CapsuleDirection.X => s.X, CapsuleDirection.Z => s.Z, _ => s.Y };
        float across = direction switch
        {
            CapsuleDirection.X => MathF.Max(s.Y, s.Z),
            CapsuleDirection.Z => MathF.Max(s.X, s.Y),
            _ => MathF.Max(s.X, s.Z),
        };
        r = MathF.Max(radius * across, 1e-4f);
        // What remains between the two caps; at zero the capsule is a sphere, even if the height
        // asked for is less than the diameter.
        cylinder = MathF.Max(height * along - 2f * r, 0f);
    }

    internal override void CreateShapes(Vector3 scale, bool onStaticBody, List<ShapePart> parts)
    {
        WorldSize(scale, out float r, out float cylinder);
        // The simulated capsule runs along its y axis.
        Quaternion turn = direction switch
        {
            CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        // Cylinder plus two half-sphere caps, from the already scaled sizes.
        float volume = MathF.PI * r * r * cylinder + 4f / 3f * MathF.PI * r * r * r;
        AddShape(parts, new CapsuleShape(r, cylinder), scale, turn, volume);
    }

    internal override void ComputeBounds(out Bounds bounds)
    {
        WorldSize(Transform.LossyScale, out float r, out float cylinder);
        Vector3 c = Transform.TransformPoint(Center);
        Vector3 half = Transform.TransformDirection(Axis) * (cylinder * 0.5f);
        Vector3 a = c + half, b = c - half;
        // The segment joining the cap centres, grown by r on every side, encloses the capsule
        // tightly at any rotation.
        bounds = Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
    }
}
