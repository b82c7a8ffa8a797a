using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Physics;

/// <summary>
/// Turns a rigid body by torques so that its up axis points at a target: one controller damps the
/// spin, another pulls up towards the target about the axis up × (target − position).
/// </summary>
public class LookAtController : Behaviour
{
    private readonly Vector3PID angularVelocityController = new(1f, 0f, 0.2f);
    private readonly Vector3PID headingController = new(1f, 0f, 0.01f);

    public RigidBody? rigidbody;
    public Transform? target;

    protected override void FixedUpdate()
    {
        if (rigidbody is null || target is null) return;
        float step = Game.Clock.FixedDeltaTime;

        Vector3 spinError = -rigidbody.AngularVelocity;
        Vector3 damping = angularVelocityController.Update(spinError, step);
        rigidbody.AddTorque(damping, ForceMode.Force);

        Vector3 position = Transform.Position;
        Vector3 toTarget = target.Position - position;
        Vector3 up = Transform.Up;

        // Development views only: what the two controllers are fighting over.
        DebugDraw.Ray(this, position, rigidbody.AngularVelocity * 10f, Sizzle.Engine.Mathematics.Color.Black);
        DebugDraw.Ray(this, position, damping, Sizzle.Engine.Mathematics.Color.Green);
        DebugDraw.Ray(this, position, toTarget, Sizzle.Engine.Mathematics.Color.Magenta);
        DebugDraw.Ray(this, position, up * 15f, Sizzle.Engine.Mathematics.Color.Blue);

        Vector3 headingError = Vector3.Cross(up, toTarget);
        Vector3 heading = headingController.Update(headingError, step);
        rigidbody.AddTorque(heading, ForceMode.Force);
    }
}
