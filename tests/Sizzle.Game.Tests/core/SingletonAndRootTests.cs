/*
 * Checks how single-instance behaviours are found, replaced and kept apart between hosts. A test
 * opens a TestHost, which the static Instance and HasInstance lookups then answer from, and
 * disposes of it at the end. ProbeController has to be placed in the scene by hand, TaskBehaviour
 * makes its own object when asked, and Global is built from a template registered with the host.
 * The last test runs several hosts side by side to show that these static lookups stay within the
 * thread's own host.
 */
using Sizzle.Engine.Scenes;

namespace Sizzle.Game.Tests.core;

public sealed class SingletonAndRootTests
{
    [Fact]
    public void AskingWithNoInstanceLoadedThrowsWithTheTypeName()
    {
        using var t = new TestHost();
        var e = Assert.Throws<InvalidOperationException>(() => ProbeController.Instance);
        Assert.Equal("There is no ProbeController!", e.Message);
        Assert.False(ProbeController.HasInstance());
    }

    [Fact]
    public void TheFirstFoundIsReturnedEveryTimeAndASecondLogsOnlyAfterALookup()
    {
        using var t = new TestHost();
        var first = new SceneObject("a").AddBehaviour<ProbeController>();
        var second = new SceneObject("b").AddBehaviour<ProbeController>();
        Assert.Empty(t.Errors); // nobody had asked yet: creation never registers
        Assert.Same(first, ProbeController.Instance);
        Assert.Same(first, ProbeController.Instance);
        // The second instance was loaded before the first lookup, so it goes unreported. The third
        // arrives once an instance is on record, which gives exactly one error.
        var third = new SceneObject("c").AddBehaviour<ProbeController>();
        Assert.Equal(new[] { "There are two instances of ProbeController!" }, t.Errors);
        Assert.True(third.IsAlive()); // the newcomer stays
        Assert.Same(first, ProbeController.Instance);

        // Immediate destruction lets the next lookup run without a frame between. With the
        // recorded instance gone, the search starts again and finds the second, although the third
        // is alive too.
        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.Same(second, ProbeController.Instance);
        EngineObject.DestroyImmediate(second.SceneObject);
        EngineObject.DestroyImmediate(third.SceneObject);
        Assert.False(ProbeController.HasInstance());
        Assert.Throws<InvalidOperationException>(() => ProbeController.Instance);
    }

    [Fact]
    public void TheRoutineHostIsMadeOnceAndAgainAfterASceneReplacement()
    {
        using var t = new TestHost(extraScenes: "Other");
        TaskBehaviour host = TaskBehaviour.Instance;
        Assert.Same(host, TaskBehaviour.Instance);
        Assert.Equal("TaskBehaviour", host.SceneObject.Name);
        t.Host.Scenes.Load("Other");
        // A requested load takes effect during the next frame, and the old routine host goes with
        // its scene.
        t.Frame();
        Assert.False(host.IsAlive());
        TaskBehaviour fresh = TaskBehaviour.Instance;
        Assert.NotSame(host, fresh);
        Assert.Equal("Other", fresh.SceneObject.Scene!.Name);
    }

    [Fact]
    public void TheGlobalRootComesFromItsTemplateAndSurvivesLoads()
    {
        using var t = new TestHost(extraScenes: "Other");
        // Counts runs of the template factory. It must still be 1 after the scene load, which
        // shows that the root was carried over and not rebuilt.
        int built = 0;
        t.Host.Resources.Register(Global.TemplateName, () =>
        {
            built++;
            var template = new Template("Global");
            template.Root.AddBehaviour<Global>();
            template.CreateChild("state").AddBehaviour<GameMain>();
            template.CreateChild("analytics").AddBehaviour<AnalyticsController>();
            return template;
        });
        Global root = Global.Instance;
        Assert.NotNull(root.gameMain);
        Assert.NotNull(root.analytics);
        Assert.True(root.gameMain.SceneObject.Transform.IsChildOf(root.Transform));
        t.Host.Scenes.Load("Other");
        t.Frames(2);
        Assert.True(root.IsAlive());
        Assert.Same(root, Global.Instance);
        Assert.Equal(1, built);
    }

    [Fact]
    public void AMissingGlobalTemplateIsAClearError()
    {
        using var t = new TestHost();
        var e = Assert.Throws<InvalidOperationException>(() => Global.Instance);
        Assert.Contains("\"Global\"", e.Message);
    }

    [Fact]
    public void HostsOnOtherThreadsNeverHandOutTheirInstances()
    {
        // Each thread runs its own host with its own single instance and routine host, and asks for
        // them over and over while the others do the same: every answer must come from its own host.
        const int Threads = 4, Rounds = 2000;
        using var start = new Barrier(Threads);
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var threads = new Thread[Threads];
        for (int n = 0; n < Threads; n++)
        {
            threads[n] = new Thread(() =>
            {
                try
                {
                    using var t = new TestHost();
                    var own = new SceneObject("probe").AddBehaviour<ProbeController>();
                    // Holds all four threads until their hosts and instances exist, so that the
                    // lookups really overlap.
                    start.SignalAndWait();
                    for (int i = 0; i < Rounds; i++)
                    {
                        if (!ReferenceEquals(ProbeController.Instance, own)) failures.Enqueue("an instance of another host");
                        if (!ProbeController.HasInstance()) failures.Enqueue("no instance");
                        if (!ReferenceEquals(TaskBehaviour.Instance.Host, t.Host)) failures.Enqueue("a routine host of another host");
                        // Runs a frame at rounds 0, 500, 1000 and 1500, mixing engine work with
                        // the lookups.
                        if (i % 500 == 0) t.Frame();
                    }
                    EngineObject.DestroyImmediate(own.SceneObject);
                    if (ProbeController.HasInstance()) failures.Enqueue("a destroyed or foreign instance after the own one went");
                }
                catch (Exception e)
                {
                    // An exception that escaped a plain thread would end the test process, so it
                    // is queued as text and reported after the joins.
                    failures.Enqueue(e.ToString());
                }
            });
            threads[n].Start();
        }
        foreach (Thread thread in threads) thread.Join();
        // One fault could repeat in thousands of rounds; Distinct keeps the failure message
        // readable.
        Assert.Empty(failures.Distinct());
    }
}
