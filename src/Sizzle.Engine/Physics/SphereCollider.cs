/*
 * Turns a local radius and centre into one simulated sphere and a world bounding box, both sized
 * through WorldRadius so that they agree under scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Physics;

/// <summary>A sphere around <see cref="PrimitiveCollider.Center"/>; an uneven scale takes its largest axis.</summary>
public sealed class SphereCollider : PrimitiveCollider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set => SetShape(ref radius, Length(value, 0.5f));
    }

    /// <summary>
    /// Radius 0.5 under scale (1, 3, 2) gives 1.5; a zero scale still gives 0.0001.
    /// </summary>
    internal float WorldRadius(Vector3 scale) => MathF.Max(radius * MaxComponent(AbsScale(scale)), 1e-4f);

    internal override void CreateShapes(Vector3 scale, bool onStaticBody, List<ShapePart> parts)
    {
        float r = WorldRadius(scale);
        AddShape(parts, new SphereShape(r), scale, Quaternion.Identity, 4f / 3f * MathF.PI * r * r * r);
    }

    internal override void ComputeBounds(out Bounds bounds)
    {
        float r = WorldRadius(Transform.LossyScale);
        // Turning a sphere leaves its extent unchanged, so only the centre goes through the
        // transform.
        bounds = new Bounds(Transform.TransformPoint(Center), new Vector3(2f * r));
    }
}
