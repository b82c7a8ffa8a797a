/*
 * Moves behaviours through their hooks by flags kept on each one: `awoken`, `onEnableCalled`,
 * `startQueued` and `started`. Activation runs Awake, then enabling puts the behaviour on the
 * per-frame lists its hook set asks for and queues its Start. `RunStarts` empties that queue, and
 * the list passes skip anything not yet started. Disabling and destruction undo the registration,
 * and delayed destructions wait in a queue checked against scaled game time. User code can
 * re-enter nearly every step, so flags are set before the hook they guard.
 */
using Sizzle.Engine.Hosting;

namespace Sizzle.Engine.Scenes;

/// <summary>
/// The lifecycle of every behaviour of one host's scenes: creation and enable hooks as objects
/// come alive, the per-frame hook lists, the first-frame queue, disabling, destruction (at once
/// or when due) and the pause broadcast. A hook that throws is logged and the pass goes on.
/// </summary>
internal sealed class BehaviourLifecycle
{
    /// <summary>
    /// Indexes into `Behaviour.listSlots`, which holds three entries; another list needs a longer
    /// array there, in the field initialiser and in `CloneShallow`.
    /// </summary>
    internal const int UpdateSlot = 0, LateSlot = 1, FixedSlot = 2;

    private readonly GameHost host;
    private readonly SceneManager scenes;
    private readonly BehaviourList updateList = new(UpdateSlot);
    private readonly BehaviourList lateList = new(LateSlot);
    private readonly BehaviourList fixedList = new(FixedSlot);
    private readonly List<Behaviour> pendingStart = new();
    /// <summary>
    /// Holds the behaviours being started, so that hooks can add to `pendingStart` while this list
    /// is enumerated.
    /// </summary>
    private readonly List<Behaviour> startBatch = new();
    private readonly List<(EngineObject Obj, double Due, long Frame)> destroyQueue = new();

    internal BehaviourLifecycle(GameHost host, SceneManager scenes)
    {
        this.host = host;
        this.scenes = scenes;
    }

    internal void OnActivationChanged(SceneObject obj, bool wasLive)
    {
        bool isLive = obj.IsLive;
        if (isLive == wasLive) return;
        if (isLive) ActivateTree(obj);
        else DeactivateTree(obj);
    }

    /// <summary>Runs creation and enable hooks for the live part of a tree, parents first.</summary>
    internal void ActivateTree(SceneObject obj)
    {
        if (!obj.IsLive) return;
        var list = obj.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            // The count is read again on each turn, so a behaviour added by a hook is reached too;
            // one already activated passes through its flags unchanged.
            Activate(list[i]);
            if (!obj.IsLive) return; // a hook switched the object off or destroyed it
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            SceneObject child = obj.Transform.GetChild(i).SceneObject;
            if (child.ActiveSelf) ActivateTree(child);
        }
    }

    internal void Activate(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (!b.awoken)
        {
            b.awoken = true;
            Invoke(b, static x => x.Awake(), "Awake");
            // Awake may have destroyed the behaviour or switched its object off; OnEnable then
            // waits for a later activation.
            if (b.IsDestroyed || !b.SceneObject.IsLive) return;
        }
        if (b.Enabled) Enable(b);
    }

    private void Enable(Behaviour b)
    {
        // Keeps OnEnable and OnDisable paired. If Awake turns `Enabled` off and on again, the
        // setter has already come through here, and the call after Awake stops at this line.
        if (b.onEnableCalled) return;
        b.onEnableCalled = true;
        HookSet h = b.hooks;
        // Registration comes before OnEnable: if that hook disables the behaviour, `Disable` finds
        // the entries and removes them. Registering afterwards would leave a disabled behaviour on
        // the lists.
        if ((h & HookSet.Update) != 0) updateList.Add(b);
        if ((h & HookSet.LateUpdate) != 0) lateList.Add(b);
        if ((h & HookSet.FixedUpdate) != 0) fixedList.Add(b);
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            pendingStart.Add(b);
        }
        Invoke(b, static x => x.OnEnable(), "OnEnable");
    }

    /// <summary>
    /// Leaves any entry in `pendingStart` alone; `RunStarts` checks the state again and drops it.
    /// </summary>
    private void Disable(Behaviour b)
    {
        if (!b.onEnableCalled) return;
        b.onEnableCalled = false;
        updateList.Remove(b);
        lateList.Remove(b);
        fixedList.Remove(b);
        Invoke(b, static x => x.OnDisable(), "OnDisable");
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.Enabled) Enable(b);
        else Disable(b);
    }

    /// <summary>
    /// Children go before their parents, the reverse of activation. Routines are stopped here but
    /// not in `Disable`, because a behaviour that is merely disabled keeps them.
    /// </summary>
    private void DeactivateTree(SceneObject obj)
    {
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            SceneObject child = obj.Transform.GetChild(i).SceneObject;
            if (child.ActiveSelf) DeactivateTree(child);
        }
        var list = obj.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            Behaviour b = list[i];
            b.StopAllRoutines();
            Disable(b);
        }
    }

    internal void DestroyObjectTree(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        bool live = obj.IsLive;
        // Each destroyed child leaves its parent's list, and hooks may remove more, hence the
        // backward walk and the repeated bounds check.
        for (int i = obj.Transform.ChildCount - 1; i >= 0; i--)
        {
            if (i < obj.Transform.ChildCount) DestroyObjectTree(obj.Transform.GetChild(i).SceneObject);
        }
        var list = obj.Behaviours;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i < list.Count) FinishBehaviour(list[i], live);
        }
        obj.IsDestroyed = true;
        obj.Transform.IsDestroyed = true;
        Transform? parent = obj.Transform.Parent;
        if (parent is not null) parent.RemoveChildForDestroy(obj.Transform);
        else obj.Scene?.RemoveRoot(obj);
    }

    internal void DestroyBehaviour(Behaviour b)
    {
        FinishBehaviour(b, b.SceneObject.IsLive);
        b.SceneObject.RemoveBehaviour(b);
    }

    /// <summary>
    /// On an object that is not live, OnDisable is skipped and only the list entries go. OnDestroy
    /// runs only for a behaviour that had its Awake.
    /// </summary>
    private void FinishBehaviour(Behaviour b, bool live)
    {
        if (b.IsDestroyed) return;
        b.StopAllRoutines();
        if (live) Disable(b);
        else
        {
            updateList.Remove(b);
            lateList.Remove(b);
            fixedList.Remove(b);
        }
        b.IsDestroyed = true;
        if (b.awoken) Invoke(b, static x => x.OnDestroy(), "OnDestroy");
    }

    internal void ScheduleDestroy(EngineObject obj, float delaySeconds)
    {
        // A negative delay counts as zero. At game time 10, a delay of 0.5 gives 10.5, and a time
        // scale of 0 holds it back.
        double due = host.Clock.TimeAsDouble + Math.Max(0f, delaySeconds);
        destroyQueue.Add((obj, due, host.Clock.FrameCount));
    }

    /// <summary>Destroys what is due: requested this frame without delay, or whose delay has passed.</summary>
    internal void RunDueDestructions()
    {
        double now = host.Clock.TimeAsDouble + Routines.RoutineScheduler.TimeSlack;
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var (obj, due, _) = destroyQueue[i];
            if (due > now && !obj.IsDestroyed) continue;
            // The entry is removed before hooks run. A destruction they request without delay
            // lands at the end of the queue and is handled in this same loop.
            destroyQueue.RemoveAt(i);
            i--;
            EngineObject.DestroyImmediate(obj);
        }
    }

    // ---- per-frame passes (the frame stages call these) ----

    internal void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        startBatch.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (Behaviour b in startBatch)
        {
            // Cleared before the checks, so a behaviour skipped as inactive can be queued again by
            // `Enable`.
            b.startQueued = false;
            if (b.started || b.IsDestroyed) continue;
            if (!b.IsActiveAndEnabled)
            {
                continue; // it will queue again when next enabled
            }
            // Set before the hook, so a Start that throws or toggles `Enabled` is not run again.
            b.started = true;
            Invoke(b, static x => x.Start(), "Start");
        }
        startBatch.Clear();
    }

    internal void RunUpdates() => RunList(updateList, static b => b.Update(), "Update");

    internal void RunLateUpdates() => RunList(lateList, static b => b.LateUpdate(), "LateUpdate");

    internal void RunFixedUpdates() => RunList(fixedList, static b => b.FixedUpdate(), "FixedUpdate");

    private void RunList(BehaviourList list, Action<Behaviour> hook, string name)
    {
        // The count is fixed up front: behaviours added during the pass wait for the next one.
        // Compacting moves entries, so it must follow the loop.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Behaviour? b = list[i];
            // Behaviours that have not had their first-frame hook yet wait for it.
            if (b is null || !b.started) continue;
            Invoke(b, hook, name);
        }
        list.Compact();
    }

    internal void BroadcastPause(bool paused)
    {
        foreach (Scene s in scenes.AllScenes())
        {
            // Iterates over a copy, since a pause hook may create or destroy roots.
            foreach (SceneObject root in s.Roots.ToArray()) BroadcastPause(root, paused);
        }
    }

    private void BroadcastPause(SceneObject obj, bool paused)
    {
        if (!obj.IsLive) return;
        foreach (Behaviour b in obj.Behaviours.ToArray())
        {
            if (b.IsActiveAndEnabled) Invoke(b, x => x.OnApplicationPause(paused), "OnApplicationPause");
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++) BroadcastPause(obj.Transform.GetChild(i).SceneObject, paused);
    }

    internal void Invoke(Behaviour b, Action<Behaviour> hook, string name)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            host.Log.Exception(e, $"{b.GetType().Name}.{name} on {b.Name} failed");
        }
    }

    /// <summary>Forgets destructions still waiting; the host is going away.</summary>
    internal void ClearPendingDestructions() => destroyQueue.Clear();
}
