/*
 * Checks how a headless host loads scenes, keeps and destroys objects, finds them by name or type,
 * and copies templates. Tests either register two small scenes through HostWithScenes or build
 * objects directly in the scene TestHosts supplies. Loads and plain destroys are only requested by
 * the call and carried out by a later frame, so a test must step the host before it looks at the
 * result; DestroyImmediate and Instantiate act within the call. Marker is the behaviour under
 * observation: it counts its Awake calls, records its destruction and carries fields of several
 * kinds for the copying test.
 */
using System.Numerics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests.Scenes;

public sealed class SceneLifecycleTests
{
    private sealed class Marker : Behaviour
    {
        /// <summary>
        /// Static, so the list gathers labels from the whole test class and is not emptied between
        /// tests. Access is under a lock, and a test that looks for its own entry needs a label no
        /// other test uses.
        /// </summary>
        public static readonly List<string> Destroyed = new();
        public string Label = "";
        public Marker? Friend;
        public List<Marker> Friends = new();
        public int[] Numbers = { 1, 2 };
        public Action? Callback;
        /// <summary>
        /// Fields with RuntimeState start afresh in a copy: the copying test sets Handle and
        /// Counter on the template and finds null and 0 on the copy.
        /// </summary>
        [RuntimeState] public object? Handle;
        [RuntimeState] public int Counter;
        public Helper Data = new();
        public int AwakeCount;

        protected internal override void Awake() => AwakeCount++;
        protected internal override void OnDestroy()
        {
            lock (Destroyed) Destroyed.Add(Label);
        }
    }

    /// <summary>
    /// An object of this class is duplicated along with the behaviour that holds it, and a
    /// reference inside it is redirected like the behaviour's own.
    /// </summary>
    [PlainData]
    private sealed class Helper
    {
        public int Value;
        public Behaviour? Friend;
    }

    private static HeadlessHost HostWithScenes(out List<string> loaded)
    {
        var host = new HeadlessHost();
        // A lambda cannot capture an out parameter, so the handler fills this local list, which
        // the caller receives as the same object.
        var list = new List<string>();
        loaded = list;
        host.Scenes.Register("A", s => s.CreateObject("a").AddBehaviour<Marker>().Label = "a");
        host.Scenes.Register("B", s => s.CreateObject("b").AddBehaviour<Marker>().Label = "b");
        host.Scenes.SceneLoaded += (s, _) => list.Add(s.Name);
        return host;
    }

    [Fact]
    public void SingleLoadReplacesEverythingButKeptObjects()
    {
        using var host = HostWithScenes(out var loaded);
        host.Scenes.Load("A");
        host.Frame();
        var kept = new SceneObject("kept");
        EngineObject.KeepAcrossLoads(kept);
        SceneObject a = host.Scenes.FindObject("a")!;
        host.Scenes.Load("B", SceneLoadMode.Additive);
        host.Frame();
        Assert.NotNull(host.Scenes.FindObject("a"));
        Assert.NotNull(host.Scenes.FindObject("b"));
        Assert.Equal("A", host.Scenes.ActiveScene!.Name);

        // Loading the scene that is already active still rebuilds it: the old "a" is destroyed and
        // a new object of that name takes its place, while B's object goes too.
        host.Scenes.Load("A");
        host.Frame();
        Assert.True(a.IsDestroyed);
        Assert.False(a.IsAlive());
        Assert.True(kept.IsAlive());
        Assert.NotSame(a, host.Scenes.FindObject("a"));
        Assert.Null(host.Scenes.FindObject("b"));
        Assert.Equal(new[] { "A", "B", "A" }, loaded);
    }

    [Fact]
    public void LoadIsCarriedOutAtTheStartOfTheNextFrameAndReportsCompletion()
    {
        using var host = HostWithScenes(out _);
        SceneLoad load = host.Scenes.Load("A");
        Assert.False(load.IsDone);
        Assert.Null(host.Scenes.FindObject("a"));
        bool completed = false;
        // The handler can still be attached after Load because the load waits for the frame. It
        // looks the object up itself, so completed turns true only if the scene's content exists
        // when the event fires.
        load.Completed += l => completed = l.Succeeded && host.Scenes.FindObject("a") is not null;
        host.Frame();
        Assert.True(completed);
    }

    [Fact]
    public void UnknownSceneIsLoggedAndIgnored()
    {
        using var host = HostWithScenes(out _);
        var sink = new Diagnostics.MemoryLogSink();
        host.Log.AddSink(sink);
        host.Scenes.Load("A");
        host.Frame();
        // A failed load still finishes: IsDone turns true with Succeeded false, so code that waits
        // for IsDone does not hang.
        SceneLoad load = host.Scenes.Load("Nope");
        host.Frame();
        Assert.True(load.IsDone);
        Assert.False(load.Succeeded);
        Assert.NotNull(host.Scenes.FindObject("a")); // nothing was unloaded
        Assert.Contains(sink.Lines, l => l.Text.Contains("\"Nope\""));
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameOrTheDelay()
    {
        using var host = TestHosts.WithScene(0.1f);
        var now = new SceneObject("now");
        var later = new SceneObject("later");
        var immediate = new SceneObject("immediate");
        EngineObject.Destroy(now);
        EngineObject.Destroy(later, 0.35f);
        Assert.True(now.IsAlive()); // still there until the end of the frame
        EngineObject.DestroyImmediate(immediate);
        Assert.False(immediate.IsAlive());
        host.Frame();
        Assert.False(now.IsAlive());
        // With the frame above this makes three frames, 0.3 s, still short of the 0.35 s delay.
        host.RunFrames(2);
        Assert.True(later.IsAlive());
        host.Frame(); // 0.4 s have passed
        Assert.False(later.IsAlive());
    }

    [Fact]
    public void DelayedDestroyCountsScaledTime()
    {
        using var host = TestHosts.WithScene(0.1f);
        host.Clock.TimeScale = 0f;
        var o = new SceneObject("o");
        EngineObject.Destroy(o, 0.2f);
        // Ten frames at scale 0 add nothing to the delay. Three frames at scale 1 then give 0.3 s,
        // past the 0.2 s asked for.
        host.RunFrames(10);
        Assert.True(o.IsAlive());
        host.Clock.TimeScale = 1f;
        host.RunFrames(3);
        Assert.False(o.IsAlive());
    }

    [Fact]
    public void DestroyingAParentDestroysChildrenAndRunsTheirDestructionHooks()
    {
        using var host = TestHosts.WithScene();
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        var m = child.AddBehaviour<Marker>();
        m.Label = "child-of-p-" + Guid.NewGuid();
        EngineObject.DestroyImmediate(parent);
        Assert.False(child.IsAlive());
        Assert.False(m.IsAlive());
        lock (Marker.Destroyed) Assert.Contains(m.Label, Marker.Destroyed);
    }

    [Fact]
    public void FindByTypeSeesActiveObjectsOnlyAndReturnsTheFirst()
    {
        using var host = TestHosts.WithScene();
        var off = new SceneObject("off");
        off.AddBehaviour<Marker>().Label = "off";
        off.SetActive(false);
        var parentOff = new SceneObject("parentOff");
        var under = new SceneObject("under");
        under.Transform.SetParent(parentOff.Transform);
        under.AddBehaviour<Marker>().Label = "under";
        parentOff.SetActive(false);
        // One marker is off itself and the other only through its parent; the search must skip
        // both, so null is expected although two markers exist.
        Assert.Null(host.Scenes.FindFirstObjectByType<Marker>());

        var first = new SceneObject("first").AddBehaviour<Marker>();
        var second = new SceneObject("second").AddBehaviour<Marker>();
        Assert.Same(first, host.Scenes.FindFirstObjectByType<Marker>());
        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.Same(second, host.Scenes.FindFirstObjectByType<Marker>());
    }

    [Fact]
    public void ObjectsOfAnotherHostCountAsNone()
    {
        using var a = TestHosts.WithScene();
        // Must come before host b is made: the constructor call names no host, and the object
        // belongs to the one in place at that moment.
        var fromA = new SceneObject("x");
        using var b = TestHosts.WithScene();
        Assert.False(fromA.IsAliveIn(b));
        Assert.True(fromA.IsAliveIn(a));
        Assert.True(new SceneObject("template part", null).IsAliveIn(b)); // belongs to no host
        Assert.True(fromA.IsAlive());
        // Requested while b also exists, yet a frame of a carries it out, so the request follows
        // the object's own host.
        EngineObject.Destroy(fromA);
        a.Frame();
        Assert.False(fromA.IsAliveIn(a));
    }

    [Fact]
    public void InstantiateCopiesTheTreeAndRedirectsInnerReferences()
    {
        using var host = TestHosts.WithScene();
        var outside = new SceneObject("outside").AddBehaviour<Marker>();
        var template = new Template("T");
        var root = template.Root.AddBehaviour<Marker>();
        SceneObject childObj = template.CreateChild("child");
        childObj.Transform.LocalPosition = new Vector3(0, 1, 0);
        var child = childObj.AddBehaviour<Marker>();
        root.Label = "root";
        root.Friend = child;
        root.Friends.Add(child);
        // The list is mixed on purpose of the check below: child lies in the template's tree and
        // is replaced by its copy, while outside lies beyond it and stays the same object. The
        // order is kept.
        root.Friends.Add(outside);
        root.Callback = () => { };
        root.Handle = new object();
        root.Counter = 7;
        root.Data.Value = 3;
        root.Data.Friend = child;
        Assert.Equal(0, root.AwakeCount); // templates get no hooks

        // The position applies to the root. The child keeps its local (0, 1, 0), which under a
        // root at (5, 0, 0) gives the world position (5, 1, 0).
        SceneObject copy = EngineObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var copyRoot = copy.GetBehaviour<Marker>()!;
        var copyChild = copy.Transform.Find("child")!.SceneObject.GetBehaviour<Marker>()!;
        Assert.Equal(1, copyRoot.AwakeCount);
        Assert.Equal(1, copyChild.AwakeCount);
        Assert.Equal("root", copyRoot.Label);
        Assert.Same(copyChild, copyRoot.Friend);
        Assert.NotSame(root.Friends, copyRoot.Friends);
        Assert.Equal(new Marker[] { copyChild, outside }, copyRoot.Friends);
        Assert.NotSame(root.Numbers, copyRoot.Numbers);
        Assert.Null(copyRoot.Callback);
        Assert.Null(copyRoot.Handle);
        Assert.Equal(0, copyRoot.Counter);
        Assert.NotSame(root.Data, copyRoot.Data); // plain data belongs to each copy
        Assert.Equal(3, copyRoot.Data.Value);
        Assert.Same(copyChild, copyRoot.Data.Friend);
        Assert.Equal(new Vector3(5, 1, 0), copy.Transform.Find("child")!.Position);
        Assert.Same(host.Scenes.ActiveScene, copy.Scene);
    }

    [Fact]
    public void InstantiateUnderAParentKeepsTheLocalPose()
    {
        using var host = TestHosts.WithScene();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = new Template("T");
        template.Root.Transform.LocalPosition = new Vector3(1, 2, 3);
        // With a parent given, the template root's position counts as local to it: (10, 0, 0) plus
        // (1, 2, 3) gives (11, 2, 3), as the parent is neither turned nor scaled.
        SceneObject copy = EngineObject.Instantiate(template, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(11, 2, 3), copy.Transform.Position);
    }

    [Fact]
    public void CreationHooksRunInsideInstantiateAndInactiveCopiesWait()
    {
        using var host = TestHosts.WithScene();
        var template = new Template("T");
        var m = template.Root.AddBehaviour<Marker>();
        template.Root.SetActive(false);
        SceneObject copy = EngineObject.Instantiate(template);
        var cm = copy.GetBehaviour<Marker>()!;
        Assert.Equal(0, cm.AwakeCount);
        // Awake has to run inside this call, since no frame is stepped before the check.
        copy.SetActive(true);
        Assert.Equal(1, cm.AwakeCount);
        Assert.Equal(0, m.AwakeCount);
    }
}
