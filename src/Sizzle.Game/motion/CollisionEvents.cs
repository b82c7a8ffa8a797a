/*
 * Lets code elsewhere subscribe to one object's physics callbacks: each override hands its
 * argument to the matching event within the same call, keeping no state.
 */
using Sizzle.Engine.Physics;

/// <summary>Re-publishes its object's trigger and contact callbacks as events, with the object as sender.</summary>
public class CollisionEvents : Behaviour
{
    /// <summary>
    /// The sender lets one handler serve several objects and tell them apart.
    /// </summary>
    public event Action<SceneObject, Collider>? onTriggerEnter;
    public event Action<SceneObject, Collider>? onTriggerExit;
    public event Action<SceneObject, Collision>? onCollisionEnter;
    public event Action<SceneObject, Collision>? onCollisionExit;

    /// <summary>
    /// Without subscribers the event is null and nothing happens; a subscriber that throws stops
    /// the later ones.
    /// </summary>
    protected override void OnTriggerEnter(Collider other) => onTriggerEnter?.Invoke(SceneObject, other);

    protected override void OnTriggerExit(Collider other) => onTriggerExit?.Invoke(SceneObject, other);

    protected override void OnCollisionEnter(Collision collision) => onCollisionEnter?.Invoke(SceneObject, collision);

    protected override void OnCollisionExit(Collision collision) => onCollisionExit?.Invoke(SceneObject, collision);
}
