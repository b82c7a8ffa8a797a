using System.Numerics;
using Jitter2.Collision.Shapes;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Physics;

/// <summary>A sphere around <see cref="Center"/>; an uneven scale takes its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = MathX.IsFinite(value) ? value : Vector3.Zero;
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => radius;
        set
        {
            radius = SafeLength(MathF.Abs(value), 0.5f);
            ShapeChanged();
        }
    }

    internal float WorldRadius(Vector3 scale) => MathF.Max(radius * MaxComponent(AbsScale(scale)), 1e-4f);

    internal override void CreateShapes(Vector3 scale, bool onStaticBody, List<ShapePart> parts)
    {
        float r = WorldRadius(scale);
        parts.Add(new ShapePart(new SphereShape(r), center * scale, Quaternion.Identity, 4f / 3f * MathF.PI * r * r * r));
    }

    internal override void ComputeBounds(out Bounds bounds)
    {
        float r = WorldRadius(Transform.LossyScale);
        bounds = new Bounds(Transform.TransformPoint(center), new Vector3(2f * r));
    }
}
