using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Physics;

/// <summary>
/// The rigid-body world of one host, stepped by the frame's physics stage. One step: bring the
/// simulation up to date with the scene (<see cref="SceneSync"/>), apply queued moves, forces and
/// gravity, advance the simulation, write poses back to transforms (<see cref="BodyMotion"/>),
/// then raise contact and trigger callbacks on the main thread. The callbacks of one step are
/// raised in the order of their collider pairs. With <see cref="Repeatable"/> on, the same
/// inputs give the same results in this process and in any other.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly GameHost host;
    private readonly World world;
    private readonly List<RigidBody> bodies = new();
    private readonly List<Collider> colliders = new();
    private readonly List<Joint> joints = new();
    private readonly List<MeshCollider> meshColliders = new();
    private readonly ShapeOwnerMap shapeOwners = new();
    private readonly ContactFilter filter;
    private readonly SphereContacts sphereContacts;
    private readonly ContactTracker contacts;
    private readonly TriggerTracker triggers;
    private readonly BodyMotion motion;
    private readonly SceneSync sync;
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private LayerMask rayMask;
    private QueryTriggers rayTriggers;
    private Vector3 gravity = new(0f, -9.81f, 0f);
    private bool stepping;
    private int materialRevision = PhysicsMaterial.Revision;

    internal PhysicsWorld(GameHost host)
    {
        this.host = host;
        world = new World();
        world.Gravity = JVector.Zero; // gravity is applied per body, so its switch acts in the very next step
        world.AllowDeactivation = true;
        filter = new ContactFilter(this);
        world.NarrowPhaseFilter = filter;
        // Handed to the simulation per step (see ClosedFormSphereContacts).
        sphereContacts = new SphereContacts(this);
        contacts = new ContactTracker(this);
        triggers = new TriggerTracker(this);
        motion = new BodyMotion(this);
        sync = new SceneSync(this, new ShapeBuilder(this), motion);
        rayPre = RayPasses;
        rayPost = RayHitCounts;
    }

    internal World Simulation => world;
    internal GameHost Host => host;
    internal ShapeOwnerMap ShapeOwners => shapeOwners;
    internal TriggerTracker Triggers => triggers;
    internal ContactFilter Filter => filter;
    internal ContactTracker Contacts => contacts;

    /// <summary>
    /// On (as built), contacts of a sphere with a sphere or a box are found in closed form in a
    /// step on one thread; off, every pair goes through the simulation's general test. A step on
    /// worker threads always takes the general test, which measured faster there (0.85–0.96 against
    /// 0.98–1.19 ms a step for a 500-grain shower on a quiet machine), unless <see cref="Repeatable"/>
    /// asks for the same results on any number of threads.
    /// </summary>
    internal bool ClosedFormSphereContacts { get; set; } = true;
    internal BodyMotion Motion => motion;
    internal IReadOnlyList<RigidBody> Bodies => bodies;
    internal IReadOnlyList<Collider> Colliders => colliders;
    internal IReadOnlyList<Joint> Joints => joints;
    internal IReadOnlyList<MeshCollider> MeshColliders => meshColliders;

    /// <summary>Moves on whenever the engine takes contacts out of the simulation (never inside a step).</summary>
    internal int ContactsRemoved { get; set; }

    /// <summary>The transform the write-back is setting now.</summary>
    internal Scenes.Transform? WritingTransform { get; set; }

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

    /// <summary>
    /// Off, the solver takes contacts in the order the broad phase made them: the order of a hash
    /// set of shape pairs whose hash is seeded anew in every process, so two processes fed the
    /// same input part within a second of contacts. On, contacts and joints are solved group of
    /// connected bodies by group, in the order of their shapes and joints: the same inputs give
    /// the same results in every process. For recordings and their replays.
    /// </summary>
    public bool Repeatable
    {
        get => world.SolveMode == SolveMode.Deterministic;
        set => world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>With <see cref="PhysicsThreading.Automatic"/>, steps use worker threads from this many awake bodies on.</summary>
    public int AutomaticThreadingThreshold { get; set; } = 192;

    /// <summary>Used by colliders that have no material of their own.</summary>
    public PhysicsMaterial DefaultMaterial
    {
        get => defaultMaterial;
        set
        {
            if (value is null)
            {
                host.Log.Warning($"The default physics material cannot be none; kept {defaultMaterial}.");
                return;
            }
            if (ReferenceEquals(defaultMaterial, value)) return;
            defaultMaterial = value;
            PhysicsMaterial.Changed();
        }
    }

    private PhysicsMaterial defaultMaterial = new("Default");

    /// <summary>Steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Whether the latest step used worker threads.</summary>
    public bool LastStepMultithreaded { get; private set; }

    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;
    public int AwakeBodyCount => world.RawData.ActiveRigidBodies.Length;

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// A digest of every simulated body's pose, velocities and sleep, in the order the bodies
    /// were registered. Two runs with equal digests at a frame simulated alike up to it; the first
    /// frame whose digests differ is where they parted.
    /// </summary>
    public ulong StateDigest()
    {
        ulong h = 14695981039346656037UL;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].state?.J is not { } j)
            {
                Mix(ref h, 0u);
                continue;
            }
            JVector p = j.Position, v = j.Velocity, w = j.AngularVelocity;
            JQuaternion q = j.Orientation;
            Mix(ref h, p.X); Mix(ref h, p.Y); Mix(ref h, p.Z);
            Mix(ref h, q.X); Mix(ref h, q.Y); Mix(ref h, q.Z); Mix(ref h, q.W);
            Mix(ref h, v.X); Mix(ref h, v.Y); Mix(ref h, v.Z);
            Mix(ref h, w.X); Mix(ref h, w.Y); Mix(ref h, w.Z);
            Mix(ref h, j.IsActive ? 1u : 2u);
        }
        return h;
    }

    private static void Mix(ref ulong h, float f) => Mix(ref h, BitConverter.SingleToUInt32Bits(f));

    // FNV-1a, a byte at a time.
    private static void Mix(ref ulong h, uint bits)
    {
        for (int k = 0; k < 4; k++, bits >>= 8) h = (h ^ (bits & 0xFF)) * 1099511628211UL;
    }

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
        sync.Watch(body.Transform);
        sync.Queue(body);
        sync.QueueCollidersBelow(body.Transform);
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
        sync.Released(body);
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
        if (collider is MeshCollider mesh) meshColliders.Add(mesh);
        sync.Watch(collider.Transform);
        sync.Queue(collider);
    }

    internal void Unregister(Collider collider)
    {
        ColliderState? s = collider.state;
        if (s is null || !s.Registered) return;
        s.Registered = false;
        colliders.Remove(collider);
        if (collider is MeshCollider mesh) meshColliders.Remove(mesh);
        sync.Released(collider);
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

    /// <summary>The collider's shape or trigger switch changed: it is rebuilt before the next step or query.</summary>
    internal void MarkDirty(Collider collider)
    {
        if (collider.state is not { } s) return;
        s.Dirty = true;
        if (s.Registered) sync.Queue(collider);
    }

    /// <summary>The collider's trigger switch changed: its contacts go before the next step or query.</summary>
    internal void Requeue(Collider collider)
    {
        if (collider.state is { Registered: true }) sync.Queue(collider);
    }

    /// <summary>The body's mass, centre of mass or motion type changed: it is rebuilt before the next step or query.</summary>
    internal void MarkDirty(RigidBody body)
    {
        if (body.state is not { } s) return;
        s.Dirty = true;
        if (s.Registered) sync.Queue(body);
    }

    /// <summary>
    /// The collider that <paramref name="shapeId"/>, a shape on <paramref name="body"/>, belongs to.
    /// A static body carries its one collider as its tag; any other shape is looked up by id. The
    /// contact filter asks this for every contact of every step, on the step's worker threads, so
    /// it must not read a body's state: the calling thread rewrites that for every body right
    /// after the step, and each write would first have to take its cache line back from a worker.
    /// Read-only: safe on the step's worker threads.
    /// </summary>
    internal Collider? ColliderOf(Jitter2.Dynamics.RigidBody body, ulong shapeId)
    {
        if (body.Tag is Collider own) return own;
        return shapeOwners.TryGetValue(shapeId, out Collider? c) ? c : null;
    }

    /// <summary>Brings what changed since the last sync into the simulation now (not inside a step).</summary>
    internal void SyncChanges()
    {
        if (!stepping && !IsDisposed) sync.RunPending();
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
            long[]? ticks = StageTicks;
            long t0 = ticks is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
            stageAllocated = StageBytes is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            sync.RunPending();
            if (ticks is not null) Lap(ticks, 0, ref t0);
            motion.ApplyQueued(dt);
            int revision = PhysicsMaterial.Revision;
            if (revision != materialRevision)
            {
                materialRevision = revision;
                filter.RewriteMaterials();
            }
            filter.BeginStep();
            if (ticks is not null) Lap(ticks, 1, ref t0);
            LastStepMultithreaded = Threading switch
            {
                PhysicsThreading.Multithreaded => true,
                PhysicsThreading.SingleThreaded => false,
                _ => AwakeBodyCount >= AutomaticThreadingThreshold,
            };
            world.BroadPhaseFilter = ClosedFormSphereContacts && (Repeatable || !LastStepMultithreaded) ? sphereContacts : null;
            world.Step(dt, LastStepMultithreaded);
            if (ticks is not null) Lap(ticks, 2, ref t0);
            motion.WriteBack();
            if (ticks is not null) Lap(ticks, 3, ref t0);
            StepCount++;
            contacts.Collect(StepCount);
            if (ticks is not null) Lap(ticks, 4, ref t0);
            triggers.Collect(StepCount);
            if (ticks is not null) Lap(ticks, 5, ref t0);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            contacts.StepFailed();
            host.Log.Exception(e, "Physics step failed");
        }
        finally
        {
            stepping = false;
        }
    }

    /// <summary>
    /// When set (by a profiling probe), each step adds its stages' stopwatch ticks here: scene
    /// sync, forces and moves, the simulation's own step, write-back, contact tracking, trigger
    /// tracking.
    /// </summary>
    internal long[]? StageTicks { get; set; }

    /// <summary>With <see cref="StageTicks"/>, the bytes each stage allocated on this thread, in the same order.</summary>
    internal long[]? StageBytes { get; set; }

    private void Lap(long[] ticks, int stage, ref long since)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        ticks[stage] += now - since;
        if (StageBytes is { } bytes)
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            bytes[stage] += allocated - stageAllocated;
            stageAllocated = allocated;
        }
        since = now;
    }

    private long stageAllocated;

    /// <summary>The contacts stage: raises what the last step collected, outside the step itself.</summary>
    internal void DeliverCallbacks()
    {
        contacts.Deliver();
        triggers.Deliver();
    }

    // ---- queries ----

    /// <summary>Queries between steps see the scene as it is now, not as of the last step.</summary>
    private void PrepareQuery()
    {
        if (stepping || IsDisposed) return;
        sync.RunPending();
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
