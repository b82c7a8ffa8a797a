using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Parallelization;
using Parallel = Jitter2.Parallelization.Parallel;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Physics;

/// <summary>
/// Moves the world's bodies around the simulation's own step: before it, queued moves, forces,
/// torques, gravity and damping go into the bodies' velocities; after it, poses are written back to
/// the transforms. A pose that is not finite is never written: the body goes back where it was,
/// stopped. Also places a body at once where code puts it.
/// The per-body work runs inside the simulation's step, at its start and its end, while its worker
/// threads are awake and the bodies' data is still in their caches: what changes the simulation's
/// structure (a queued move, a force that wakes a sleeper) is done on the calling thread first,
/// the gravity and damping of every other awake body and the reading of every pose in parallel
/// batches. Only the writing of transforms, which may tell the scene, stays on the calling thread.
/// </summary>
internal sealed class BodyMotion
{
    // Bodies per parallel batch: small enough to spread a few hundred bodies over several threads,
    // large enough that a batch is worth waking a thread for.
    private const int BatchSize = 96;

    private readonly PhysicsWorld world;
    private readonly Action<Parallel.Batch> integrate, gather;
    private Pose[] poses = new Pose[256];
    private Vector3[] preStepVelocity = new Vector3[256];
    private bool[] doneFirst = new bool[256];
    private int count;
    private float stepDt;
    private Vector3 stepGravity;
    private bool gathered;

    public BodyMotion(PhysicsWorld world)
    {
        this.world = world;
        integrate = Integrate;
        gather = Gather;
    }

    private enum PoseKind : byte
    {
        None,
        Resting,
        Moved,
        KinematicMove,
        Broken,
    }

    private struct Pose
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public PoseKind Kind;
    }

    /// <summary>On (as built), a multithreaded step spreads the per-body work over its worker threads; off, the calling thread does it all. For comparing the two.</summary>
    public bool InParallel { get; set; } = true;

    /// <summary>The body's velocity as the latest step began (after its moves, forces and gravity).</summary>
    public Vector3 PreStepVelocity(BodyState s) => s.Index >= 0 && s.Index < count ? preStepVelocity[s.Index] : Vector3.Zero;

    /// <summary>Queued moves, forces and gravity become velocities for the coming step of <paramref name="dt"/>.</summary>
    public void ApplyQueued(float dt, bool parallel)
    {
        IReadOnlyList<RigidBody> bodies = world.Bodies;
        count = bodies.Count;
        if (poses.Length < count)
        {
            int size = Math.Max(count, poses.Length * 2);
            Array.Resize(ref poses, size);
            Array.Resize(ref preStepVelocity, size);
            Array.Resize(ref doneFirst, size);
        }
        stepDt = dt;
        stepGravity = world.Gravity;
        gathered = false;
        for (int i = 0; i < count; i++)
        {
            RigidBody b = bodies[i];
            BodyState s = b.state!;
            if (s.Refused || s.J is not { } j)
            {
                doneFirst[i] = true;
                continue;
            }
            if (s.HasMovePosition || s.HasMoveRotation) ApplyMove(b, s, j, dt);
            bool pushed = s.Force != Vector3.Zero || s.Torque != Vector3.Zero || s.AngularAcceleration != Vector3.Zero;
            if (!pushed)
            {
                doneFirst[i] = false;
                continue;
            }
            if (!b.IsKinematic)
            {
                if (!j.IsActive) j.SetActivationState(true);
                Integrate(b, s, j, dt, stepGravity, pushed: true);
            }
            s.Force = s.Torque = s.AngularAcceleration = Vector3.Zero;
            preStepVelocity[i] = j.Data.Velocity.ToNumerics();
            doneFirst[i] = true;
        }
        if (parallel && InParallel && count > BatchSize) Parallel.ForBatch(0, count, Batches(count), integrate);
        else Integrate(new Parallel.Batch(0, count));
    }

    private static int Batches(int n) => Math.Clamp((n + BatchSize - 1) / BatchSize, 1, Jitter2.Parallelization.ThreadPool.Instance.ThreadCount);

    // Gravity and damping of the bodies the calling thread left; each touches only its own body.
    private void Integrate(Parallel.Batch batch)
    {
        IReadOnlyList<RigidBody> bodies = world.Bodies;
        for (int i = batch.Start; i < batch.End; i++)
        {
            if (doneFirst[i]) continue;
            RigidBody b = bodies[i];
            Jitter2.Dynamics.RigidBody j = b.state!.J!;
            if (!b.IsKinematic && j.Data.IsActive) Integrate(b, b.state, j, stepDt, stepGravity, pushed: false);
            preStepVelocity[i] = j.Data.Velocity.ToNumerics();
        }
    }

    private static void Integrate(RigidBody b, BodyState s, Jitter2.Dynamics.RigidBody j, float dt, Vector3 gravity, bool pushed)
    {
        // Straight into the body's data: the velocity setters would restart its sleep timer
        // every step, and gravity alone must not keep a resting body awake.
        ref RigidBodyData d = ref j.Data;
        if (!d.IsActive) return;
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

    /// <summary>At the end of the simulation's step: every body's new pose read, in parallel batches when <paramref name="parallel"/>.</summary>
    public void GatherPoses(bool parallel)
    {
        gathered = true;
        if (parallel && InParallel && count > BatchSize) Parallel.ForBatch(0, count, Batches(count), gather);
        else Gather(new Parallel.Batch(0, count));
    }

    private void Gather(Parallel.Batch batch)
    {
        IReadOnlyList<RigidBody> bodies = world.Bodies;
        for (int i = batch.Start; i < batch.End; i++)
        {
            ref Pose pose = ref poses[i];
            BodyState s = bodies[i].state!;
            if (s.Refused || s.J is not { } j)
            {
                pose.Kind = PoseKind.None;
                continue;
            }
            if (s.KinematicMoveActive)
            {
                pose.Kind = PoseKind.KinematicMove;
                continue;
            }
            ref RigidBodyData d = ref j.Data;
            if (!d.IsActive)
            {
                // The simulation may put a body to sleep before solving it, leaving the step's gravity
                // in its velocity; a body at rest has none.
                d.Velocity = JVector.Zero;
                d.AngularVelocity = JVector.Zero;
                pose.Kind = PoseKind.Resting;
                continue;
            }
            Quaternion r = d.Orientation.ToNumerics();
            Vector3 p = d.Position.ToNumerics() - Vector3.Transform(s.CenterOfMass, r);
            pose.Position = p;
            pose.Rotation = r;
            pose.Kind = MathX.IsFinite(p) && float.IsFinite(r.X + r.Y + r.Z + r.W) && MathX.IsFinite(d.Velocity.ToNumerics()) ? PoseKind.Moved : PoseKind.Broken;
        }
    }

    /// <summary>Simulated poses back into the transforms.</summary>
    public void WriteBack()
    {
        if (!gathered) GatherPoses(false);
        gathered = false;
        IReadOnlyList<RigidBody> bodies = world.Bodies;
        int n = Math.Min(count, bodies.Count);
        for (int i = 0; i < n; i++)
        {
            ref Pose pose = ref poses[i];
            if (pose.Kind is PoseKind.None or PoseKind.Resting) continue;
            RigidBody b = bodies[i];
            BodyState s = b.state!;
            Vector3 p = pose.Position;
            Quaternion r = pose.Rotation;
            bool finite = pose.Kind != PoseKind.Broken;
            if (pose.Kind == PoseKind.KinematicMove)
            {
                // Land exactly on the goal; the velocity was only the means to push things there.
                Jitter2.Dynamics.RigidBody j = s.J!;
                s.KinematicMoveActive = false;
                j.Position = s.MovePosition.ToJ();
                j.Orientation = s.MoveRotation.ToJ();
                j.Velocity = s.KinematicSavedVelocity.ToJ();
                j.AngularVelocity = s.KinematicSavedAngular.ToJ();
                r = j.Orientation.ToNumerics();
                p = j.Position.ToNumerics() - Vector3.Transform(s.CenterOfMass, r);
                finite = MathX.IsFinite(p) && float.IsFinite(r.X + r.Y + r.Z + r.W) && MathX.IsFinite(j.Velocity.ToNumerics());
            }
            if (!finite)
            {
                // Never let a broken simulation write NaN into the scene: put the body back and stop it.
                Jitter2.Dynamics.RigidBody j = s.J!;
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
