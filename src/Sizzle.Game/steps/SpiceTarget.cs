using Sizzle.Engine.Physics;
using Zorvan.Glosary;

/// <summary>
/// Keeps hand-sprinkled spice: a grain tagged "Spice" that touches this object is judged once
/// (its tag becomes "Untagged") and, about four times in five, frozen onto the "spiceRoot" child.
/// </summary>
public class SpiceTarget : Behaviour
{
    public const string SpiceTag = "Spice";

    private Transform? spiceRoot;

    protected override void Awake()
    {
        var holder = new SceneObject(Glosary.spiceRoot, SceneObject.Scene);
        holder.Transform.SetParent(Transform, true);
        spiceRoot = holder.Transform;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        Collider other = collision.Collider;
        if (!other.CompareTag(SpiceTag)) return;
        other.Tag = SceneObject.Untagged;
        if (Game.Random.Range(0, 101) > 80 || spiceRoot is null) return;
        if (other.AttachedRigidBody is { } body)
        {
            // Off at once: the destruction waits for the end of the frame.
            body.Enabled = false;
            EngineObject.Destroy(body);
        }
        other.Transform.SetParent(spiceRoot, true);
        other.Enabled = false;
        EngineObject.Destroy(other);
    }
}
