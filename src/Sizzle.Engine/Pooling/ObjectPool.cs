using System.Numerics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Pooling;

/// <summary>
/// Copies of one template made ahead of time and handed out on request. Rules:
/// - <see cref="Preload"/> makes copies at the root of the active scene, lets their creation hooks
///   run (and their enable and disable hooks once), then switches them off: everything a copy
///   builds for itself when it is created is built then, not at the spawn.
/// - <see cref="Spawn"/> takes a waiting copy, places it and switches it on at the scene root, which
///   runs only its enable hooks; when none waits it makes a new one (the pool grows). Taking a
///   waiting copy allocates nothing in the pool itself.
/// - A spawned copy belongs to the caller: it may keep it, destroy it, or give it back with
///   <see cref="Return"/>, which switches it off and makes it wait again.
/// - Copies destroyed while waiting (with their scene, say) are dropped when they come up.
/// </summary>
public sealed class ObjectPool
{
    private readonly Stack<SceneObject> waiting;

    public ObjectPool(Template template, int capacity = 16)
    {
        ArgumentNullException.ThrowIfNull(template);
        Template = template;
        waiting = new Stack<SceneObject>(Math.Max(1, capacity));
    }

    public Template Template { get; }

    /// <summary>Copies waiting to be spawned (some may have been destroyed since).</summary>
    public int Waiting => waiting.Count;

    /// <summary>Copies this pool has made, preloaded or grown.</summary>
    public int Created { get; private set; }

    /// <summary>Makes <paramref name="count"/> more switched-off copies; copies destroyed while waiting are dropped first.</summary>
    public void Preload(int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, "A pool cannot preload a negative number of copies.");
        DropDestroyed();
        waiting.EnsureCapacity(waiting.Count + count);
        for (int i = 0; i < count; i++)
        {
            SceneObject copy = MakeCopy();
            copy.SetActive(false);
            waiting.Push(copy);
        }
    }

    /// <summary>An active copy at <paramref name="position"/> and <paramref name="rotation"/>, at the root of its scene.</summary>
    public SceneObject Spawn(Vector3 position, Quaternion rotation)
    {
        while (waiting.TryPop(out SceneObject? copy))
        {
            if (copy.IsDestroyed || copy.Scene is null) continue;
            if (copy.Transform.Parent is not null) copy.Transform.SetParent(null, false);
            copy.Transform.SetPositionAndRotation(position, rotation);
            copy.SetActive(true);
            return copy;
        }
        SceneObject grown = MakeCopy();
        grown.Transform.SetPositionAndRotation(position, rotation);
        return grown;
    }

    /// <summary>Switches <paramref name="copy"/> off and lets it be spawned again. A destroyed or already waiting copy is refused.</summary>
    public bool Return(SceneObject copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        if (copy.IsDestroyed || !copy.ActiveSelf) return false;
        copy.SetActive(false);
        if (copy.Transform.Parent is not null) copy.Transform.SetParent(null, true);
        waiting.Push(copy);
        return true;
    }

    private SceneObject MakeCopy()
    {
        SceneObject copy = EngineObject.Instantiate(Template.Root, Vector3.Zero, Quaternion.Identity);
        Created++;
        return copy;
    }

    private void DropDestroyed()
    {
        if (waiting.Count == 0) return;
        SceneObject[] alive = waiting.Where(c => !c.IsDestroyed && c.Scene is not null).Reverse().ToArray();
        waiting.Clear();
        foreach (SceneObject c in alive) waiting.Push(c);
    }
}
