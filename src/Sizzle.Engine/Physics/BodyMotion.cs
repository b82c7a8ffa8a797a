using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Physics;

/// <summary>
/// Moves the world's bodies around the simulation's own step: before it, queued moves, forces,
/// torques, gravity and damping go into the bodies' velocities; after it, poses are written back to
/// the transforms. A pose that is not finite is never written: the body goes back where it was,
/// stopped. Also places a body at once where code puts it.
/// </summary>
internal sealed class BodyMotion
{
    private readonly PhysicsWorld world;

    // Written for every body in every step, read only for contacts that begin: one array, by body index.
    private Vector3[] preStepVelocity = new Vector3[256];

    public BodyMotion(PhysicsWorld world) => this.world = world;

    /// <summary>The body's velocity as the latest step began (after its moves, forces and gravity).</summary>
    public Vector3 PreStepVelocity(BodyState s) => s.Index >= 0 && s.Index < preStepVelocity.Length ? preStepVelocity[s.Index] : Vector3.Zero;

    /// <summary>Queued moves, forces and gravity become velocities for the coming step of <paramref name="dt"/>.</summary>
    public void ApplyQueued(float dt)
    {
        IReadOnlyList<RigidBody> bodies = world.Bodies;
        Vector3 gravity = world.Gravity;
        if (preStepVelocity.Length < bodies.Count) Array.Resize(ref preStepVelocity, Math.Max(bodies.Count, preStepVelocity.Length * 2));
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody b = bodies[i];
            BodyState s = b.state!;
            if (s.Refused || s.J is not { } j) continue;
            // Through the state's own copy of the handle: the simulation's body object is written by
            // its workers in every step, and reading the handle from it would cost a fetch from another core.
            ref RigidBodyData d = ref s.Data.Data;

            if (s.HasMovePosition || s.HasMoveRotation) ApplyMove(b, s, j, dt);

            if (!b.IsKinematic)
            {
                bool pushed = s.Force != Vector3.Zero || s.Torque != Vector3.Zero || s.AngularAcceleration != Vector3.Zero;
                if (pushed && !d.IsActive) j.SetActivationState(true);
                if (d.IsActive)
                {
                    // Straight into the body's data: the velocity setters would restart its sleep timer
                    // every step, and gravity alone must not keep a resting body awake.
                    Vector3 v = d.Velocity.ToNumerics();
                    Vector3 w = d.AngularVelocity.ToNumerics();
                    if (b.UseGravity) v += gravity * dt;
                    if (pushed)
                    {
                        v += s.Force * (dt / b.Mass);
                        w += b.InverseInertiaTimes(s.Torque) * dt + s.AngularAcceleration * dt;
                    }
                    if (b.LinearDamping > 0f) v *= 1f / (1f + b.LinearDamping * dt);
                    if (b.AngularDamping > 0f) w *= 1f / (1f + b.AngularDamping * dt);
                    w = MathX.ClampMagnitude(w, b.MaxAngularVelocity);
                    d.Velocity = v.ToJ();
                    d.AngularVelocity = w.ToJ();
                }
            }
            s.Force = s.Torque = s.AngularAcceleration = Vector3.Zero;
            preStepVelocity[i] = d.Velocity.ToNumerics();
        }
    }

    private static void ApplyMove(RigidBody b, BodyState s, Jitter2.Dynamics.RigidBody j, float dt)
    {
        Quaternion cur = j.Orientation.ToNumerics();
        Quaternion rot = s.HasMoveRotation ? s.MoveRotation : cur;
        Vector3 pos = s.HasMovePosition ? s.MovePosition : j.Position.ToNumerics() - Vector3.Transform(s.CenterOfMass, cur);
        s.HasMovePosition = s.HasMoveRotation = false;
        Vector3 target = pos + Vector3.Transform(s.CenterOfMass, rot);
        if (b.IsKinematic)
        {
            s.KinematicMoveActive = true;
            s.KinematicSavedVelocity = j.Velocity.ToNumerics();
            s.KinematicSavedAngular = j.AngularVelocity.ToNumerics();
            s.MovePosition = target;
            s.MoveRotation = rot;
            j.Velocity = ((target - j.Position.ToNumerics()) / dt).ToJ();
            j.AngularVelocity = (Mathematics.Rotation.TurnBetween(cur, rot) / dt).ToJ();
        }
        else
        {
            j.Position = target.ToJ();
            j.Orientation = rot.ToJ();
        }
        j.SetActivationState(true);
    }

    /// <summary>Simulated poses back into the transforms.</summary>
    public void WriteBack()
    {
        IReadOnlyList<RigidBody> bodies = world.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody b = bodies[i];
            BodyState s = b.state!;
            if (s.Refused || s.J is not { } j) continue;
            ref RigidBodyData d = ref s.Data.Data; // not through the simulation's body object (see ApplyQueued)
            bool moved = d.IsActive;
            if (s.KinematicMoveActive)
            {
                // Land exactly on the goal; the velocity was only the means to push things there.
                s.KinematicMoveActive = false;
                j.Position = s.MovePosition.ToJ();
                j.Orientation = s.MoveRotation.ToJ();
                j.Velocity = s.KinematicSavedVelocity.ToJ();
                j.AngularVelocity = s.KinematicSavedAngular.ToJ();
                moved = true;
            }
            if (!moved)
            {
                // The simulation may put a body to sleep before solving it, leaving the step's gravity
                // in its velocity; a body at rest has none.
                d.Velocity = JVector.Zero;
                d.AngularVelocity = JVector.Zero;
                continue;
            }
            Quaternion r = d.Orientation.ToNumerics();
            Vector3 p = d.Position.ToNumerics() - Vector3.Transform(s.CenterOfMass, r);
            if (!MathX.IsFinite(p) || !float.IsFinite(r.X + r.Y + r.Z + r.W) || !MathX.IsFinite(d.Velocity.ToNumerics()))
            {
                // Never let a broken simulation write NaN into the scene: put the body back and stop it.
                world.Host.Log.Error($"Rigid body on {b.Name} left the simulation's range; it is put back at {s.SyncedPosition} and stopped.");
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
                Place(s, s.SyncedPosition, s.SyncedRotation);
                continue;
            }
            Scenes.Transform t = b.Transform;
            world.WritingTransform = t; // the world's own write is no news to its sync
            t.SetPositionAndRotation(p, r);
            world.WritingTransform = null;
            s.SyncedPosition = t.Position;
            s.SyncedRotation = t.Rotation;
        }
    }

    /// <summary>Puts the body (with whatever rests on it) to sleep now, stopped.</summary>
    public void ForceSleep(RigidBody b)
    {
        if (b.state?.J is not { } j) return;
        ref RigidBodyData d = ref j.Data;
        d.Velocity = JVector.Zero;
        d.AngularVelocity = JVector.Zero;
        world.Simulation.ForceSleepIsland(j.Island);
    }

    /// <summary>The body jumps to where its transform now stands.</summary>
    public void Teleport(RigidBody b)
    {
        if (b.state is not { Registered: true, J: not null } s) return;
        Scenes.Transform t = b.Transform;
        s.SyncedPosition = t.Position;
        s.SyncedRotation = t.Rotation;
        Place(s, s.SyncedPosition, s.SyncedRotation);
    }

    /// <summary>Puts a built body's origin at <paramref name="p"/>, turned by <paramref name="r"/>, and wakes it.</summary>
    public void Place(BodyState s, Vector3 p, Quaternion r)
    {
        Jitter2.Dynamics.RigidBody j = s.J!;
        j.Position = (p + Vector3.Transform(s.CenterOfMass, r)).ToJ();
        j.Orientation = r.ToJ();
        j.SetActivationState(true);
        RefreshProxies(j);
    }

    /// <summary>Queries between steps read the tree's boxes; a moved body must not leave stale ones behind.</summary>
    public void RefreshProxies(Jitter2.Dynamics.RigidBody j)
    {
        var shapes = j.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            shape.UpdateWorldBoundingBox(0f);
            world.Simulation.DynamicTree.Update(shape);
        }
    }
}
