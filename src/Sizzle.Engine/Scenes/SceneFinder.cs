/*
 * Searches walk each scene's roots depth-first, a parent before its children, and do not descend
 * below an object that is switched off. Single finds stop at the first match, while the collecting
 * ones append to the caller's list without clearing it. No index is kept, so each call walks the
 * trees afresh and sees their current state.
 */
namespace Sizzle.Engine.Scenes;

/// <summary>
/// Finds over one host's loaded scenes and the roots kept across loads, in that order: by
/// behaviour type, by name and by tag, active objects only.
/// </summary>
internal sealed class SceneFinder
{
    private readonly SceneManager scenes;

    internal SceneFinder(SceneManager scenes) => this.scenes = scenes;

    public T? FindFirstObjectByType<T>() where T : class
    {
        // Follows the order of AllScenes by hand, without allocating its iterator. A change to
        // that order has to be repeated here.
        IReadOnlyList<Scene> loaded = scenes.LoadedScenes;
        for (int i = 0; i < loaded.Count; i++)
        {
            T? found = FindIn<T>(loaded[i]);
            if (found is not null) return found;
        }
        return FindIn<T>(scenes.KeptScene);
    }

    private static T? FindIn<T>(Scene s) where T : class
    {
        var roots = s.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            T? found = roots[i].GetBehaviourInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void FindObjectsByType<T>(List<T> results) where T : class
    {
        foreach (Scene s in scenes.AllScenes())
        {
            foreach (SceneObject root in s.Roots) root.GetBehavioursInChildren(results);
        }
    }

    public SceneObject? FindObject(string name)
    {
        foreach (Scene s in scenes.AllScenes())
        {
            foreach (SceneObject root in s.Roots)
            {
                SceneObject? f = FindActiveByName(root, name);
                if (f is not null) return f;
            }
        }
        return null;
    }

    private static SceneObject? FindActiveByName(SceneObject o, string name)
    {
        // Testing the object's own switch is enough, since the walk comes down from the root and
        // has already stopped at any ancestor that is off. An active child of an inactive parent
        // is therefore not found.
        if (!o.ActiveSelf) return null;
        // Names are compared exactly, case included, so "Door" does not match "door".
        if (o.Name == name) return o;
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            SceneObject? f = FindActiveByName(o.Transform.GetChild(i).SceneObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    public void FindWithTag(string tag, List<SceneObject> results)
    {
        foreach (Scene s in scenes.AllScenes())
        {
            foreach (SceneObject root in s.Roots) CollectTag(root, tag, results);
        }
    }

    private static void CollectTag(SceneObject o, string tag, List<SceneObject> results)
    {
        if (!o.ActiveSelf) return;
        // A match does not end the descent: tagged objects below a tagged one are added too, after
        // it.
        if (o.Tag == tag) results.Add(o);
        for (int i = 0; i < o.Transform.ChildCount; i++) CollectTag(o.Transform.GetChild(i).SceneObject, tag, results);
    }

    /// <summary>Every object of the loaded scenes, depth-first, for tools such as the renderer.</summary>
    public void VisitLiveObjects(Action<SceneObject> visit)
    {
        // The callback must not unload a scene, because that changes the list being enumerated and
        // the next step would throw. Asking for a load is fine, as it is only queued.
        foreach (Scene s in scenes.AllScenes())
        {
            var roots = s.Roots;
            for (int i = 0; i < roots.Count; i++) Visit(roots[i], visit);
        }
    }

    private static void Visit(SceneObject o, Action<SceneObject> visit)
    {
        if (!o.ActiveSelf) return;
        visit(o);
        // The child count is read after the callback has run, so children it adds to this object
        // are visited as well.
        for (int i = 0; i < o.Transform.ChildCount; i++) Visit(o.Transform.GetChild(i).SceneObject, visit);
    }
}
