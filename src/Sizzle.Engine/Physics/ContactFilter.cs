using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Sizzle.Engine.Physics;

/// <summary>
/// Sees every touching shape pair inside the step, possibly on worker threads: trigger pairs are
/// recorded and get no response; solid pairs get the combined material of their colliders
/// written into their contact (every step, so material changes reach live contacts). It only
/// reads engine state, which the main thread does not change during the step.
/// </summary>
internal sealed class ContactFilter : INarrowPhaseFilter
{
    private readonly PhysicsWorld world;
    private readonly TriangleEdgeCollisionFilter edges = new();

    public ContactFilter(PhysicsWorld world) => this.world = world;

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
        if ((shapeA is TriangleShape || shapeB is TriangleShape) && !edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;

        PhysicsMaterial ma = a.Material ?? world.DefaultMaterial;
        PhysicsMaterial mb = b.Material ?? world.DefaultMaterial;
        world.Simulation.GetOrCreateArbiter(shapeA.ShapeId, shapeB.ShapeId, bodyA, bodyB, out Arbiter arbiter);
        ref ContactData cd = ref arbiter.Handle.Data;
        cd.Friction = PhysicsMaterial.Combine(ma.Friction, ma.FrictionCombine, mb.Friction, mb.FrictionCombine);
        cd.Restitution = PhysicsMaterial.Combine(ma.Bounciness, ma.BounceCombine, mb.Bounciness, mb.BounceCombine);
        return true;
    }
}
