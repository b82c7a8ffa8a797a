/*
 * Drives a body from stored goal fields and a sleeping flag: the MoveTo overloads write the goal
 * and clear the flag, and FixedUpdate does the moving. Each waking step measures what is left to
 * the goal, then brakes or hands over to PhysicsMovement or KinematicMovement. Braking and the
 * physics path both go through ChangeVelocity, which also turns the body. Awake leaves the
 * component asleep, so the body is not driven before the first MoveTo.
 */
using Sizzle.Engine.Physics;

/// <summary>
/// Steers one rigid body towards a goal position and, optionally, a goal rotation, once per physics
/// step: by velocity (the body still collides and may fall) or, with <see cref="isKinematic"/>, by
/// position moves. It leans the body into its motion, brakes within <see cref="goalThreshold"/> of
/// the goal and may then sleep, after which it leaves the body alone. Goals are asked for with
/// <c>MoveTo</c>; the next physics step acts on them.
/// </summary>
public class RigidBodySimpleMove : Behaviour
{
    public RigidBody? rigidBody;
    /// <summary>
    /// A divisor of the speed, so larger is slower and zero is not usable; dragRotation divides the
    /// turning rate likewise.
    /// </summary>
    public float dragMovement = 1f;
    public float dragRotation = 1f;
    /// <summary>
    /// The inverse is the share of the new velocity taken each step: 1 adopts it at once, 4 takes a
    /// quarter.
    /// </summary>
    public float directionChangeSmoothness = 1f;
    public float responsiveRotationMagnitude = 0f;
    public float goalThreshold = 0.01f;
    public float restSpeed = 10f;
    public bool controlRotation = true;
    public bool sleepOnGoal = false;
    public bool isKinematic = false;

    /// <summary>
    /// Euler angles; the MoveTo overloads without a rotation leave the previous ones in force.
    /// </summary>
    private Vector3 goalRotation;
    private Vector3 goalPos;
    private Vector3 velocity;
    private Vector3 movementDelta;
    private Vector3 kinematicVelocity;

    public Collider? collider { get; private set; }
    public bool moving { get; private set; }
    public bool sleeping { get; private set; }

    public event Action<RigidBodySimpleMove>? onMoveStart;
    public event Action<RigidBodySimpleMove>? onMoveEnd;

    /// <summary>
    /// Needs a body assigned or found in Awake; the plain MoveTo does not read it, but a waking
    /// physics step does.
    /// </summary>
    private RigidBody Body => rigidBody!;

    private float FixedStep => Game.Clock.FixedDeltaTime;

    protected override void Awake()
    {
        if (rigidBody is null) rigidBody = SceneObject.GetBehaviour<RigidBody>();
        collider = SceneObject.GetBehaviour<Collider>();
        goalPos = rigidBody is not null ? rigidBody.Position : Transform.Position;
        sleeping = true;
    }

    public void MoveTo(Vector3 target)
    {
        goalPos = target;
        sleeping = false;
    }

    public void MoveTo(Vector3 target, bool useGravity)
    {
        Body.UseGravity = useGravity;
        goalPos = target;
        sleeping = false;
    }

    public void MoveTo(Vector3 target, Vector3 targetRotation)
    {
        goalRotation = targetRotation;
        goalPos = target;
        sleeping = false;
    }

    public void MoveTo(Vector3 target, Vector3 targetRotation, bool useGravity)
    {
        goalRotation = targetRotation;
        Body.UseGravity = useGravity;
        goalPos = target;
        sleeping = false;
    }

    public void Sleep()
    {
        // The body's velocity is not cleared, so it coasts or falls on from here, and onMoveEnd is
        // not raised.
        moving = false;
        sleeping = true;
    }

    public void Sleep(bool useGravity)
    {
        Body.UseGravity = useGravity;
        moving = false;
        sleeping = true;
    }

    protected override void FixedUpdate()
    {
        if (sleeping) return;
        movementDelta = goalPos - Body.Position;
        // The distance includes height, even while gravity owns the vertical motion.
        if (movementDelta.Length() < goalThreshold)
        {
            onMoveEnd?.Invoke(this);
            moving = false;
            // The blend grows with the step: at 0.02 s and a restSpeed of 10 it is 0.2 per step.
            Vector3 braked = MathX.Slerp(Body.Velocity, Vector3.Zero, FixedStep * restSpeed);
            ChangeVelocity(braked, Body.UseGravity, controlRotation);
            if (sleepOnGoal) sleeping = true;
            return;
        }
        // MoveTo leaves moving as it is, so a new goal given on the way does not raise onMoveStart
        // again.
        if (!moving) onMoveStart?.Invoke(this);
        moving = true;
        if (isKinematic) KinematicMovement();
        else PhysicsMovement();
    }

    private void PhysicsMovement()
    {
        // Speed is proportional to the distance left, so the body slows as it nears: 2 units away
        // with a dragMovement of 20 gives 4 units per second.
        velocity = movementDelta * (40f / dragMovement);
        ChangeVelocity(velocity, Body.UseGravity, controlRotation);
    }

    private void ChangeVelocity(Vector3 velocity, bool gravity, bool rotation)
    {
        // With gravity on, the vertical motion stays gravity's.
        var commanded = new Vector3(velocity.X, gravity ? Body.Velocity.Y : velocity.Y, velocity.Z);
        Body.Velocity = MathX.Slerp(Body.Velocity, commanded, 1f / directionChangeSmoothness);
        if (!rotation) return;
        // Spin picked up from contacts would otherwise add to the turn commanded below.
        Body.AngularVelocity = Vector3.Zero;
        // The cross product is level and at right angles to the motion, so vertical speed adds no
        // lean: velocity (5, 0, 0) with a magnitude of 2 adds −10 to the Z angle.
        Vector3 goalAngles = goalRotation + Vector3.Cross(MathX.Up, Body.Velocity) * responsiveRotationMagnitude;
        Body.MoveRotation(Rotation.Slerp(Body.Rotation, Rotation.Euler(goalAngles), FixedStep / (dragRotation / 10f)));
    }

    private void KinematicMovement()
    {
        float step = FixedStep;
        Vector3 v = movementDelta / step / dragMovement;
        // The step cancels out, leaving distance × 5 / dragMovement: 2 units at a drag of 1 give
        // 10 units per second.
        v *= step * 5f;
        velocity = v;
        // The smoothed velocity is kept here between steps, because this path moves the body by
        // position and does not read its velocity.
        kinematicVelocity = MathX.Slerp(kinematicVelocity, v, 1f / directionChangeSmoothness);
        Body.MovePosition(Body.Position + kinematicVelocity * step);
        if (!controlRotation) return;
        Vector3 goalAngles = goalRotation + Vector3.Cross(MathX.Up, kinematicVelocity) * responsiveRotationMagnitude;
        Body.MoveRotation(Rotation.Slerp(Body.Rotation, Rotation.Euler(goalAngles), step / (dragRotation / 10f)));
    }
}
