using Sizzle.Engine.Hosting;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Physics;

/// <summary>
/// Hands contact and trigger callbacks to the enabled behaviours of a collider's object, and of
/// its body's object when that is another one. A failing callback is logged and the rest still run.
/// </summary>
internal sealed class PhysicsEvents
{
    private readonly GameHost host;
    private readonly List<Behaviour> scratch = new();

    public PhysicsEvents(GameHost host) => this.host = host;

    public enum Kind
    {
        CollisionEnter,
        CollisionExit,
        TriggerEnter,
        TriggerExit,
    }

    public void Send(Collider self, Kind kind, Collision? collision, Collider other)
    {
        if (self.SceneObject is null || self.SceneObject.IsDestroyed) return;
        SendTo(self.SceneObject, kind, collision, other);
        RigidBody? body = self.state?.Owner;
        if (body is not null && !ReferenceEquals(body.SceneObject, self.SceneObject) && !body.SceneObject.IsDestroyed)
            SendTo(body.SceneObject, kind, collision, other);
    }

    private void SendTo(SceneObject target, Kind kind, Collision? collision, Collider other)
    {
        int start = scratch.Count;
        scratch.AddRange(target.Behaviours);
        try
        {
            for (int i = start; i < scratch.Count; i++)
            {
                Behaviour b = scratch[i];
                if (!b.IsActiveAndEnabled) continue;
                try
                {
                    switch (kind)
                    {
                        case Kind.CollisionEnter: b.OnCollisionEnter(collision!); break;
                        case Kind.CollisionExit: b.OnCollisionExit(collision!); break;
                        case Kind.TriggerEnter: b.OnTriggerEnter(other); break;
                        default: b.OnTriggerExit(other); break;
                    }
                }
                catch (Exception e)
                {
                    host.Log.Exception(e, $"{b.GetType().Name}.{kind} on {b.Name} failed");
                }
            }
        }
        finally
        {
            scratch.RemoveRange(start, scratch.Count - start);
        }
    }
}
