using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sizzle.Engine.Physics;

/// <summary>
/// Contacts of a sphere with a sphere or a box, found in closed form before the simulation's
/// general test (an iterative search over the shapes' support maps plus a manifold built by
/// sampling them, about 2 µs a pair) runs: the same single contact point, normal and depth, for
/// a small share of the cost. A scene of many small grains is mostly such pairs.
/// Runs as the broad phase's pair filter, inside the step and possibly on worker threads: a pair
/// it settles (touching or apart) is registered here, through <see cref="ContactFilter"/> as
/// the general test's contacts are, and skipped by the simulation; any other pair (other shapes,
/// a sphere's centre inside the box, a pair within a hair of touching, a body with continuous
/// collision on) goes on to the general test unchanged.
/// </summary>
internal sealed class SphereContacts : IBroadPhaseFilter
{
    // Pairs whose gap is within this of zero are left to the general test, so that the two never
    // disagree on whether a pair touches.
    private const float Undecided = 2e-5f;

    private readonly PhysicsWorld world;

    public SphereContacts(PhysicsWorld world) => this.world = world;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        bool sphereA = a is SphereShape, sphereB = b is SphereShape;
        if (!sphereA && !sphereB) return true;
        // The simulation's order: the lower shape id first.
        if (b.ShapeId < a.ShapeId)
        {
            (a, b) = (b, a);
            (sphereA, sphereB) = (sphereB, sphereA);
        }
        JBody bodyA = a.RigidBody, bodyB = b.RigidBody;
        ref RigidBodyData da = ref bodyA.Data;
        ref RigidBodyData db = ref bodyB.Data;
        // What the simulation skips anyway.
        if ((!da.IsActive && !db.IsActive) || (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic)) return false;
        if (bodyA.EnableCcd || bodyB.EnableCcd) return true;

        Outcome outcome;
        JVector pointA, pointB, normal;
        float depth;
        if (sphereA && sphereB)
        {
            outcome = SphereSphere(da.Position, ((SphereShape)a).Radius, db.Position, ((SphereShape)b).Radius, out pointA, out pointB, out normal, out depth);
        }
        else if (sphereA && b is BoxShape boxB)
        {
            outcome = SphereBox(da.Position, ((SphereShape)a).Radius, db.Position, db.Orientation, boxB.Size * 0.5f, out pointA, out pointB, out normal, out depth);
        }
        else if (sphereB && a is BoxShape boxA)
        {
            // Found from the sphere's side, then turned round to the pair's order.
            outcome = SphereBox(db.Position, ((SphereShape)b).Radius, da.Position, da.Orientation, boxA.Size * 0.5f, out pointB, out pointA, out normal, out depth);
            normal = -normal;
        }
        else
        {
            return true;
        }

        if (outcome == Outcome.Undecided) return true;
        if (outcome == Outcome.Touching && world.Filter.Filter(a, b, ref pointA, ref pointB, ref normal, ref depth))
            world.Simulation.RegisterContact(a.ShapeId, b.ShapeId, bodyA, bodyB, pointA, pointB, normal);
        return false;
    }

    internal enum Outcome
    {
        Apart,
        Touching,
        Undecided,
    }

    /// <summary>
    /// Two spheres. The normal points from A to B; each point is the one of its sphere deepest
    /// inside the other; depth is how far they overlap.
    /// </summary>
    internal static Outcome SphereSphere(in JVector centreA, float radiusA, in JVector centreB, float radiusB,
        out JVector pointA, out JVector pointB, out JVector normal, out float depth)
    {
        JVector d = centreB - centreA;
        float reach = radiusA + radiusB;
        float distance2 = d.LengthSquared();
        pointA = pointB = normal = JVector.Zero;
        depth = 0f;
        float far = reach + Undecided;
        if (distance2 > far * far) return Outcome.Apart;
        float distance = MathF.Sqrt(distance2);
        if (distance > reach - Undecided || distance < Undecided) return Outcome.Undecided;
        normal = d * (1f / distance);
        pointA = centreA + normal * radiusA;
        pointB = centreB - normal * radiusB;
        depth = reach - distance;
        return Outcome.Touching;
    }

    /// <summary>
    /// A sphere (A) and a box (B) of half extents <paramref name="half"/>, as
    /// <see cref="SphereSphere"/>. A sphere whose centre is inside the box is undecided: which
    /// face pushes it out is the general test's to say.
    /// </summary>
    internal static Outcome SphereBox(in JVector centre, float radius, in JVector boxCentre, in JQuaternion boxOrientation, in JVector half,
        out JVector pointA, out JVector pointB, out JVector normal, out float depth)
    {
        pointA = pointB = normal = JVector.Zero;
        depth = 0f;
        JVector.ConjugatedTransform(centre - boxCentre, boxOrientation, out JVector local);
        var nearest = new JVector(
            Math.Clamp(local.X, -half.X, half.X),
            Math.Clamp(local.Y, -half.Y, half.Y),
            Math.Clamp(local.Z, -half.Z, half.Z));
        JVector d = local - nearest; // from the box's surface to the centre
        float distance2 = d.LengthSquared();
        float far = radius + Undecided;
        if (distance2 > far * far) return Outcome.Apart;
        float distance = MathF.Sqrt(distance2);
        if (distance > radius - Undecided || distance < Undecided) return Outcome.Undecided;
        JVector.Transform(d * (-1f / distance), boxOrientation, out normal); // sphere to box
        JVector.Transform(nearest, boxOrientation, out JVector surface);
        pointB = boxCentre + surface;
        pointA = centre + normal * radius;
        depth = radius - distance;
        return Outcome.Touching;
    }
}
