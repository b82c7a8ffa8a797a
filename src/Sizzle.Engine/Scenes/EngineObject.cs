using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Sizzle.Engine.Hosting;

namespace Sizzle.Engine.Scenes;

/// <summary>
/// Base of scene objects and behaviours. A destroyed object stays a valid C# reference but counts
/// as gone: test it with <see cref="EngineObjectExtensions.IsAlive"/>, never with a null check alone.
/// </summary>
public abstract class EngineObject
{
    private static int nextId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref nextId);

    public int InstanceId { get; private set; }

    internal void SetInstanceIdFresh() => InstanceId = Interlocked.Increment(ref nextId);

    public abstract string Name { get; set; }

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The host the object lives in; none for templates.</summary>
    public abstract GameHost? Host { get; }

    /// <summary>Destroys the object at the end of the current frame (after the after-update hooks).</summary>
    public static void Destroy(EngineObject? obj) => Destroy(obj, 0f);

    /// <summary>Destroys the object once <paramref name="delaySeconds"/> of scaled game time have passed.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (!obj.IsAlive()) return;
        GameHost? host = obj.Host;
        if (host is null)
        {
            DestroyImmediate(obj);
            return;
        }
        host.Scenes.Lifecycle.ScheduleDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys the object now: its destruction hooks run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!obj.IsAlive()) return;
        switch (obj)
        {
            case SceneObject so:
                so.DestroyNow();
                break;
            case Transform t:
                t.SceneObject.DestroyNow();
                break;
            case Behaviour b:
                b.DestroyNow();
                break;
        }
    }

    /// <summary>Copies a template or a live object into the active scene, keeping the original's pose.</summary>
    public static SceneObject Instantiate(SceneObject original) => ObjectCloner.Instantiate(original, null, null, null, false);

    public static SceneObject Instantiate(Template template) => Instantiate(template.Root);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation)
        => ObjectCloner.Instantiate(original, null, position, rotation, false);

    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation)
        => Instantiate(template.Root, position, rotation);

    /// <summary>Copies under <paramref name="parent"/>; the copy's local pose is the original's.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent)
        => ObjectCloner.Instantiate(original, parent, null, null, false);

    public static SceneObject Instantiate(Template template, Transform? parent) => Instantiate(template.Root, parent);

    /// <summary>Copies under <paramref name="parent"/>, keeping the original's world pose when asked.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent, bool keepWorldPose)
        => ObjectCloner.Instantiate(original, parent, null, null, keepWorldPose);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent)
        => ObjectCloner.Instantiate(original, parent, position, rotation, false, worldPose: true);

    /// <summary>Copies the object that carries <paramref name="behaviour"/> and returns the copy's matching behaviour.</summary>
    public static T Instantiate<T>(T behaviour, Vector3 position, Quaternion rotation) where T : Behaviour
        => ObjectCloner.CounterpartIn(behaviour, Instantiate(behaviour.SceneObject, position, rotation));

    public static T Instantiate<T>(T behaviour, Transform? parent) where T : Behaviour
        => ObjectCloner.CounterpartIn(behaviour, Instantiate(behaviour.SceneObject, parent));

    public static T Instantiate<T>(T behaviour) where T : Behaviour
        => ObjectCloner.CounterpartIn(behaviour, Instantiate(behaviour.SceneObject));

    /// <summary>Keeps the root of this object alive across scene loads.</summary>
    public static void KeepAcrossLoads(EngineObject obj)
    {
        SceneObject? so = obj switch
        {
            SceneObject s => s,
            Behaviour b => b.SceneObject,
            _ => null,
        };
        if (so is null || !so.IsAlive()) return;
        so.Host?.Scenes.KeepAcrossLoads(so.Transform.Root.SceneObject);
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>True for a reference that is set and not destroyed; everything else counts as none.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>
    /// <see cref="IsAlive"/>, and the object belongs to <paramref name="host"/> (or to no host, as
    /// templates do): a reference kept from another host — a static field shared by hosts side by
    /// side — counts as none.
    /// </summary>
    public static bool IsAliveIn([NotNullWhen(true)] this EngineObject? obj, GameHost? host)
    {
        if (obj is null || obj.IsDestroyed) return false;
        GameHost? own = obj.Host;
        return own is null || ReferenceEquals(own, host);
    }
}
