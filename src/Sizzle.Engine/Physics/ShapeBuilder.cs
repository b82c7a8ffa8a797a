/*
 * Keeps Jitter2 bodies and their shapes matched to the scene's colliders. SceneSync calls it in a
 * fixed order: Release and Detach clear old links first, then its checks settle each collider's
 * Owner and the body's Colliders list, and only then do Rebuild and RebuildStatic read them. Both
 * rebuilds ask a collider for its parts, wrap them with Place and hand them to Attach, which also
 * records which collider a shape id belongs to. Contacts are removed before the shapes or bodies
 * they refer to. The scratch lists are shared between calls, so rebuilds must not nest or run in
 * parallel.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Sizzle.Engine.Physics;

/// <summary>
/// Builds and takes down what the simulation holds for the scene: a body's shapes from its
/// colliders (placed in its frame, around a centre of mass weighted by their volumes), a static
/// body for a collider without a rigid body, and the map from simulated shape to collider that
/// contacts, triggers and ray casts read.
/// </summary>
internal sealed class ShapeBuilder
{
    private readonly PhysicsWorld world;
    private readonly List<ShapePart> parts = new();
    /// <summary>
    /// Parts waiting in the body's frame, because none can be attached until all of them have given
    /// the centre of mass.
    /// </summary>
    private readonly List<(Collider Collider, ShapePart Part, Vector3 Position, Quaternion Rotation)> placed = new();
    private readonly ContactRemoval contacts;

    public ShapeBuilder(PhysicsWorld world)
    {
        this.world = world;
        contacts = new ContactRemoval(world);
    }

    private Jitter2.World Simulation => world.Simulation;

    private ShapeOwnerMap ShapeOwners => world.ShapeOwners;

    /// <summary>
    /// Compares squares to spare a root; a NaN on either side compares false and so counts as
    /// changed.
    /// </summary>
    internal static bool Near(Vector3 a, Vector3 b, float tolerance) => Vector3.DistanceSquared(a, b) <= tolerance * tolerance;

    /// <summary>
    /// The absolute value matters because q and -q are the same rotation. Both inputs must be unit
    /// length, or the dot product no longer measures the angle.
    /// </summary>
    internal static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - 1e-9f;

    /// <summary>The collider's pose in its body's frame.</summary>
    internal static void RelativePose(Collider c, RigidBody owner, out Vector3 position, out Quaternion rotation)
    {
        // Scale is not divided out, so the offset stays in world units. With the body at (10,0,0)
        // turned 90 degrees about Y and the collider at (10,0,-2), the difference (0,0,-2) turns
        // back to (2,0,0).
        Scenes.Transform bt = owner.Transform, ct = c.Transform;
        if (ReferenceEquals(bt, ct))
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        // The conjugate equals the inverse only for a unit quaternion.
        Quaternion inv = Quaternion.Conjugate(bt.Rotation);
        position = Vector3.Transform(ct.Position - bt.Position, inv);
        rotation = Mathematics.Rotation.Normalize(inv * ct.Rotation);
    }

    /// <summary>Gives the body the shapes of its colliders as they stand now; creates it in the simulation if need be.</summary>
    public void Rebuild(RigidBody b)
    {
        BodyState s = b.state!;
        Scenes.Transform bt = b.Transform;
        Vector3 position = bt.Position;
        Quaternion rotation = bt.Rotation;

        Jitter2.Dynamics.RigidBody j;
        bool rebuilt = s.J is not null;
        Vector3 oldCom = s.CenterOfMass;
        if (s.J is null)
        {
            j = Simulation.CreateRigidBody();
            // Engine damping and gravity are switched off because the physics step applies the
            // body's own.
            j.Damping = (0f, 0f);
            j.AffectedByGravity = false;
            j.Tag = b;
            // Hooked only on creation; doing it on every rebuild would report each contact several
            // times.
            j.BeginCollide += world.Filter.ArbiterCreated;
            j.EndCollide += world.Contacts.ArbiterBroken;
            j.Velocity = b.StoredVelocity.ToJ();
            j.AngularVelocity = b.StoredAngularVelocity.ToJ();
            s.J = j;
            s.Data = j.Handle;
        }
        else
        {
            j = s.J;
            ClearShapes(j, s.Colliders);
        }
        // Stays dynamic while shapes and mass are set; a kinematic body gets its type back after
        // SetMassInertia.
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
            // CreateShapes appends, so a leftover part would be credited to the next collider.
            parts.Clear();
            c.CreateShapes(scale, false, parts);
            foreach (ShapePart part in parts)
            {
                // The part's offset already includes the scale, so it is only turned and shifted
                // here.
                Vector3 centre = rp + Vector3.Transform(part.Offset, rr);
                Quaternion turn = rr * part.Rotation;
                placed.Add((c, part, centre, turn));
                volume += part.Volume;
                weighted += centre * part.Volume;
            }
        }

        // A custom centre wins, and without volume the body's origin serves. Volume 1 at x=0 and
        // volume 3 at x=4 give 12/4 = 3, so those shapes are attached at -3 and +1.
        Vector3 com = b.HasCustomCenterOfMass ? b.CenterOfMass : volume > 0 ? weighted / (float)volume : Vector3.Zero;
        s.CenterOfMass = com;
        // Spinning at (0,0,2) with the centre moved by (1,0,0) adds (0,2,0) to the velocity. A
        // newly created body keeps its stored velocity as it is.
        if (rebuilt && com != oldCom)
        {
            // New shapes can move the centre of mass within the body. The simulated velocity is the
            // centre's: move it with the centre, so every point of the body keeps the velocity it had.
            j.Velocity = (j.Velocity.ToNumerics() + Vector3.Cross(j.AngularVelocity.ToNumerics(), Vector3.Transform(com - oldCom, rotation))).ToJ();
        }
        // The simulated position is the centre of mass, not the transform's origin;
        // RigidBody.Position subtracts the offset again.
        j.Position = (position + Vector3.Transform(com, rotation)).ToJ();
        j.Orientation = rotation.ToJ();
        foreach ((Collider c, ShapePart part, Vector3 centre, Quaternion turn) in placed) Attach(j, c, Place(part.Shape, centre - com, turn));
        placed.Clear();
        // Must follow the last Attach, which leaves mass and inertia untouched.
        j.SetMassInertia(b.Mass);
        if (b.IsKinematic) j.MotionType = MotionType.Kinematic;
        j.SetActivationState(true);
        // Recording the pose just used keeps SceneSync from taking it for a move by code and
        // placing the body again.
        s.SyncedPosition = position;
        s.SyncedRotation = rotation;
        s.Dirty = false;
    }

    /// <summary>Gives a collider without a body the static body that carries its shapes.</summary>
    public void RebuildStatic(Collider c)
    {
        ColliderState s = c.state!;
        Scenes.Transform t = c.Transform;
        Jitter2.Dynamics.RigidBody j;
        if (s.StaticBody is null)
        {
            j = Simulation.CreateRigidBody();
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
        // These hold the world pose here, whereas Rebuild stores the pose relative to the body;
        // SceneSync compares each kind accordingly.
        s.BuiltPosition = t.Position;
        s.BuiltRotation = t.Rotation;
        s.BuiltScale = t.LossyScale;
        s.Built = true;
        s.Dirty = false;
        j.Position = s.BuiltPosition.ToJ();
        j.Orientation = s.BuiltRotation.ToJ();
        parts.Clear();
        c.CreateShapes(s.BuiltScale, true, parts);
        // No centre of mass is subtracted, as a static body sits at the transform's origin. Parts
        // marked PlacedAlready skip the wrapper.
        foreach (ShapePart part in parts)
            Attach(j, c, part.PlacedAlready ? part.Shape : Place(part.Shape, part.Offset, part.Rotation));
        parts.Clear();
    }

    private static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        bool turned = !Near(rotation, Quaternion.Identity);
        // Without a turn, an offset under 1e-7 (1e-14 squared) needs no wrapper.
        if (offset.LengthSquared() < 1e-14f && !turned) return shape;
        return turned
            ? new TransformedShape(shape, offset.ToJ(), Mathematics.Rotation.Normalize(rotation).ToJMatrix())
            : new TransformedShape(shape, offset.ToJ());
    }

    private void Attach(Jitter2.Dynamics.RigidBody j, Collider c, RigidBodyShape shape)
    {
        j.AddShape(shape, MassInertiaUpdateMode.Preserve);
        // The id is that of the shape actually attached, which may be Place's wrapper and not the
        // collider's inner shape.
        ShapeOwners.Set(shape.ShapeId, c);
        c.state!.Shapes.Add(shape);
    }

    private void ClearShapes(Jitter2.Dynamics.RigidBody j, List<Collider>? owners)
    {
        var shapes = j.Shapes;
        // Ids must be read before ClearShapes empties the list. Callers passing null owners clear
        // the collider's own list themselves.
        for (int i = 0; i < shapes.Count; i++) ShapeOwners.Remove(shapes[i].ShapeId);
        contacts.RemoveContacts(Simulation, j);
        j.ClearShapes(MassInertiaUpdateMode.Preserve);
        if (owners is null) return;
        foreach (Collider c in owners) c.state!.Shapes.Clear();
    }

    /// <summary>Takes a collider's shapes out of whatever carried them.</summary>
    public void Detach(Collider c)
    {
        ColliderState s = c.state!;
        if (s.StaticBody is { } sb)
        {
            ClearShapes(sb, null);
            contacts.RemoveContacts(Simulation, sb);
            Simulation.Remove(sb);
            s.StaticBody = null;
        }
        if (s.Owner is { } owner)
        {
            BodyState bs = owner.state!;
            bs.Colliders.Remove(c);
            // Removal preserves the old mass and inertia, so the body needs a rebuild to match its
            // remaining shapes.
            world.MarkDirty(owner);
            if (bs.J is { } j)
            {
                foreach (RigidBodyShape shape in s.Shapes)
                {
                    ShapeOwners.Remove(shape.ShapeId);
                    // A shape this body no longer carries only loses its map entry.
                    if (!ReferenceEquals(shape.RigidBody, j)) continue;
                    contacts.RemoveContacts(Simulation, j, shape.ShapeId);
                    j.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                }
            }
            s.Owner = null;
        }
        s.Shapes.Clear();
        // Unbuilt makes the next check look up the owner afresh and build again.
        s.Built = false;
    }

    /// <summary>Takes a body that left the world out of the simulation, with its joints; its colliders are left unbuilt.</summary>
    public void Release(RigidBody b, IReadOnlyList<Joint> joints)
    {
        BodyState s = b.state!;
        foreach (Collider c in s.Colliders)
        {
            ColliderState cs = c.state!;
            foreach (RigidBodyShape shape in cs.Shapes) ShapeOwners.Remove(shape.ShapeId);
            cs.Shapes.Clear();
            cs.Owner = null;
            cs.Built = false;
        }
        s.Colliders.Clear();
        if (s.J is { } j)
        {
            // Joints go first, while the body they hold still exists.
            for (int i = 0; i < joints.Count; i++) joints[i].DropIfUses(j, Simulation);
            var shapes = j.Shapes;
            for (int i = 0; i < shapes.Count; i++) ShapeOwners.Remove(shapes[i].ShapeId);
            contacts.RemoveContacts(Simulation, j);
            Simulation.Remove(j);
            // With no simulated body left, a later Rebuild creates a new one from the stored
            // velocities.
            s.J = null;
            s.Data = Jitter2.Unmanaged.JHandle<RigidBodyData>.Zero;
        }
        s.Dirty = true;
    }
}
