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
        host.Scenes.ScheduleDestroy(obj, delaySeconds);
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

    /// <summary>The first live behaviour of type <typeparamref name="T"/> on an active object in the loaded scenes of the current host.</summary>
    public static T? FindFirstObjectByType<T>() where T : class
        => GameHost.Current?.Scenes.FindFirstObjectByType<T>();

    public static void FindObjectsByType<T>(List<T> results) where T : class
    {
        results.Clear();
        GameHost.Current?.Scenes.FindObjectsByType(results);
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>
    /// True for a reference that is set and not destroyed, and that belongs to the host running on
    /// this thread (or to no host, as templates do). Everything else counts as none.
    /// </summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return false;
        GameHost? host = obj.Host;
        return host is null || ReferenceEquals(host, GameHost.Current);
    }
}
