using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Sizzle.Engine.Physics;

/// <summary>
/// One simulated shape of a collider, centred on its own centroid, placed at <see cref="Offset"/>
/// and turned by <see cref="Rotation"/> in the collider's (scaled) local frame.
/// </summary>
internal readonly struct ShapePart
{
    public ShapePart(RigidBodyShape shape, Vector3 offset, Quaternion rotation, float volume, bool placedAlready = false)
    {
        Shape = shape;
        Offset = offset;
        Rotation = rotation;
        Volume = volume;
        PlacedAlready = placedAlready;
    }

    public RigidBodyShape Shape { get; }
    public Vector3 Offset { get; }
    public Quaternion Rotation { get; }
    public float Volume { get; }

    /// <summary>Triangles of a static mesh: their corners are already in the body's frame and cannot be wrapped.</summary>
    public bool PlacedAlready { get; }
}
