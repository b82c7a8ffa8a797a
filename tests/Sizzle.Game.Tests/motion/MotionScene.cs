using System.Numerics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Game.Tests.motion;

/// <summary>Fixtures for the motion behaviours: a host that steps physics once per frame, and movable bodies.</summary>
internal static class MotionScene
{
    public static TestHost Create() => TestHost.PhysicsStepPerFrame();

    /// <summary>A floating box with a mover; gravity off unless asked.</summary>
    public static RigidBodySimpleMove Mover(Vector3 position, bool gravity = false)
    {
        var o = new SceneObject("moved");
        o.Transform.Position = position;
        o.AddBehaviour<BoxCollider>();
        RigidBody body = o.AddBehaviour<RigidBody>();
        body.UseGravity = gravity;
        return o.AddBehaviour<RigidBodySimpleMove>();
    }

    public static RigidBody Body(this RigidBodySimpleMove mover) => mover.rigidBody!;
}
