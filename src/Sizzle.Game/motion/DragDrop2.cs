using Sizzle.Engine.Input;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;

/// <summary>
/// Drags an object across a fixed plane with one finger: the pointer's point on the plane becomes
/// a goal (grab offset, frozen axes, limits box, settled back onto the plane along z) that the
/// object's goal mover moves towards in the physics step. It reads the pointer itself, or steps
/// switch that off and drive it through <see cref="Grab"/> and <see cref="Release"/>.
/// </summary>
public class DragDrop2 : Behaviour
{
    /// <summary>The drag plane as authored: a point of it and its normal (any length).</summary>
    public struct DragPlane
    {
        public Vector3 dot;
        public Vector3 normal;

        public DragPlane(Vector3 dot, Vector3 normal)
        {
            this.dot = dot;
            this.normal = normal;
        }
    }

    public RigidBodySimpleMove? target;
    public Collider? hitTarget;
    public LayerMask targetMask = LayerMask.DefaultRaycastLayers;
    public float dragMove = 5f;
    public float dragRelease = 10f;
    public float dragRotation = 1f;
    public float smoothnessOnRelease = 1f;
    public bool enableInput = true;
    public bool fullScreenGrab;
    public bool grabFromCenter = true;
    public bool controlRotation;
    public bool gravityOnGrab;
    public bool gravityOnRelease = true;
    public bool returnToOriginalPosition;
    public bool returnToOriginalRotation;
    public Vector3 grabRotation;
    public DragPlane dragPlane;

    /// <summary>
    /// Every goal is clamped into this box. Unset it would be a box of no size at the origin that
    /// pins every goal there, so it starts as good as unlimited.
    /// </summary>
    public Bounds limits = new(Vector3.Zero, new Vector3(2e6f));

    public bool freezeX;
    public bool freezeY;
    public bool freezeZ;

    private Vector3 offset;
    private Vector3 objectGoalPos;
    private Plane plane;
    private Vector3 originPos;
    // Nothing ever sets the return rotation: a return with rotation turns the object upright, to (0, 0, 0).
    private Vector3 originRotation = Vector3.Zero;

    /// <summary>True from grab start to release.</summary>
    public bool grabbing { get; private set; }

    /// <summary>The working drag plane, built by <see cref="SetUp"/>.</summary>
    public Plane publicPlane => plane;

    public Camera? cameraSource => MainCamera;

    public event Action<DragDrop2>? onGrabStart;
    public event Action<DragDrop2>? onGrabEnd;

    protected override void Start()
    {
        if (target is not null && target.rigidBody is not null) SetUp(target.rigidBody.Transform.Position);
    }

    /// <summary>Builds the working plane from <see cref="dragPlane"/> and makes <paramref name="origin"/> the return point.</summary>
    public void SetUp(Vector3 origin)
    {
        plane = Planes.FromNormalAndPoint(dragPlane.normal, dragPlane.dot);
        if (dragMove == 0f) dragMove = 0.001f;
        originPos = origin;
        objectGoalPos = origin;
    }

    public void Grab(Vector3 targetPosition, bool restart = false)
    {
        if (restart)
        {
            grabbing = false;
            Drag(targetPosition);
        }
        else if (grabbing)
        {
            Dragging(targetPosition);
        }
        else
        {
            Drag(targetPosition);
        }
    }

    public void Release()
    {
        if (grabbing) Stop();
    }

    public Vector3 GetInputPosition() => GetInputPosition(plane, cameraSource);

    /// <summary>The ray from <paramref name="camera"/> through the pointer's screen position, met with <paramref name="plane"/>.</summary>
    public static Vector3 GetInputPosition(Plane plane, Camera? camera)
    {
        Pointer? pointer = camera?.Host?.Pointer;
        if (camera is null || pointer is null) return Vector3.Zero;
        Ray ray = camera.ScreenPointToRay(pointer.Position);
        return MeetPlane(ray.Origin, ray.Direction, plane);
    }

    /// <summary>The point at the signed distance along the ray where it crosses the plane; a parallel ray gives its origin.</summary>
    internal static Vector3 MeetPlane(Vector3 origin, Vector3 unitDirection, Plane plane)
    {
        float nu = Vector3.Dot(plane.Normal, unitDirection);
        float t = nu == 0f ? 0f : (-Vector3.Dot(origin, plane.Normal) - plane.D) / nu;
        return origin + unitDirection * t;
    }

    protected override void Update()
    {
        if (!enableInput) return;
        Pointer pointer = Game.Pointer;
        if (pointer.Pressed && (fullScreenGrab || PressHitsTarget(pointer)))
        {
            Vector3 p = GetInputPosition();
            grabbing = false;
            Drag(p);
        }
        if (!grabbing) return;
        if (pointer.Held) Grab(GetInputPosition(), false);
        else Stop();
    }

    private bool PressHitsTarget(Pointer pointer)
    {
        Camera? cam = cameraSource;
        if (cam is null || hitTarget is null) return false;
        Ray ray = cam.ScreenPointToRay(pointer.Position);
        return Game.Physics.Raycast(ray, out RaycastHit hit, float.PositiveInfinity, targetMask) && ReferenceEquals(hit.Collider, hitTarget);
    }

    private void Drag(Vector3 to)
    {
        grabbing = true;
        onGrabStart?.Invoke(this);
        if (target is not null)
        {
            target.dragMovement = dragMove;
            target.dragRotation = dragRotation;
            target.directionChangeSmoothness = 1f;
            target.controlRotation = controlRotation;
        }
        offset = Vector3.Zero;
        objectGoalPos = GoalOperations(to);
        if (!grabFromCenter && target?.rigidBody is { } body) offset = body.Position - to;
    }

    private void Dragging(Vector3 to)
    {
        objectGoalPos = GoalOperations(to);
        target?.MoveTo(objectGoalPos, grabRotation, gravityOnGrab);
    }

    private Vector3 GoalOperations(Vector3 goal)
    {
        Vector3 p = goal + offset;
        if (target?.rigidBody is { } body)
        {
            Vector3 now = body.Transform.Position;
            if (freezeX) p.X = now.X;
            if (freezeY) p.Y = now.Y;
            if (freezeZ) p.Z = now.Z;
        }
        Vector3 min = limits.Min, max = limits.Max;
        p = new Vector3(Math.Clamp(p.X, min.X, max.X), Math.Clamp(p.Y, min.Y, max.Y), Math.Clamp(p.Z, min.Z, max.Z));
        Vector3 along = plane.GetSide(p) ? new Vector3(0, 0, -1) : new Vector3(0, 0, 1);
        return MeetPlane(p, along, plane);
    }

    private void Stop()
    {
        grabbing = false;
        if (target is not null)
        {
            target.dragMovement = dragRelease;
            if (returnToOriginalPosition)
            {
                objectGoalPos = originPos;
                target.directionChangeSmoothness = smoothnessOnRelease;
                if (returnToOriginalRotation) target.MoveTo(originPos, originRotation, gravityOnRelease);
                else target.MoveTo(originPos, gravityOnRelease);
            }
            else
            {
                target.Sleep(gravityOnRelease);
            }
        }
        onGrabEnd?.Invoke(this);
    }
}
