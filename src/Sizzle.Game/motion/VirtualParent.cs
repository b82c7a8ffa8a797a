/// <summary>
/// Follows another object's position and rotation as if it were its child, without being one: the
/// offset is captured at creation as a world-space vector and turned with the object from then on.
/// </summary>
public class VirtualParent : Behaviour
{
    public Transform? parent;
    public Vector3 localPosition;
    public Quaternion localRotation = Quaternion.Identity;

    protected override void Awake()
    {
        if (parent is null) return;
        localRotation = Rotation.FromToRotation(parent.Forward, Transform.Forward);
        localPosition = Transform.Position - parent.Position;
    }

    protected override void Update()
    {
        if (parent is null) return;
        Transform.Rotation = parent.Rotation * localRotation;
        Transform.Position = parent.Position + Vector3.Transform(localPosition, Transform.Rotation);
    }
}
