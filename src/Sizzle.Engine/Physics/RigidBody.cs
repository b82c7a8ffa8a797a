using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Physics;

/// <summary>
/// Makes its scene object a simulated body. The colliders on the object and below it (down to the
/// next body) give it shape; their volumes place the centre of mass. Each physics step the world
/// pushes a transform moved by code into the body, applies the queued moves, forces and gravity,
/// steps, and writes the body's pose back to the transform.
/// Velocity and impulse changes act at once; forces and moves act in the next step. A kinematic
/// body ignores forces and gravity but moves by its velocity and by <see cref="MovePosition"/>,
/// which it turns into a velocity for one step so that it pushes what is in its way.
/// </summary>
public sealed class RigidBody : Behaviour
{
    private float mass = 1f;
    private bool useGravity = true;
    private bool isKinematic;
    private float linearDamping;
    private float angularDamping = 0.05f;
    private float maxAngularVelocity = 7f;
    private bool customCenterOfMass;
    private Vector3 centerOfMass;

    // Kept while the body is not simulated (a template part, a disabled body).
    private Vector3 velocity;
    private Vector3 angularVelocity;

    [RuntimeState] internal BodyState? state;

    private Jitter2.Dynamics.RigidBody? J => state?.J;

    /// <summary>Mass in kilograms; at least 1e-7.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                GameHost.LogFor(Host).Warning($"Rigid body on {Name}: mass {value} is not a positive number; kept {mass}.");
                return;
            }
            mass = MathF.Max(value, 1e-7f);
            MarkDirty();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            bool switchedOn = value && !useGravity;
            useGravity = value;
            // A body put to rest while weightless would otherwise hang in the air: the physics
            // engine leaves sleeping bodies out of the step, so gravity alone never reaches it.
            if (switchedOn && !isKinematic) J?.SetActivationState(true);
        }
    }

    /// <summary>A kinematic body is moved by code only. Switching it on stops the body where it is.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (J is { } j)
            {
                j.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    j.Velocity = JVector.Zero;
                    j.AngularVelocity = JVector.Zero;
                    velocity = angularVelocity = Vector3.Zero;
                }
                else
                {
                    state!.World.MarkDirty(this); // mass and inertia come back with the dynamic body
                }
                j.SetActivationState(true);
            }
        }
    }

    /// <summary>Linear drag per second (0: none).</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set => linearDamping = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Angular drag per second.</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set => angularDamping = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>
    /// Spin is capped at this many radians per second: a torque loop tuned for heavier bodies then
    /// saturates on a light one instead of blowing up.
    /// </summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set => maxAngularVelocity = float.IsFinite(value) && value > 0f ? value : float.PositiveInfinity;
    }

    public Vector3 Velocity
    {
        get => J is { } j ? j.Velocity.ToNumerics() : velocity;
        set
        {
            if (!Finite(value, nameof(Velocity))) return;
            velocity = value;
            if (J is { } j)
            {
                j.Velocity = value.ToJ();
                if (value != Vector3.Zero && !j.IsActive) j.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => J is { } j ? j.AngularVelocity.ToNumerics() : angularVelocity;
        set
        {
            if (!Finite(value, nameof(AngularVelocity))) return;
            angularVelocity = value;
            if (J is { } j)
            {
                j.AngularVelocity = value.ToJ();
                if (value != Vector3.Zero && !j.IsActive) j.SetActivationState(true);
            }
        }
    }

    /// <summary>The body's position (its transform's origin). Setting it moves body and transform at once.</summary>
    public Vector3 Position
    {
        get
        {
            if (J is not { } j) return Transform.Position;
            Quaternion r = j.Orientation.ToNumerics();
            return j.Position.ToNumerics() - Vector3.Transform(state!.CenterOfMass, r);
        }
        set
        {
            if (!Finite(value, nameof(Position))) return;
            Transform.Position = value;
            state?.World.Motion.Teleport(this);
        }
    }

    public Quaternion Rotation
    {
        get => J is { } j ? j.Orientation.ToNumerics() : Transform.Rotation;
        set
        {
            Quaternion q = Mathematics.Rotation.Normalize(value);
            if (!float.IsFinite(q.X + q.Y + q.Z + q.W)) return;
            Transform.Rotation = q;
            state?.World.Motion.Teleport(this);
        }
    }

    /// <summary>Centre of mass in the body's local frame: from the colliders' volumes unless set.</summary>
    public Vector3 CenterOfMass
    {
        get => customCenterOfMass ? centerOfMass : state?.CenterOfMass ?? Vector3.Zero;
        set
        {
            if (!Finite(value, nameof(CenterOfMass))) return;
            centerOfMass = value;
            customCenterOfMass = true;
            MarkDirty();
        }
    }

    /// <summary>Goes back to the centre of mass the colliders give.</summary>
    public void ResetCenterOfMass()
    {
        customCenterOfMass = false;
        MarkDirty();
    }

    internal bool HasCustomCenterOfMass => customCenterOfMass;

    public Vector3 WorldCenterOfMass => J is { } j ? j.Position.ToNumerics() : Transform.TransformPoint(CenterOfMass);

    /// <summary>True while the simulation has put the body to rest.</summary>
    public bool IsSleeping => J is { } j && !j.IsActive;

    /// <summary>True while the body is in a world (enabled on a live object).</summary>
    public bool IsSimulated => state is { Registered: true };

    /// <summary>Stops the body and puts it to sleep until something wakes it (a push, a velocity, <see cref="WakeUp"/>).</summary>
    public void Sleep() => state?.World.Motion.ForceSleep(this);

    public void WakeUp() => J?.SetActivationState(true);

    /// <summary>Moves the body to <paramref name="position"/> in the next physics step.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Finite(position, nameof(MovePosition))) return;
        if (!EnsureQueue()) return;
        state!.MovePosition = position;
        state.HasMovePosition = true;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> in the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        Quaternion q = Mathematics.Rotation.Normalize(rotation);
        if (!float.IsFinite(q.X + q.Y + q.Z + q.W)) return;
        if (!EnsureQueue()) return;
        state!.MoveRotation = q;
        state.HasMoveRotation = true;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force, nameof(AddForce)) || isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                if (!EnsureQueue()) return;
                state!.Force += force;
                break;
            case ForceMode.Acceleration:
                if (!EnsureQueue()) return;
                state!.Force += force * mass;
                break;
            case ForceMode.Impulse:
                Velocity += force / mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
        }
    }

    /// <summary>A force in the body's local frame.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>A torque about the world axes (newton-metres for <see cref="ForceMode.Force"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(torque, nameof(AddTorque)) || isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                if (!EnsureQueue()) return;
                state!.Torque += torque;
                break;
            case ForceMode.Acceleration:
                if (!EnsureQueue()) return;
                state!.AngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                AngularVelocity += InverseInertiaTimes(torque);
                break;
            case ForceMode.VelocityChange:
                AngularVelocity += torque;
                break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force, nameof(AddForceAtPosition)) || !Finite(position, nameof(AddForceAtPosition))) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    protected internal override void OnEnable() => Game.Physics.Register(this);

    protected internal override void OnDisable()
    {
        if (J is { } j)
        {
            velocity = j.Velocity.ToNumerics();
            angularVelocity = j.AngularVelocity.ToNumerics();
        }
        state?.World.Unregister(this);
    }

    internal Vector3 StoredVelocity => velocity;
    internal Vector3 StoredAngularVelocity => angularVelocity;

    /// <summary>World inverse inertia applied to a vector; a body not yet simulated counts as a unit sphere of its mass.</summary>
    internal Vector3 InverseInertiaTimes(Vector3 v)
    {
        if (J is { } j)
        {
            JVector jv = v.ToJ();
            JVector r = JVector.Transform(jv, j.Data.InverseInertiaWorld);
            return r.ToNumerics();
        }
        return v / (0.4f * mass * 0.25f);
    }

    private void MarkDirty() => state?.World.MarkDirty(this);

    /// <summary>Somewhere to keep moves and forces until the next step; none for a body outside a running scene.</summary>
    private bool EnsureQueue()
    {
        if (state is not null) return true;
        if (Host is not { IsDisposed: false } host)
        {
            GameHost.LogFor(Host).Warning($"Rigid body on {Name} is not in a running scene; the move or force is ignored.");
            return false;
        }
        state = new BodyState(host.Physics);
        return true;
    }

    private bool Finite(Vector3 v, string what)
    {
        if (MathX.IsFinite(v)) return true;
        GameHost.LogFor(Host).Warning($"Rigid body on {Name}: {what} got {v}, which is not finite; ignored.");
        return false;
    }
}
