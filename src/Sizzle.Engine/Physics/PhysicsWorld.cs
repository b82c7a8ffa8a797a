using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Physics;

/// <summary>
/// The rigid-body world of one host, stepped by the frame's physics stage. One step: bring the
/// simulation up to date with the scene (bodies and colliders added, removed, re-parented or
/// resized; transforms moved by code), apply queued moves, forces and gravity, advance the
/// simulation, write poses back to transforms, then raise contact and trigger callbacks on the
/// main thread. With <see cref="PhysicsThreading.SingleThreaded"/> the same inputs give the
/// same results.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly GameHost host;
    private readonly World world;
    private readonly List<RigidBody> bodies = new();
    private readonly List<Collider> colliders = new();
    private readonly List<RigidBody> releasedBodies = new();
    private readonly List<Collider> releasedColliders = new();
    private readonly List<Joint> joints = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly ContactFilter filter;
    private readonly ContactTracker contacts;
    private readonly TriggerTracker triggers;
    private readonly List<ShapePart> parts = new();
    private readonly List<(Collider Collider, ShapePart Part, Vector3 Position, Quaternion Rotation)> placed = new();
    private readonly List<Arbiter> arbiterScratch = new();
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private LayerMask rayMask;
    private QueryTriggers rayTriggers;
    private Vector3 gravity = new(0f, -9.81f, 0f);
    private bool stepping;

    internal PhysicsWorld(GameHost host)
    {
        this.host = host;
        world = new World();
        world.Gravity = JVector.Zero; // gravity is applied per body, so its switch acts in the very next step
        world.AllowDeactivation = true;
        filter = new ContactFilter(this);
        world.NarrowPhaseFilter = filter;
        contacts = new ContactTracker(this);
        triggers = new TriggerTracker(this);
        rayPre = RayPasses;
        rayPost = RayHitCounts;
    }

    internal World Simulation => world;
    internal GameHost Host => host;
    internal Dictionary<ulong, Collider> ShapeOwners => shapeOwners;
    internal TriggerTracker Triggers => triggers;
    internal IReadOnlyList<RigidBody> Bodies => bodies;

    /// <summary>Acceleration of every body whose gravity switch is on.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (MathX.IsFinite(value)) gravity = value;
            else host.Log.Warning($"Gravity {value} is not finite; kept {gravity}.");
        }
    }

    public PhysicsThreading Threading { get; set; } = PhysicsThreading.Automatic;

    /// <summary>With <see cref="PhysicsThreading.Automatic"/>, steps use worker threads from this many awake bodies on.</summary>
    public int AutomaticThreadingThreshold { get; set; } = 192;

    /// <summary>Used by colliders that have no material of their own.</summary>
    public PhysicsMaterial DefaultMaterial { get; set; } = new("Default");

    /// <summary>Steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Whether the latest step used worker threads.</summary>
    public bool LastStepMultithreaded { get; private set; }

    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;
    public int AwakeBodyCount => world.RawData.ActiveRigidBodies.Length;

    public bool IsDisposed { get; private set; }

    // ---- registration (main thread) ----

    internal void Register(RigidBody body)
    {
        if (IsDisposed) return;
        if (body.state is null || !ReferenceEquals(body.state.World, this)) body.state = new BodyState(this);
        BodyState s = body.state;
        if (s.Registered) return;
        s.Registered = true;
        s.Dirty = true;
        s.Index = bodies.Count;
        bodies.Add(body);
    }

    internal void Unregister(RigidBody body)
    {
        BodyState? s = body.state;
        if (s is null || !s.Registered) return;
        s.Registered = false;
        int last = bodies.Count - 1;
        RigidBody moved = bodies[last];
        bodies[s.Index] = moved;
        moved.state!.Index = s.Index;
        bodies.RemoveAt(last);
        s.Index = -1;
        releasedBodies.Add(body);
    }

    internal void Register(Collider collider)
    {
        if (IsDisposed) return;
        if (collider.state is null || !ReferenceEquals(collider.state.World, this)) collider.state = new ColliderState(this);
        ColliderState s = collider.state;
        if (s.Registered) return;
        s.Registered = true;
        s.Dirty = true;
        colliders.Add(collider);
    }

    internal void Unregister(Collider collider)
    {
        ColliderState? s = collider.state;
        if (s is null || !s.Registered) return;
        s.Registered = false;
        colliders.Remove(collider);
        releasedColliders.Add(collider);
    }

    internal void Register(Joint joint)
    {
        if (!IsDisposed && !joints.Contains(joint)) joints.Add(joint);
    }

    internal void Unregister(Joint joint)
    {
        joints.Remove(joint);
        joint.Drop(world);
    }

    internal void MarkDirty(Collider collider)
    {
        if (collider.state is { } s) s.Dirty = true;
    }

    /// <summary>The nearest enabled body on the collider's object or above it.</summary>
    internal static RigidBody? FindOwner(Collider collider)
    {
        for (Scenes.Transform? t = collider.Transform; t is not null; t = t.Parent)
        {
            var list = t.SceneObject.Behaviours;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is RigidBody rb && rb.state is { Registered: true }) return rb;
            }
        }
        return null;
    }

    // ---- stepping ----

    /// <summary>One fixed step of <paramref name="dt"/> seconds, then the step's callbacks.</summary>
    public void Step(float dt)
    {
        Advance(dt);
        DeliverCallbacks();
    }

    /// <summary>The world-step stage: one fixed step of <paramref name="dt"/> seconds, its contacts collected, not yet raised.</summary>
    internal void Advance(float dt)
    {
        if (IsDisposed || !(dt > 0f) || !float.IsFinite(dt)) return;
        stepping = true;
        try
        {
            SyncScene();
            ApplyQueued(dt);
            LastStepMultithreaded = Threading switch
            {
                PhysicsThreading.Multithreaded => true,
                PhysicsThreading.SingleThreaded => false,
                _ => AwakeBodyCount >= AutomaticThreadingThreshold,
            };
            world.Step(dt, LastStepMultithreaded);
            WriteBack();
            StepCount++;
            contacts.Collect(StepCount);
            triggers.Collect(StepCount);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            host.Log.Exception(e, "Physics step failed");
        }
        finally
        {
            stepping = false;
        }
    }

    /// <summary>The contacts stage: raises what the last step collected, outside the step itself.</summary>
    internal void DeliverCallbacks()
    {
        contacts.Deliver();
        triggers.Deliver();
    }

    /// <summary>Brings bodies, shapes and poses in line with the scene.</summary>
    private void SyncScene()
    {
        foreach (RigidBody b in releasedBodies)
        {
            if (b.state is { Registered: false }) ReleaseBody(b);
        }
        releasedBodies.Clear();
        foreach (Collider c in releasedColliders)
        {
            if (c.state is { Registered: false }) Detach(c);
        }
        releasedColliders.Clear();

        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            ColliderState s = c.state!;
            RigidBody? owner = FindOwner(c);
            if (!ReferenceEquals(owner, s.Owner) || !s.Built)
            {
                Detach(c);
                s.Owner = owner;
                if (owner is not null)
                {
                    owner.state!.Colliders.Add(c);
                    owner.state.Dirty = true;
                }
                s.Dirty = true;
                continue;
            }
            if (c is MeshCollider { MeshChangedSinceBuild: true }) s.Dirty = true;
            if (owner is not null)
            {
                if (s.Dirty || FrameChanged(c, owner)) owner.state!.Dirty = true;
            }
            else if (!s.Dirty && StaticMoved(c, out bool rescaled))
            {
                if (rescaled) s.Dirty = true;
                else MoveStatic(c);
            }
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            BodyState s = bodies[i].state!;
            if (s.Dirty || s.J is null) Rebuild(bodies[i]);
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            ColliderState s = c.state!;
            if (s.Owner is null && (s.Dirty || !s.Built)) RebuildStatic(c);
            else if (s.Owner is not null) s.Dirty = false;
            if (s.TriggerChanged)
            {
                s.TriggerChanged = false;
                DropContacts(c);
            }
        }
        for (int i = 0; i < joints.Count; i++) joints[i].Connect(world);

        for (int i = 0; i < bodies.Count; i++) PushTransform(bodies[i]);
    }

    /// <summary>A transform moved by code since the world last wrote it: the body jumps there.</summary>
    private void PushTransform(RigidBody b)
    {
        BodyState s = b.state!;
        Scenes.Transform t = b.Transform;
        Vector3 p = t.Position;
        Quaternion r = t.Rotation;
        if (p == s.SyncedPosition && r == s.SyncedRotation) return;
        PlaceBody(s, p, r);
        s.SyncedPosition = p;
        s.SyncedRotation = r;
    }

    /// <summary>Puts the body (with whatever rests on it) to sleep now, stopped.</summary>
    internal void ForceSleep(RigidBody b)
    {
        if (b.state?.J is not { } j) return;
        ref RigidBodyData d = ref j.Data;
        d.Velocity = JVector.Zero;
        d.AngularVelocity = JVector.Zero;
        world.ForceSleepIsland(j.Island);
    }

    internal void Teleport(RigidBody b)
    {
        if (b.state is not { Registered: true, J: not null } s) return;
        Scenes.Transform t = b.Transform;
        s.SyncedPosition = t.Position;
        s.SyncedRotation = t.Rotation;
        PlaceBody(s, s.SyncedPosition, s.SyncedRotation);
    }

    private void PlaceBody(BodyState s, Vector3 p, Quaternion r)
    {
        Jitter2.Dynamics.RigidBody j = s.J!;
        j.Position = (p + Vector3.Transform(s.CenterOfMass, r)).ToJ();
        j.Orientation = r.ToJ();
        j.SetActivationState(true);
        RefreshProxies(j);
    }

    private void RefreshProxies(Jitter2.Dynamics.RigidBody j)
    {
        // Queries between steps read the tree's boxes; a moved body must not leave stale ones behind.
        var shapes = j.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            RigidBodyShape shape = shapes[i];
            shape.UpdateWorldBoundingBox(0f);
            world.DynamicTree.Update(shape);
        }
    }

    private void ApplyQueued(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody b = bodies[i];
            BodyState s = b.state!;
            Jitter2.Dynamics.RigidBody j = s.J!;

            if (s.HasMovePosition || s.HasMoveRotation)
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
                    j.AngularVelocity = (TurnBetween(cur, rot) / dt).ToJ();
                }
                else
                {
                    j.Position = target.ToJ();
                    j.Orientation = rot.ToJ();
                }
                j.SetActivationState(true);
            }

            if (!b.IsKinematic)
            {
                bool pushed = s.Force != Vector3.Zero || s.Torque != Vector3.Zero || s.AngularAcceleration != Vector3.Zero;
                if (pushed && !j.IsActive) j.SetActivationState(true);
                if (j.IsActive)
                {
                    // Straight into the body's data: the velocity setters would restart its sleep timer
                    // every step, and gravity alone must not keep a resting body awake.
                    ref RigidBodyData d = ref j.Data;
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
            s.PreStepVelocity = j.Velocity.ToNumerics();
        }
    }

    /// <summary>The angular velocity (times one second) that turns <paramref name="from"/> into <paramref name="to"/>.</summary>
    private static Vector3 TurnBetween(Quaternion from, Quaternion to)
    {
        Quaternion d = Mathematics.Rotation.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis / s * angle;
    }

    private void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody b = bodies[i];
            BodyState s = b.state!;
            Jitter2.Dynamics.RigidBody j = s.J!;
            bool moved = j.IsActive;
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
                ref RigidBodyData d = ref j.Data;
                d.Velocity = JVector.Zero;
                d.AngularVelocity = JVector.Zero;
                continue;
            }
            Quaternion r = j.Orientation.ToNumerics();
            Vector3 p = j.Position.ToNumerics() - Vector3.Transform(s.CenterOfMass, r);
            Scenes.Transform t = b.Transform;
            if (!MathX.IsFinite(p) || !float.IsFinite(r.X + r.Y + r.Z + r.W) || !MathX.IsFinite(j.Velocity.ToNumerics()))
            {
                // Never let a broken simulation write NaN into the scene: put the body back and stop it.
                host.Log.Error($"Rigid body on {b.Name} left the simulation's range; it is put back at {s.SyncedPosition} and stopped.");
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
                PlaceBody(s, s.SyncedPosition, s.SyncedRotation);
                continue;
            }
            t.SetPositionAndRotation(p, r);
            s.SyncedPosition = t.Position;
            s.SyncedRotation = t.Rotation;
        }
    }

    // ---- building ----

    private static bool Near(Vector3 a, Vector3 b, float tolerance) => Vector3.DistanceSquared(a, b) <= tolerance * tolerance;

    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - 1e-9f;

    private static void RelativePose(Collider c, RigidBody owner, out Vector3 position, out Quaternion rotation)
    {
        Scenes.Transform bt = owner.Transform, ct = c.Transform;
        if (ReferenceEquals(bt, ct))
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        Quaternion inv = Quaternion.Conjugate(bt.Rotation);
        position = Vector3.Transform(ct.Position - bt.Position, inv);
        rotation = Mathematics.Rotation.Normalize(inv * ct.Rotation);
    }

    private static bool FrameChanged(Collider c, RigidBody owner)
    {
        ColliderState s = c.state!;
        if (!Near(c.Transform.LossyScale, s.BuiltScale, 1e-6f)) return true;
        if (ReferenceEquals(c.SceneObject, owner.SceneObject)) return false;
        RelativePose(c, owner, out Vector3 p, out Quaternion r);
        return !Near(p, s.BuiltPosition, 1e-5f) || !Near(r, s.BuiltRotation);
    }

    private static bool StaticMoved(Collider c, out bool rescaled)
    {
        ColliderState s = c.state!;
        Scenes.Transform t = c.Transform;
        rescaled = !Near(t.LossyScale, s.BuiltScale, 1e-6f);
        return rescaled || t.Position != s.BuiltPosition || t.Rotation != s.BuiltRotation;
    }

    private void MoveStatic(Collider c)
    {
        ColliderState s = c.state!;
        if (s.StaticBody is not { } j) return;
        Scenes.Transform t = c.Transform;
        s.BuiltPosition = t.Position;
        s.BuiltRotation = t.Rotation;
        j.Position = s.BuiltPosition.ToJ();
        j.Orientation = s.BuiltRotation.ToJ();
        RefreshProxies(j);
    }

    private void Rebuild(RigidBody b)
    {
        BodyState s = b.state!;
        Scenes.Transform bt = b.Transform;
        Vector3 position = bt.Position;
        Quaternion rotation = bt.Rotation;

        Jitter2.Dynamics.RigidBody j;
        if (s.J is null)
        {
            j = world.CreateRigidBody();
            j.Damping = (0f, 0f);
            j.AffectedByGravity = false;
            j.Tag = b;
            j.Velocity = b.StoredVelocity.ToJ();
            j.AngularVelocity = b.StoredAngularVelocity.ToJ();
            s.J = j;
        }
        else
        {
            j = s.J;
            ClearShapes(j, s.Colliders);
        }
        j.MotionType = MotionType.Dynamic;

        placed.Clear();
        double volume = 0;
        Vector3 weighted = Vector3.Zero;
        foreach (Collider c in s.Colliders)
        {
            ColliderState cs = c.state!;
            RelativePose(c, b, out Vector3 rp, out Quaternion rr);
            Vector3 scale = c.Transform.LossyScale;
            cs.BuiltPosition = rp;
            cs.BuiltRotation = rr;
            cs.BuiltScale = scale;
            cs.Built = true;
            cs.Dirty = false;
            parts.Clear();
            c.CreateShapes(scale, false, parts);
            foreach (ShapePart part in parts)
            {
                Vector3 centre = rp + Vector3.Transform(part.Offset, rr);
                Quaternion turn = rr * part.Rotation;
                placed.Add((c, part, centre, turn));
                volume += part.Volume;
                weighted += centre * part.Volume;
            }
        }

        Vector3 com = b.HasCustomCenterOfMass ? b.CenterOfMass : volume > 0 ? weighted / (float)volume : Vector3.Zero;
        s.CenterOfMass = com;
        j.Position = (position + Vector3.Transform(com, rotation)).ToJ();
        j.Orientation = rotation.ToJ();
        foreach ((Collider c, ShapePart part, Vector3 centre, Quaternion turn) in placed) Attach(j, c, Place(part.Shape, centre - com, turn));
        placed.Clear();
        j.SetMassInertia(b.Mass);
        if (b.IsKinematic) j.MotionType = MotionType.Kinematic;
        j.SetActivationState(true);
        s.SyncedPosition = position;
        s.SyncedRotation = rotation;
        s.Dirty = false;
    }

    private void RebuildStatic(Collider c)
    {
        ColliderState s = c.state!;
        Scenes.Transform t = c.Transform;
        Jitter2.Dynamics.RigidBody j;
        if (s.StaticBody is null)
        {
            j = world.CreateRigidBody();
            j.MotionType = MotionType.Static;
            j.Tag = c;
            s.StaticBody = j;
        }
        else
        {
            j = s.StaticBody;
            ClearShapes(j, null);
            s.Shapes.Clear();
        }
        s.BuiltPosition = t.Position;
        s.BuiltRotation = t.Rotation;
        s.BuiltScale = t.LossyScale;
        s.Built = true;
        s.Dirty = false;
        j.Position = s.BuiltPosition.ToJ();
        j.Orientation = s.BuiltRotation.ToJ();
        parts.Clear();
        c.CreateShapes(s.BuiltScale, true, parts);
        foreach (ShapePart part in parts)
            Attach(j, c, part.PlacedAlready ? part.Shape : Place(part.Shape, part.Offset, part.Rotation));
        parts.Clear();
    }

    private static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        bool turned = !Near(rotation, Quaternion.Identity);
        if (offset.LengthSquared() < 1e-14f && !turned) return shape;
        return turned
            ? new TransformedShape(shape, offset.ToJ(), Mathematics.Rotation.Normalize(rotation).ToJMatrix())
            : new TransformedShape(shape, offset.ToJ());
    }

    private void Attach(Jitter2.Dynamics.RigidBody j, Collider c, RigidBodyShape shape)
    {
        j.AddShape(shape, MassInertiaUpdateMode.Preserve);
        shapeOwners[shape.ShapeId] = c;
        c.state!.Shapes.Add(shape);
    }

    private void ClearShapes(Jitter2.Dynamics.RigidBody j, List<Collider>? owners)
    {
        var shapes = j.Shapes;
        for (int i = 0; i < shapes.Count; i++) shapeOwners.Remove(shapes[i].ShapeId);
        j.ClearShapes(MassInertiaUpdateMode.Preserve);
        if (owners is null) return;
        foreach (Collider c in owners) c.state!.Shapes.Clear();
    }

    /// <summary>Takes a collider's shapes out of whatever carried them.</summary>
    private void Detach(Collider c)
    {
        ColliderState s = c.state!;
        if (s.StaticBody is { } sb)
        {
            ClearShapes(sb, null);
            world.Remove(sb);
            s.StaticBody = null;
        }
        if (s.Owner is { } owner)
        {
            BodyState bs = owner.state!;
            bs.Colliders.Remove(c);
            bs.Dirty = true;
            if (bs.J is { } j)
            {
                foreach (RigidBodyShape shape in s.Shapes)
                {
                    shapeOwners.Remove(shape.ShapeId);
                    if (ReferenceEquals(shape.RigidBody, j)) j.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                }
            }
            s.Owner = null;
        }
        s.Shapes.Clear();
        s.Built = false;
    }

    private void ReleaseBody(RigidBody b)
    {
        BodyState s = b.state!;
        foreach (Collider c in s.Colliders)
        {
            ColliderState cs = c.state!;
            foreach (RigidBodyShape shape in cs.Shapes) shapeOwners.Remove(shape.ShapeId);
            cs.Shapes.Clear();
            cs.Owner = null;
            cs.Built = false;
        }
        s.Colliders.Clear();
        if (s.J is { } j)
        {
            for (int i = 0; i < joints.Count; i++) joints[i].DropIfUses(j, world);
            var shapes = j.Shapes;
            for (int i = 0; i < shapes.Count; i++) shapeOwners.Remove(shapes[i].ShapeId);
            world.Remove(j);
            s.J = null;
        }
        s.Dirty = true;
    }

    /// <summary>A collider that became a trigger (or solid) leaves its current contacts at once.</summary>
    private void DropContacts(Collider c)
    {
        ColliderState s = c.state!;
        arbiterScratch.Clear();
        foreach (RigidBodyShape shape in s.Shapes)
        {
            if (shape.RigidBody is not { } j) continue;
            foreach (Arbiter a in j.Contacts)
            {
                ref ContactData cd = ref a.Handle.Data;
                if ((cd.Key.Key1 == shape.ShapeId || cd.Key.Key2 == shape.ShapeId) && !arbiterScratch.Contains(a)) arbiterScratch.Add(a);
            }
        }
        foreach (Arbiter a in arbiterScratch) world.Remove(a);
        arbiterScratch.Clear();
    }

    // ---- queries ----

    /// <summary>Queries between steps see the scene as it is now, not as of the last step.</summary>
    private void PrepareQuery()
    {
        if (stepping || IsDisposed) return;
        SyncScene();
    }

    public bool Raycast(Ray ray, out RaycastHit hit) => Raycast(ray, out hit, float.PositiveInfinity, LayerMask.DefaultRaycastLayers);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance) => Raycast(ray, out hit, maxDistance, LayerMask.DefaultRaycastLayers);

    /// <summary>
    /// The nearest collider on a layer of <paramref name="mask"/> that the ray meets within
    /// <paramref name="maxDistance"/>. A collider the ray starts inside is not hit; disabled
    /// colliders never are; triggers are unless told otherwise.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, LayerMask mask, QueryTriggers triggerHits = QueryTriggers.Collide)
    {
        hit = default;
        if (IsDisposed || ray.Direction == Vector3.Zero || !MathX.IsFinite(ray.Origin) || !(maxDistance > 0f)) return false;
        PrepareQuery();
        rayMask = mask;
        rayTriggers = triggerHits;
        float limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        bool found = world.DynamicTree.RayCast(ray.Origin.ToJ(), ray.Direction.ToJ(), limit, rayPre, rayPost,
            out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        if (!found || proxy is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape.ShapeId, out Collider? collider)) return false;
        hit = new RaycastHit(collider, ray.GetPoint(lambda), MathX.Unit(normal.ToNumerics()), lambda);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask mask)
        => Raycast(new Ray(origin, direction), out hit, maxDistance, mask);

    private bool RayPasses(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape.ShapeId, out Collider? c)) return false;
        if (rayTriggers == QueryTriggers.Ignore && c.IsTrigger) return false;
        return rayMask.Contains(c.SceneObject.Layer);
    }

    private static bool RayHitCounts(DynamicTree.RayCastResult result)
        => !(result.Lambda <= 0f && result.Normal.X == 0f && result.Normal.Y == 0f && result.Normal.Z == 0f);

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        world.Dispose();
    }
}
