using System.Numerics;
using Jitter2.Collision.Shapes;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Physics;

/// <summary>
/// A collider that is one simple shape around <see cref="Center"/> in its object's local frame.
/// Its parameters are kept sane as they are set (a non-finite centre is the origin; a length
/// that is not a positive number takes its default), so building its shape never fails.
/// </summary>
public abstract class PrimitiveCollider : Collider
{
    private Vector3 center;

    public Vector3 Center
    {
        get => center;
        set => SetShape(ref center, MathX.IsFinite(value) ? value : Vector3.Zero);
    }

    /// <summary>Stores a shape parameter and has the shape rebuilt before the next step or query.</summary>
    protected void SetShape<T>(ref T field, T value)
    {
        field = value;
        ShapeChanged();
    }

    /// <summary>A length parameter: its size when finite and above zero, else <paramref name="fallback"/>.</summary>
    protected static float Length(float value, float fallback) => SafeLength(MathF.Abs(value), fallback);

    /// <summary>The one simulated shape, centred at <see cref="Center"/> under the collider's world scale.</summary>
    private protected void AddShape(List<ShapePart> parts, RigidBodyShape shape, Vector3 scale, Quaternion rotation, float volume)
        => parts.Add(new ShapePart(shape, center * scale, rotation, volume));
}
