using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;

namespace Sizzle.Engine.Physics;

/// <summary>Keeps the anchor points of the two bodies together; they turn freely about it.</summary>
public sealed class BallSocketJoint : Joint
{
    private protected override void CreateConstraints(World world, Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b, Vector3 worldAnchor, List<Constraint> into)
    {
        BallSocket socket = world.CreateConstraint<BallSocket>(a, b);
        socket.Initialize(worldAnchor.ToJ());
        into.Add(socket);
    }
}
