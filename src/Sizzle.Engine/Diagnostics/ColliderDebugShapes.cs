/*
 * Each draw call gathers the host's colliders into a reused list, skips the inactive ones and
 * sends one outline per remaining collider to the sink. Boxes, spheres and capsules are built from
 * their local settings and the transform's world scale, while other kinds fall back to their
 * bounds. Nothing is kept between calls except the list's storage.
 */
using System.Numerics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Diagnostics;

/// <summary>
/// Outlines every enabled collider of a host for the debug view: green on a moving body, grey on
/// static geometry, yellow for triggers. Mesh colliders show their world box. Walks the scene
/// only while the debug view is on, so it costs nothing otherwise.
/// </summary>
public sealed class ColliderDebugShapes : IDebugShapeSource
{
    private static readonly Color BodyColour = new(0.3f, 1f, 0.4f);
    private static readonly Color StaticColour = new(0.75f, 0.75f, 0.75f);
    private static readonly Color TriggerColour = new(1f, 0.9f, 0.2f);

    private readonly GameHost host;
    private readonly List<Collider> colliders = new();

    public ColliderDebugShapes(GameHost host) => this.host = host;

    public void DrawDebugShapes(IDebugShapeSink sink)
    {
        colliders.Clear();
        host.Scenes.FindObjectsByType(colliders);
        foreach (Collider c in colliders)
        {
            if (!c.IsActiveAndEnabled) continue;
            // The trigger test comes first, so a trigger attached to a body is still drawn yellow.
            Color colour = c.IsTrigger ? TriggerColour : c.AttachedRigidBody is not null ? BodyColour : StaticColour;
            Transform t = c.Transform;
            // A mirrored object has negative scale; the absolute value keeps sizes and radii
            // positive.
            Vector3 scale = Vector3.Abs(t.LossyScale);
            switch (c)
            {
                case BoxCollider box:
                    sink.Box(t.TransformPoint(box.Center), box.Size * scale, t.Rotation, colour);
                    break;
                case SphereCollider sphere:
                    // A sphere cannot stretch, so the largest axis scale sets its radius: scale
                    // (1, 3, 2) triples it.
                    sink.Sphere(t.TransformPoint(sphere.Center), sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), colour);
                    break;
                case CapsuleCollider capsule:
                    DrawCapsule(sink, t, capsule, scale, colour);
                    break;
                default:
                    // These bounds are already in world space, hence no scale and no rotation.
                    Bounds b = c.Bounds;
                    sink.Box(b.Center, b.Size, Quaternion.Identity, colour);
                    break;
            }
        }
    }

    private static void DrawCapsule(IDebugShapeSink sink, Transform t, CapsuleCollider capsule, Vector3 scale, Color colour)
    {
        Vector3 axis = capsule.Direction switch
        {
            CapsuleDirection.X => Vector3.UnitX,
            CapsuleDirection.Z => Vector3.UnitZ,
            _ => Vector3.UnitY,
        };
        // The axis is a unit vector, so the dot product picks out that one component of the scale.
        float along = Vector3.Dot(scale, axis);
        float across = capsule.Direction switch
        {
            CapsuleDirection.X => MathF.Max(scale.Y, scale.Z),
            CapsuleDirection.Z => MathF.Max(scale.X, scale.Y),
            _ => MathF.Max(scale.X, scale.Z),
        };
        float radius = capsule.Radius * across;
        // Height includes both round ends, so the radius comes off the half height: height 2 and
        // radius 0.5 at scale 1 put the end centres 0.5 from the middle. A capsule shorter than
        // its diameter gives 0, and both centres coincide.
        float half = MathF.Max(0f, capsule.Height * along * 0.5f - radius);
        Vector3 centre = t.TransformPoint(capsule.Center);
        Vector3 dir = Vector3.Transform(axis, t.Rotation);
        sink.Capsule(centre - dir * half, centre + dir * half, radius, colour);
    }
}
