using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Sizzle.Engine.Physics;

/// <summary>
/// Brings the simulation in line with the scene before a step or a query: bodies and colliders
/// that left the world are taken out; colliders that changed body, shape or scale are rebuilt;
/// static colliders moved by code follow; a transform moved by code moves its body there.
/// </summary>
internal sealed class SceneSync
{
    private readonly PhysicsWorld world;
    private readonly ShapeBuilder builder;
    private readonly BodyMotion motion;
    private readonly List<RigidBody> releasedBodies = new();
    private readonly List<Collider> releasedColliders = new();
    private readonly List<Arbiter> arbiterScratch = new();

    public SceneSync(PhysicsWorld world, ShapeBuilder builder, BodyMotion motion)
    {
        this.world = world;
        this.builder = builder;
        this.motion = motion;
    }

    /// <summary>The body left the world; its simulated body goes at the next sync unless it comes back first.</summary>
    public void Released(RigidBody body) => releasedBodies.Add(body);

    public void Released(Collider collider) => releasedColliders.Add(collider);

    public void Run()
    {
        IReadOnlyList<RigidBody> bodies = world.Bodies;
        IReadOnlyList<Collider> colliders = world.Colliders;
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

        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            ColliderState s = c.state!;
            if (Refuses(c, s)) continue;
            RigidBody? owner = PhysicsWorld.FindOwner(c);
            if (!ReferenceEquals(owner, s.Owner) || !s.Built)
            {
                builder.Detach(c);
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
            if (Refuses(bodies[i], s)) continue;
            if (s.Dirty || s.J is null) builder.Rebuild(bodies[i]);
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            ColliderState s = c.state!;
            if (s.Refused) continue;
            if (s.Owner is null && (s.Dirty || !s.Built)) builder.RebuildStatic(c);
            else if (s.Owner is not null) s.Dirty = false;
            if (s.TriggerChanged)
            {
                s.TriggerChanged = false;
                DropContacts(c);
            }
        }
        IReadOnlyList<Joint> joints = world.Joints;
        for (int i = 0; i < joints.Count; i++) joints[i].Connect(world.Simulation);

        for (int i = 0; i < bodies.Count; i++)
        {
            if (!bodies[i].state!.Refused) PushTransform(bodies[i]);
        }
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

    private static string? NonFinite(Scenes.Transform t)
    {
        Vector3 scale = t.LossyScale;
        if (!Mathematics.MathX.IsFinite(scale)) return $"scale {scale}";
        Vector3 p = t.Position;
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
        foreach (Arbiter a in arbiterScratch) world.Simulation.Remove(a);
        arbiterScratch.Clear();
    }
}
