using Sizzle.Engine.Input;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;

/// <summary>
/// The older plane drag controller: pressing on the object's collider grabs it, the pointer's
/// point on a drag plane (clamped into a box) becomes the goal, and every physics step the body's
/// velocity is set to reach it; on release the object can glide back to where it started.
/// </summary>
public class DragDrop : Behaviour
{
    public Transform? moveTarget;
    public Collider? hitTarget;
    public RigidBody? rigidBodyTarget;
    public LayerMask targetMask;
    public bool returnToOriginalPosition;
    public float dragMove;
    public float dragRelease;
    public float delayedRotationMagnitude;
    public Vector3 grabRotation;
    public float dragRotation;
    public DragDrop2.DragPlane dragPlane;
    public Bounds limits;

    private Vector3 objectGoalPos;
    private Plane plane;
    private Vector3 originPos;
    private Vector3 velocity;
    private Vector3 movementDelta;
    private bool useGravity;

    public bool grabbing { get; private set; }

    /// <summary>True once a return has arrived; cleared by a grab.</summary>
    public bool sleeping { get; private set; }

    public Camera? cameraSource => MainCamera;

    public event Action<DragDrop>? onGrabStart;
    public event Action<DragDrop>? onGrabEnd;

    protected override void Awake()
    {
        if (moveTarget is not null) SetUp(moveTarget.Position);
    }

    public void SetUp(Vector3 origin)
    {
        hitTarget ??= SceneObject.GetBehaviour<Collider>() ?? SceneObject.GetBehaviourInChildren<Collider>();
        moveTarget ??= Transform;
        if (rigidBodyTarget is not null) useGravity = rigidBodyTarget.UseGravity;
        plane = Planes.FromNormalAndPoint(dragPlane.normal, dragPlane.dot);
        if (dragMove == 0f) dragMove = 0.001f;
        originPos = origin;
        objectGoalPos = origin;
    }

    protected override void Update()
    {
        Pointer pointer = Game.Pointer;
        if (grabbing)
        {
            if (!pointer.Held) Release();
            return;
        }
        if (!pointer.Pressed) return;
        Camera? cam = cameraSource;
        if (cam is null || hitTarget is null) return;
        Ray ray = cam.ScreenPointToRay(pointer.Position);
        if (Game.Physics.Raycast(ray, out RaycastHit hit, float.PositiveInfinity, targetMask) && ReferenceEquals(hit.Collider, hitTarget)) Grab();
    }

    protected override void FixedUpdate()
    {
        RigidBody? body = rigidBodyTarget;
        if (body is null) return;
        float step = Game.Clock.FixedDeltaTime;
        if (grabbing)
        {
            Grabbing();
            body.AngularVelocity = Vector3.Zero;
            Vector3 angles = grabRotation + Vector3.Cross(MathX.Up, body.Velocity) * delayedRotationMagnitude;
            body.MoveRotation(Rotation.Slerp(body.Rotation, Rotation.Euler(angles), step / (dragRotation / 10f)));
        }
        else if (returnToOriginalPosition && !sleeping)
        {
            if (Vector3.DistanceSquared(moveTarget!.Position, originPos) > 1f) Move(originPos, dragRelease);
            else sleeping = true;
        }
    }

    private void Grab()
    {
        grabbing = true;
        sleeping = false;
        onGrabStart?.Invoke(this);
        if (useGravity && rigidBodyTarget is not null) rigidBodyTarget.UseGravity = false;
    }

    private void Release()
    {
        grabbing = false;
        if (returnToOriginalPosition) objectGoalPos = originPos;
        if (useGravity && rigidBodyTarget is not null)
        {
            rigidBodyTarget.UseGravity = true;
            rigidBodyTarget.Velocity += new Vector3(0, -5f, 0);
        }
        onGrabEnd?.Invoke(this);
    }

    private void Grabbing()
    {
        objectGoalPos = GetPlaneIntersection(plane, cameraSource);
        Vector3 min = limits.Min, max = limits.Max;
        objectGoalPos = new Vector3(Math.Clamp(objectGoalPos.X, min.X, max.X), Math.Clamp(objectGoalPos.Y, min.Y, max.Y), Math.Clamp(objectGoalPos.Z, min.Z, max.Z));
        Move(objectGoalPos, dragMove);
    }

    private void Move(Vector3 goal, float drag)
    {
        RigidBody body = rigidBodyTarget!;
        float step = Game.Clock.FixedDeltaTime;
        // A divisor of zero (an unset return speed) would command an infinite velocity; take it
        // as the fastest allowed approach instead, as SetUp does for the drag divisor.
        if (!(drag > 0f)) drag = 0.001f;
        movementDelta = goal - moveTarget!.Position;
        velocity = movementDelta / step / drag;
        if (body.UseGravity) velocity.Y = body.Velocity.Y;
        body.Velocity = velocity;
    }

    private static Vector3 GetPlaneIntersection(Plane plane, Camera? camera) => DragDrop2.GetInputPosition(plane, camera);
}
