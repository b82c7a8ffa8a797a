using System.Numerics;
using Jitter2.Collision.Shapes;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="PrimitiveCollider.Center"/>, both in the object's local frame.</summary>
public sealed class BoxCollider : PrimitiveCollider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full edge lengths; negative values count as their size.</summary>
    public Vector3 Size
    {
        get => size;
        set => SetShape(ref size, MathX.IsFinite(value) ? AbsScale(value) : Vector3.One);
    }

    internal override void CreateShapes(Vector3 scale, bool onStaticBody, List<ShapePart> parts)
    {
        Vector3 s = Vector3.Max(size * AbsScale(scale), new Vector3(1e-4f));
        AddShape(parts, new BoxShape(s.ToJ()), scale, Quaternion.Identity, s.X * s.Y * s.Z);
    }

    internal override void ComputeBounds(out Bounds bounds) => bounds = LocalBoxToWorld(Center, size);
}
