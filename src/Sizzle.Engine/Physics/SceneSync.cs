using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Sizzle.Engine.Physics;

/// <summary>
/// Brings the simulation in line with the scene before a step or a query: bodies and colliders
/// that left the world are taken out; colliders that changed body, shape or scale are rebuilt;
/// static colliders moved by code follow; a transform moved by code moves its body there. Only
/// what changed is visited: registration, dirty marks and a pose watcher on each watched
/// transform (told of every move by code, its own or one above it) list it; the world's own
/// write-back is no news. A resting scene costs nothing to sync.
/// </summary>
internal sealed class SceneSync
{
    private readonly PhysicsWorld world;
    private readonly ShapeBuilder builder;
    private readonly BodyMotion motion;
    private readonly List<RigidBody> releasedBodies = new();
    private readonly List<Collider> releasedColliders = new();
    private readonly List<Arbiter> arbiterScratch = new();
    private readonly ContactRemoval contactOrder;
    private readonly Action<Scenes.Transform> poseChanged;
    private List<RigidBody> pendingBodies = new();
    private List<Collider> pendingColliders = new();
    private List<RigidBody> scratchBodies = new();
    private List<Collider> scratchColliders = new();

    public SceneSync(PhysicsWorld world, ShapeBuilder builder, BodyMotion motion)
    {
        this.world = world;
        this.builder = builder;
        this.motion = motion;
        contactOrder = new ContactRemoval(world);
        poseChanged = PoseChanged;
    }

    /// <summary>The body left the world; its simulated body goes at the next sync unless it comes back first.</summary>
    public void Released(RigidBody body)
    {
        releasedBodies.Add(body);
        // Its colliders go to the next body above, or become static.
        foreach (Collider c in body.state!.Colliders) Queue(c);
    }

    public void Released(Collider collider) => releasedColliders.Add(collider);

    /// <summary>A body that joined the world, or whose mass, shape or motion type changed.</summary>
    public void Queue(RigidBody body)
    {
        BodyState s = body.state!;
        if (s.Pending) return;
        s.Pending = true;
        pendingBodies.Add(body);
    }

    /// <summary>A collider that joined the world, or whose shape, trigger switch or place may have changed.</summary>
    public void Queue(Collider collider)
    {
        ColliderState s = collider.state!;
        if (s.Pending) return;
        s.Pending = true;
        pendingColliders.Add(collider);
    }

    /// <summary>Watch the transform, so that a move by code reaches the pending lists.</summary>
    public void Watch(Scenes.Transform t) => t.PoseWatcher = poseChanged;

    /// <summary>A new body takes over the colliders below it that had another owner (or none).</summary>
    public void QueueCollidersBelow(Scenes.Transform t)
    {
        var list = t.SceneObject.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider { state: { Registered: true } cs } c && ReferenceEquals(cs.World, world)) Queue(c);
        }
        for (int i = 0; i < t.ChildCount; i++) QueueCollidersBelow(t.GetChild(i));
    }

    private void PoseChanged(Scenes.Transform t)
    {
        if (world.IsDisposed || ReferenceEquals(t, world.WritingTransform)) return;
        var list = t.SceneObject.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case RigidBody { state: { Registered: true } bs } b when ReferenceEquals(bs.World, world):
                    Queue(b);
                    break;
                case Collider { state: { Registered: true } cs } c when ReferenceEquals(cs.World, world):
                    Queue(c);
                    break;
            }
        }
    }

    /// <summary>Before a step or a query: only what changed since the last sync (added, removed, marked dirty or moved by code).</summary>
    public void RunPending()
    {
        IReadOnlyList<MeshCollider> meshes = world.MeshColliders;
        for (int i = 0; i < meshes.Count; i++)
        {
            if (meshes[i].MeshChangedSinceBuild) Queue(meshes[i]);
        }
        if (pendingBodies.Count == 0 && pendingColliders.Count == 0 && releasedBodies.Count == 0 && releasedColliders.Count == 0)
        {
            ConnectJoints(); // a joint added or changed waits for no body
            return;
        }
        (scratchBodies, pendingBodies) = (pendingBodies, scratchBodies);
        (scratchColliders, pendingColliders) = (pendingColliders, scratchColliders);
        try
        {
            // Checking a collider can queue its body: those land in the (now empty) pending list and are checked too.
            Sync(scratchBodies, scratchColliders, pendingBodies);
        }
        finally
        {
            ClearPending();
        }
    }

    private void ConnectJoints()
    {
        IReadOnlyList<Joint> joints = world.Joints;
        for (int i = 0; i < joints.Count; i++) joints[i].Connect(world.Simulation);
    }

    private void ClearPending()
    {
        foreach (RigidBody b in pendingBodies) b.state!.Pending = false;
        foreach (RigidBody b in scratchBodies) b.state!.Pending = false;
        foreach (Collider c in pendingColliders) c.state!.Pending = false;
        foreach (Collider c in scratchColliders) c.state!.Pending = false;
        pendingBodies.Clear();
        scratchBodies.Clear();
        pendingColliders.Clear();
        scratchColliders.Clear();
    }

    private void Sync(IReadOnlyList<RigidBody> bodies, IReadOnlyList<Collider> colliders, List<RigidBody>? queuedBodies)
    {
        foreach (RigidBody b in releasedBodies)
        {
            if (b.state is { Registered: false }) builder.Release(b, world.Joints);
        }
        releasedBodies.Clear();
        foreach (Collider c in releasedColliders)
        {
            if (c.state is { Registered: false }) builder.Detach(c);
        }
        releasedColliders.Clear();

        for (int i = 0; i < colliders.Count; i++) Check(colliders[i]);
        for (int i = 0; i < bodies.Count; i++) Check(bodies[i]);
        for (int i = 0; queuedBodies is not null && i < queuedBodies.Count; i++) Check(queuedBodies[i]);
        for (int i = 0; i < colliders.Count; i++) Finish(colliders[i]);

        ConnectJoints();

        for (int i = 0; i < bodies.Count; i++) Push(bodies[i]);
        for (int i = 0; queuedBodies is not null && i < queuedBodies.Count; i++) Push(queuedBodies[i]);
    }

    /// <summary>Ownership, shape, scale and place of one collider against the scene.</summary>
    private void Check(Collider c)
    {
        ColliderState s = c.state!;
        if (!s.Registered || !ReferenceEquals(s.World, world)) return;
        if (Refuses(c, s)) return;
        RigidBody? owner = PhysicsWorld.FindOwner(c);
        if (!ReferenceEquals(owner, s.Owner) || !s.Built)
        {
            builder.Detach(c);
            s.Owner = owner;
            if (owner is not null)
            {
                owner.state!.Colliders.Add(c);
                MarkDirty(owner);
            }
            s.Dirty = true;
            return;
        }
        if (c is MeshCollider { MeshChangedSinceBuild: true }) s.Dirty = true;
        if (owner is not null)
        {
            if (s.Dirty || FrameChanged(c, owner)) MarkDirty(owner);
        }
        else if (!s.Dirty && StaticMoved(c, out bool rescaled))
        {
            if (rescaled) s.Dirty = true;
            else MoveStatic(c);
        }
    }

    private void MarkDirty(RigidBody owner)
    {
        owner.state!.Dirty = true;
        Queue(owner);
    }

    private void Check(RigidBody b)
    {
        BodyState s = b.state!;
        if (!s.Registered || !ReferenceEquals(s.World, world)) return;
        if (Refuses(b, s)) return;
        if (s.Dirty || s.J is null) builder.Rebuild(b);
    }

    private void Finish(Collider c)
    {
        ColliderState s = c.state!;
        if (!s.Registered || s.Refused) return;
        if (s.Owner is null && (s.Dirty || !s.Built)) builder.RebuildStatic(c);
        else if (s.Owner is not null) s.Dirty = false;
        if (s.TriggerChanged)
        {
            s.TriggerChanged = false;
            DropContacts(c);
        }
    }

    private void Push(RigidBody b)
    {
        BodyState s = b.state!;
        if (s.Registered && !s.Refused && s.J is not null) PushTransform(b);
    }

    /// <summary>
    /// A transform whose world pose or scale is not finite (an infinite scale, or a NaN from one
    /// above) cannot be simulated: its collider is taken out of the world, said once in one line,
    /// and comes back when the transform is finite again.
    /// </summary>
    private bool Refuses(Collider c, ColliderState s)
    {
        string? fault = NonFinite(c.Transform);
        if (fault is null)
        {
            if (!s.Refused) return false;
            s.Refused = false;
            s.Dirty = true;
            world.Host.Log.Info($"Collider {c.GetType().Name} on {c.Name} is finite again; it is back in the world.");
            return false;
        }
        if (s.Refused) return true;
        s.Refused = true;
        builder.Detach(c);
        world.Host.Log.Warning($"Collider {c.GetType().Name} on {c.Name} refused: its world {fault} is not finite; it is left out of the world until it is.");
        return true;
    }

    private bool Refuses(RigidBody b, BodyState s)
    {
        string? fault = NonFinite(b.Transform);
        if (fault is null)
        {
            if (!s.Refused) return false;
            s.Refused = false;
            s.Dirty = true;
            return false;
        }
        if (s.Refused) return true;
        s.Refused = true;
        if (s.J is { } j)
        {
            j.Velocity = Jitter2.LinearMath.JVector.Zero;
            j.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
        }
        // The collider on the same object says so; a body whose colliders are all below it says it here.
        if (b.SceneObject.GetBehaviour<Collider>() is null)
            world.Host.Log.Warning($"Rigid body on {b.Name} refused: its world {fault} is not finite; it stands still until it is.");
        return true;
    }

    /// <summary>What of the transform's world scale and pose is not finite, or none; reading it also refreshes the pose.</summary>
    private static string? NonFinite(Scenes.Transform t)
    {
        Vector3 p = t.Position;
        Vector3 scale = t.LossyScale;
        if (!Mathematics.MathX.IsFinite(scale)) return $"scale {scale}";
        if (!Mathematics.MathX.IsFinite(p)) return $"position {p}";
        Quaternion r = t.Rotation;
        return float.IsFinite(r.X + r.Y + r.Z + r.W) ? null : $"rotation {r}";
    }

    /// <summary>A transform moved by code since the world last wrote it: the body jumps there.</summary>
    private void PushTransform(RigidBody b)
    {
        BodyState s = b.state!;
        Scenes.Transform t = b.Transform;
        Vector3 p = t.Position;
        Quaternion r = t.Rotation;
        if (p == s.SyncedPosition && r == s.SyncedRotation) return;
        motion.Place(s, p, r);
        s.SyncedPosition = p;
        s.SyncedRotation = r;
    }

    private static bool FrameChanged(Collider c, RigidBody owner)
    {
        ColliderState s = c.state!;
        if (!ShapeBuilder.Near(c.Transform.LossyScale, s.BuiltScale, 1e-6f)) return true;
        if (ReferenceEquals(c.SceneObject, owner.SceneObject)) return false;
        ShapeBuilder.RelativePose(c, owner, out Vector3 p, out Quaternion r);
        return !ShapeBuilder.Near(p, s.BuiltPosition, 1e-5f) || !ShapeBuilder.Near(r, s.BuiltRotation);
    }

    private static bool StaticMoved(Collider c, out bool rescaled)
    {
        ColliderState s = c.state!;
        Scenes.Transform t = c.Transform;
        rescaled = !ShapeBuilder.Near(t.LossyScale, s.BuiltScale, 1e-6f);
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
        motion.RefreshProxies(j);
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
        contactOrder.Remove(world.Simulation, arbiterScratch);
        arbiterScratch.Clear();
    }
}
