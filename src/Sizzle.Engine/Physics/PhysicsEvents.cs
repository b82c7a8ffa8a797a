/*
 * Answers two questions about a collider pair's callbacks: whether anything would receive them,
 * and who gets them. AnyoneListens is a static check on behaviour types, with the reflection
 * result cached per type, and it ignores whether a behaviour is enabled. Send delivers one event
 * to one side of the pair, first on the collider's object and then on its body's, through SendTo,
 * which walks a snapshot of the behaviours.
 */
using System.Collections.Concurrent;
using System.Reflection;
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
    /// <summary>
    /// Used as a stack by SendTo: each call appends its snapshot at the end and cuts it off again,
    /// so nested sends share one list without allocating.
    /// </summary>
    private readonly List<Behaviour> scratch = new();

    public PhysicsEvents(GameHost host) => this.host = host;

    public enum Kind
    {
        CollisionEnter,
        CollisionExit,
        TriggerEnter,
        TriggerExit,
    }

    private static readonly ConcurrentDictionary<Type, (bool Contacts, bool Triggers)> listeners = new();

    /// <summary>Whether anything on the collider's object (or its body's) overrides a contact (or trigger) hook.</summary>
    public static bool AnyoneListens(Collider c, bool contacts)
    {
        if (c.SceneObject is null || c.SceneObject.IsDestroyed) return false;
        if (Listens(c.SceneObject, contacts)) return true;
        RigidBody? body = c.state?.Owner;
        return body is not null && !ReferenceEquals(body.SceneObject, c.SceneObject) && Listens(body.SceneObject, contacts);
    }

    private static bool Listens(SceneObject o, bool contacts)
    {
        var list = o.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            // Reflection runs once per concrete type; contacts and triggers are cached as separate
            // flags, and overriding either the enter or the exit hook sets the flag.
            var (c, t) = listeners.GetOrAdd(list[i].GetType(), static type => (
                Overrides(type, nameof(Behaviour.OnCollisionEnter)) || Overrides(type, nameof(Behaviour.OnCollisionExit)),
                Overrides(type, nameof(Behaviour.OnTriggerEnter)) || Overrides(type, nameof(Behaviour.OnTriggerExit))));
            if (contacts ? c : t) return true;
        }
        return false;
    }

    private static bool Overrides(Type type, string name)
    {
        foreach (MethodInfo m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            // GetBaseDefinition ties the method to Behaviour's own virtual slot, so a same-named
            // overload or a "new" method doesn't count, while an override inherited from an
            // intermediate class does.
            if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour)) return true;
        }
        return false;
    }

    public void Send(Collider self, Kind kind, Collision? collision, Collider other)
    {
        if (self.SceneObject is null || self.SceneObject.IsDestroyed) return;
        SendTo(self.SceneObject, kind, collision, other);
        RigidBody? body = self.state?.Owner;
        // Checked after the first delivery, because those callbacks may have destroyed the body's
        // object.
        if (body is not null && !ReferenceEquals(body.SceneObject, self.SceneObject) && !body.SceneObject.IsDestroyed)
            SendTo(body.SceneObject, kind, collision, other);
    }

    private void SendTo(SceneObject target, Kind kind, Collision? collision, Collider other)
    {
        // If an outer call holds entries 0 to 2 and a callback triggers another send, that one
        // starts at 3 and removes only from 3 on, leaving the outer loop's range intact.
        int start = scratch.Count;
        scratch.AddRange(target.Behaviours);
        try
        {
            for (int i = start; i < scratch.Count; i++)
            {
                Behaviour b = scratch[i];
                // Tested just before each call, so a behaviour disabled by an earlier callback in
                // this loop is skipped.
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
