/*
 * Checks a controller's cycle from Off through Initializing, Running and Stopping back to Off,
 * along with its dependencies, its frame hooks and its automatic start. Spawn makes a
 * ControllerProbe whose record gathers entries of the form name:state, for events and for hooks.
 * Events picks out the event entries, and the frame-work test takes the others. Frames pass only
 * when a test asks its TestHost for them, so a state can be checked at an exact frame, while
 * initFrames and stopFrames set how long the probe's start and stop take.
 */
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Scenes;
using State = BaseController.State;

namespace Sizzle.Game.Tests.core;

public sealed class ControllerLifecycleTests
{
    private static ControllerProbe Spawn(string name = "controller")
    {
        var probe = new SceneObject(name).AddBehaviour<ControllerProbe>();
        // Listening begins before the caller can start the probe, so the first onInitializing is
        // recorded too.
        probe.Listen();
        return probe;
    }

    /// <summary>
    /// Sorts by prefix: "onRunning:Running" stays, "Loop:Running" goes. A hook whose name began
    /// with "on" would be taken for an event.
    /// </summary>
    private static List<string> Events(ControllerProbe p) => p.record.Where(r => r.StartsWith("on")).ToList();

    [Fact]
    public void WithTheBaseWorkItRunsOneFrameAfterStartingAndIsOffOneFrameAfterStopping()
    {
        using var t = new TestHost(0.02f);
        ControllerProbe c = Spawn();
        // A frame without Initialize must leave the controller off.
        t.Frame();
        Assert.Equal(State.Off, c.CurrentState);

        c.Initialize();
        c.Initialize(); // a second start while starting is ignored
        c.Stop();       // and so is a stop before running
        Assert.Equal(State.Initializing, c.CurrentState);
        t.Frame();
        Assert.Equal(State.Running, c.CurrentState);

        c.Stop();
        c.Stop();
        // While stopping, neither a second stop nor a new start has an effect, and the start is
        // not kept for later: the next frame ends in Off.
        c.Initialize();
        Assert.Equal(State.Stopping, c.CurrentState);
        t.Frame();
        Assert.Equal(State.Off, c.CurrentState);

        // A stopped controller starts again.
        c.Initialize();
        t.Frame();
        Assert.Equal(State.Running, c.CurrentState);

        // Two starts and one stop give exactly six entries, so the ignored calls above must not
        // have raised events.
        Assert.Equal(new[]
        {
            "onInitializing:Initializing", "onRunning:Running", "onStopping:Stopping", "onOff:Off",
            "onInitializing:Initializing", "onRunning:Running",
        }, Events(c));
    }

    [Fact]
    public void ADependantFinishesStartingOnlyAfterItsDependencyRuns()
    {
        using var t = new TestHost(0.02f);
        ControllerProbe dependant = Spawn("dependant");
        ControllerProbe dependency = Spawn("dependency");
        dependency.initFrames = 3;
        dependant.dependencies = new BaseController[] { dependency };
        var order = new List<string>();
        dependency.onRunning += () => order.Add("dependency");
        dependant.onRunning += () => order.Add("dependant");

        // The dependant is started first, so the order found below comes from its waiting and not
        // from the order of the calls.
        dependant.Initialize();
        dependency.Initialize();
        int dependencyRan = -1, dependantRan = -1;
        for (int frame = 1; frame <= 10; frame++)
        {
            t.Frame();
            if (dependencyRan < 0 && dependency.CurrentState == State.Running) dependencyRan = frame;
            if (dependantRan < 0 && dependant.CurrentState == State.Running) dependantRan = frame;
            // Checked on each frame before the dependency runs: with initFrames at 3 that covers
            // frames 1 and 2.
            if (dependencyRan < 0) Assert.Equal(State.Initializing, dependant.CurrentState);
        }
        Assert.Equal(3, dependencyRan);
        Assert.True(dependantRan > dependencyRan, $"dependant ran at frame {dependantRan}, its dependency at {dependencyRan}");
        Assert.Equal(new[] { "dependency", "dependant" }, order);
    }

    [Fact]
    public void WithNothingToWaitForTheStartFinishesInsideTheCall()
    {
        using var t = new TestHost();
        ControllerProbe running = Spawn("running");
        // With no frames to wait for, Initialize must reach Running before it returns; no frame is
        // run in this test.
        running.initFrames = 0;
        running.Initialize();
        Assert.Equal(State.Running, running.CurrentState);

        ControllerProbe c = Spawn();
        c.initFrames = 0;
        c.dependencies = new BaseController[] { running };
        c.Initialize();
        Assert.Equal(State.Running, c.CurrentState);
        Assert.Equal(new[] { "onInitializing:Initializing", "onRunning:Running" }, Events(c));
    }

    [Fact]
    public void AMissingDependencyKeepsItStartingAndIsReportedOnce()
    {
        using var t = new TestHost();
        ControllerProbe gone = Spawn("gone");
        ControllerProbe c = Spawn();
        // Covers two kinds of missing dependency, a destroyed object and a null entry; together
        // they may give one warning over the five frames.
        c.dependencies = new BaseController[] { gone, null! };
        // Destroyed after the array was filled, so the controller still holds a reference to it.
        EngineObject.DestroyImmediate(gone.SceneObject);
        c.Initialize();
        t.Frames(5);
        Assert.Equal(State.Initializing, c.CurrentState);
        Assert.Single(t.LogSink.Texts(LogLevel.Warning), w => w.Contains("dependency"));
    }

    [Fact]
    public void FrameWorkRunsOnlyWhileRunning()
    {
        using var t = new TestHost(0.02f); // one physics step per frame
        ControllerProbe c = Spawn();
        c.initFrames = 2;
        c.stopFrames = 2;
        // Frames run while the controller is off, starting, running and stopping, so a hook called
        // in the wrong state would leave an entry that does not end in ":Running".
        t.Frames(2);
        c.Initialize();
        t.Frames(4);
        c.Stop();
        t.Frames(4);

        var work = c.record.Where(r => !r.StartsWith("on")).ToList();
        Assert.All(work, w => Assert.EndsWith(":Running", w));
        // Four frames pass between Initialize and Stop, and starting takes up some of them. With
        // one physics step per frame, the limit of four holds for FixedLoop as well.
        foreach (string hook in new[] { "Loop", "FixedLoop", "LateLoop" })
            Assert.InRange(work.Count(w => w.StartsWith(hook + ":")), 1, 4);
    }

    [Fact]
    public void AutoInitStartsTheControllerAtCreation()
    {
        using var t = new TestHost();
        var template = new Template("auto");
        ControllerProbe original = template.Root.AddBehaviour<ControllerProbe>();
        original.autoInit = true;
        original.initFrames = 0;

        var copy = EngineObject.Instantiate(template).GetBehaviour<ControllerProbe>()!;
        // No frame has run since Instantiate, so the copy must have started during its creation.
        Assert.Equal(State.Running, copy.CurrentState);
        Assert.Equal(State.Off, original.CurrentState); // the template itself never runs

        // The flag is changed on the template, and the next copy must take over the new value and
        // stay off.
        original.autoInit = false;
        Assert.Equal(State.Off, EngineObject.Instantiate(template).GetBehaviour<ControllerProbe>()!.CurrentState);
    }
}
