using System.Numerics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests.Fluids.Scene;

/// <summary>Moves its kinematic body at a set velocity in every physics step.</summary>
internal sealed class KinematicSlide : Behaviour
{
    public Vector3 velocity;

    protected internal override void FixedUpdate()
    {
        RigidBody body = SceneObject.GetBehaviour<RigidBody>()!;
        body.MovePosition(body.Position + velocity * Game.Clock.FixedDeltaTime);
    }
}
