using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;

namespace Sizzle.Engine.Physics;

/// <summary>Holds the two bodies together at the anchor with their relative rotation frozen.</summary>
public sealed class FixedJoint : Joint
{
    private protected override void CreateConstraints(World world, Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b, Vector3 worldAnchor, List<Constraint> into)
    {
        BallSocket socket = world.CreateConstraint<BallSocket>(a, b);
        socket.Initialize(worldAnchor.ToJ());
        into.Add(socket);
        FixedAngle angle = world.CreateConstraint<FixedAngle>(a, b);
        angle.Initialize();
        into.Add(angle);
    }
}
