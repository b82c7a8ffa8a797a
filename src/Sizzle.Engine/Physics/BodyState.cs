using System.Numerics;

namespace Sizzle.Engine.Physics;

/// <summary>What the world keeps for a registered rigid body between steps.</summary>
internal sealed class BodyState
{
    public BodyState(PhysicsWorld world) => World = world;

    public PhysicsWorld World { get; }

    public bool Registered;

    public Jitter2.Dynamics.RigidBody? J;

    /// <summary>The handle of <see cref="J"/>'s data, kept here while it is set (see <see cref="BodyMotion.ApplyQueued"/>).</summary>
    public Jitter2.Unmanaged.JHandle<Jitter2.Dynamics.RigidBodyData> Data;

    public readonly List<Collider> Colliders = new();

    /// <summary>Shapes, mass or centre of mass must be rebuilt before the next step.</summary>
    public bool Dirty = true;

    /// <summary>Centre of mass in the body's local (unscaled) frame; the simulated body sits there.</summary>
    public Vector3 CenterOfMass;

    /// <summary>The transform's pose as the world last wrote or read it; a difference means someone moved the transform.</summary>
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation = Quaternion.Identity;

    public bool HasMovePosition, HasMoveRotation;
    public Vector3 MovePosition;
    public Quaternion MoveRotation = Quaternion.Identity;

    /// <summary>A kinematic move drives the body by velocity for one step; its own velocity comes back after.</summary>
    public bool KinematicMoveActive;
    public Vector3 KinematicSavedVelocity, KinematicSavedAngular;

    /// <summary>Continuous force and torque gathered for the next step (world space).</summary>
    public Vector3 Force, Torque, AngularAcceleration;

    public int Index = -1;

    /// <summary>Listed for the next sync that checks only what changed.</summary>
    public bool Pending;

    /// <summary>Not moved or written back because its transform is not finite; said once, until it is mended.</summary>
    public bool Refused;
}
