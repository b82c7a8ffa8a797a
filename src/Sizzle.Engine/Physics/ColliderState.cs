using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Sizzle.Engine.Physics;

/// <summary>What the world keeps for a registered collider.</summary>
internal sealed class ColliderState
{
    public ColliderState(PhysicsWorld world) => World = world;

    public PhysicsWorld World { get; }

    public bool Registered;

    /// <summary>The body the shapes are on; none for a static collider.</summary>
    public RigidBody? Owner;

    /// <summary>The static body that carries a collider without a rigid body.</summary>
    public Jitter2.Dynamics.RigidBody? StaticBody;

    public readonly List<RigidBodyShape> Shapes = new();

    /// <summary>The collider's pose relative to its body (or its own pose, when static) and scale, as last built.</summary>
    public Vector3 BuiltPosition;
    public Quaternion BuiltRotation = Quaternion.Identity;
    public Vector3 BuiltScale;
    public bool Built;

    /// <summary>The shape parameters changed since the last build.</summary>
    public bool Dirty = true;

    /// <summary>The trigger switch changed: existing contacts must go.</summary>
    public bool TriggerChanged;

    /// <summary>Left out of the world because its transform is not finite; said once, until it is mended.</summary>
    public bool Refused;

    /// <summary>Listed for the next sync that checks only what changed.</summary>
    public bool Pending;
}
