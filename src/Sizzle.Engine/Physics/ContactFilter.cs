using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Sizzle.Engine.Physics;

/// <summary>
/// Sees every touching shape pair inside the step, possibly on worker threads: trigger pairs are
/// recorded and get no response; solid pairs go on to the simulation's contacts. It only reads
/// engine state, which the main thread does not change during the step.
/// A solid pair's combined material goes into its contact once, when the simulation creates the
/// contact (<see cref="ArbiterCreated"/>, on the main thread before the contact is solved), and
/// again into every live contact when a material changes (<see cref="RewriteMaterials"/>).
/// </summary>
internal sealed class ContactFilter : INarrowPhaseFilter
{
    private readonly PhysicsWorld world;
    private readonly TriangleEdgeCollisionFilter edges = new();
    private Arbiter? lastCreated;

    public ContactFilter(PhysicsWorld world)
    {
        this.world = world;
        ArbiterCreated = OnArbiterCreated;
    }

    /// <summary>Handed to every non-static simulated body's begin-collide event.</summary>
    public Action<Arbiter> ArbiterCreated { get; }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA.RigidBody is not { } bodyA || shapeB.RigidBody is not { } bodyB) return false;
        if (world.ColliderOf(bodyA, shapeA.ShapeId) is not { } a || world.ColliderOf(bodyB, shapeB.ShapeId) is not { } b) return false;
        if (a.IsTrigger || b.IsTrigger)
        {
            world.Triggers.Record(shapeA.ShapeId, shapeB.ShapeId);
            return false;
        }
        // Replacing the world's filter would drop the one that smooths contacts on mesh edges.
        return (shapeA is not TriangleShape && shapeB is not TriangleShape) || edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }

    /// <summary>A step begins: the simulation reports each new contact to both its bodies, one after the other.</summary>
    public void BeginStep() => lastCreated = null;

    private void OnArbiterCreated(Arbiter arbiter)
    {
        if (ReferenceEquals(arbiter, lastCreated)) return; // its second body
        lastCreated = arbiter;
        WriteMaterial(arbiter, fresh: true);
        world.Contacts.Made(arbiter);
    }

    /// <summary>Every live contact takes its pair's material as it is now.</summary>
    public void RewriteMaterials()
    {
        IReadOnlyList<RigidBody> bodies = world.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].state?.J is not { } j) continue;
            foreach (Arbiter arbiter in j.Contacts) WriteMaterial(arbiter, fresh: false);
        }
    }

    private void WriteMaterial(Arbiter arbiter, bool fresh)
    {
        ref ContactData cd = ref arbiter.Handle.Data;
        if (world.ColliderOf(arbiter.Body1, cd.Key.Key1) is not { } a || world.ColliderOf(arbiter.Body2, cd.Key.Key2) is not { } b) return;
        PhysicsMaterial ma = a.Material ?? world.DefaultMaterial;
        PhysicsMaterial mb = b.Material ?? world.DefaultMaterial;
        cd.Friction = PhysicsMaterial.Combine(ma.Friction, ma.FrictionCombine, mb.Friction, mb.FrictionCombine);
        float restitution = PhysicsMaterial.Combine(ma.Bounciness, ma.BounceCombine, mb.Bounciness, mb.BounceCombine);
        if (restitution == cd.Restitution) return;
        cd.Restitution = restitution;
        if (!fresh) return;
        // The contact's points were made with the simulation's default restitution: give the new
        // ones the bounce of the pair's own. Nothing has moved since they were made.
        uint used = cd.UsageMask;
        if ((used & ContactData.MaskContact0) != 0) Rebounce(ref cd, ref cd.Contact0, arbiter, restitution);
        if ((used & ContactData.MaskContact1) != 0) Rebounce(ref cd, ref cd.Contact1, arbiter, restitution);
        if ((used & ContactData.MaskContact2) != 0) Rebounce(ref cd, ref cd.Contact2, arbiter, restitution);
        if ((used & ContactData.MaskContact3) != 0) Rebounce(ref cd, ref cd.Contact3, arbiter, restitution);
    }

    /// <summary>The bounce a new contact point starts with: restitution times its closing speed, past 1 m/s.</summary>
    private static void Rebounce(ref ContactData cd, ref ContactData.Contact contact, Arbiter arbiter, float restitution)
    {
        if ((contact.Flag & ContactData.Contact.Flags.NewContact) == 0) return;
        ref RigidBodyData b1 = ref arbiter.Body1.Data;
        ref RigidBodyData b2 = ref arbiter.Body2.Data;
        JVector relative = b2.Velocity - b1.Velocity;
        if (cd.Mode == ContactData.SolveMode.None || (cd.Mode & ContactData.SolveMode.Angular) != 0)
            relative = b2.Velocity + b2.AngularVelocity % contact.RelativePosition2 - (b1.Velocity + b1.AngularVelocity % contact.RelativePosition1);
        float closing = JVector.Dot(relative, contact.Normal);
        contact.Bias = closing < -1f ? -restitution * closing : 0f;
    }
}
