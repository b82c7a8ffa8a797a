/*
 * Checks when a routine started on a behaviour runs, waits, ends and cleans up. A test first makes
 * a host, then spawns an owner without naming that host, starts iterators on it and steps frames
 * by hand. The iterators write to a list as they go, and the assertions compare its entries and
 * their order. The handle returned by StartRoutine tells whether a routine is over (IsDone) and
 * whether it ran to its own end (Completed).
 */
using System.Collections;
using Sizzle.Engine.Routines;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests.Routines;

public sealed class RoutineTests
{
    /// <summary>
    /// Yields the given waits in turn and logs around them. With two waits the full log is begin,
    /// after0, after1, end; the last two fall in one stretch, since no yield lies between them.
    /// </summary>
    private static IEnumerator Steps(List<string> log, params object?[] waits)
    {
        log.Add("begin");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add("after" + i);
        }
        log.Add("end");
    }

    [Fact]
    public void FirstStretchRunsInsideTheStartCallAndANullYieldWaitsOneFrame()
    {
        using var host = TestHosts.WithScene();
        var owner = TestScene.Spawn<RoutineHost>();
        var log = new List<string>();
        Routine r = owner.StartRoutine(Steps(log, null, null));
        Assert.Equal(new[] { "begin" }, log);
        host.Frame();
        Assert.Equal(new[] { "begin", "after0" }, log);
        host.Frame();
        Assert.Equal(new[] { "begin", "after0", "after1", "end" }, log);
        Assert.True(r.IsDone);
        Assert.True(r.Completed);
    }

    [Fact]
    public void RoutineStartedDuringAFrameDoesNotResumeInThatFrame()
    {
        using var host = TestHosts.WithScene();
        var starter = TestScene.Spawn<StartsInUpdate>();
        host.Frame(); // Start, then Update starts the routine: its first stretch only
        Assert.Equal(new[] { "begin" }, starter.Log);
        host.Frame();
        Assert.Equal(new[] { "begin", "after0" }, starter.Log);
    }

    private sealed class StartsInUpdate : Behaviour
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Limits the start to the first Update; without it the second frame would start another
        /// routine and add a second begin to Log.
        /// </summary>
        private bool done;

        protected internal override void Update()
        {
            if (done) return;
            done = true;
            StartRoutine(Steps(Log, null, null));
        }
    }

    [Theory]
    // frame 0.25 s: a 1 s scaled wait resumes in the fourth frame after the start
    [InlineData(0.25f, 1f, 1f, 4)]
    // at half speed it takes twice the frames
    [InlineData(0.25f, 1f, 0.5f, 8)]
    // 18 frames of 1/60 s are exactly 0.3 s, despite float sums
    [InlineData(1f / 60f, 0.3f, 1f, 18)]
    public void ScaledWaitsCountGameTime(float frame, float seconds, float scale, int expectedFrames)
    {
        using var host = TestHosts.WithScene(frame);
        host.Clock.TimeScale = scale;
        var owner = TestScene.Spawn<RoutineHost>();
        var log = new List<string>();
        owner.StartRoutine(Steps(log, new WaitForSeconds(seconds)));
        int frames = 0;
        // The cap of 100 frames turns a wait that never ends into a failed count instead of an
        // endless loop.
        while (!log.Contains("end") && frames < 100)
        {
            host.Frame();
            frames++;
        }
        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void UnderTimeScaleZeroScaledWaitsStopAndRealWaitsGoOn()
    {
        using var host = TestHosts.WithScene(0.1f);
        host.Clock.TimeScale = 0f;
        var owner = TestScene.Spawn<RoutineHost>();
        var scaled = new List<string>();
        var real = new List<string>();
        owner.StartRoutine(Steps(scaled, new WaitForSeconds(0.5f)));
        owner.StartRoutine(Steps(real, new WaitForSecondsRealtime(0.5f)));
        // Twenty frames of 0.1 s amount to 2 s unscaled, well over the 0.5 s real wait, while the
        // scaled wait has gained 20 times zero.
        host.RunFrames(20);
        Assert.DoesNotContain("end", scaled);
        Assert.Contains("end", real);
        host.Clock.TimeScale = 1f;
        host.RunFrames(5);
        Assert.Contains("end", scaled);
    }

    [Fact]
    public void NestedRoutineRunsInlineAndTheCallerGoesOnInTheSamePass()
    {
        using var host = TestHosts.WithScene();
        var owner = TestScene.Spawn<RoutineHost>();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner done");
        }
        IEnumerator Outer()
        {
            log.Add("outer");
            yield return Inner();
            log.Add("outer again");
            yield return null;
            log.Add("outer done");
        }
        owner.StartRoutine(Outer());
        Assert.Equal(new[] { "outer", "inner" }, log);
        // Inner runs off its end in this frame and hands control back to Outer, which goes on to
        // its own null yield in the same pass. A frame lost at the return would leave "outer
        // again" out of the log here.
        host.Frame();
        Assert.Equal(new[] { "outer", "inner", "inner done", "outer again" }, log);
        host.Frame();
        Assert.Equal("outer done", log[^1]);
    }

    [Fact]
    public void WaitingOnAnotherRoutineResumesWhenItEnds()
    {
        using var host = TestHosts.WithScene();
        var owner = TestScene.Spawn<RoutineHost>();
        var log = new List<string>();
        Routine worker = owner.StartRoutine(Steps(log, null, null));
        IEnumerator Waiter()
        {
            yield return worker;
            log.Add("waiter");
        }
        owner.StartRoutine(Waiter());
        host.Frame();
        Assert.DoesNotContain("waiter", log);
        // The worker needs two frames for its two null waits. The waiter must resume in the very
        // frame in which the worker ends, and after it, so its entry comes last.
        host.Frame();
        Assert.Equal(new[] { "begin", "after0", "after1", "end", "waiter" }, log);
    }

    [Fact]
    public void StopByHandleEndsSilentlyAndWaitersGoOn()
    {
        using var host = TestHosts.WithScene();
        var owner = TestScene.Spawn<RoutineHost>();
        var log = new List<string>();
        Routine r = owner.StartRoutine(Steps(log, null, null));
        owner.StopRoutine(r);
        host.RunFrames(3);
        Assert.Equal(new[] { "begin" }, log);
        Assert.True(r.IsDone);
        // IsDone covers being stopped as well; Completed stays false because the iterator was cut
        // off at its first yield.
        Assert.False(r.Completed);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("replace scene")]
    public void RoutinesEndSilentlyWithTheirOwner(string how)
    {
        using var host = TestHosts.WithScene();
        host.Scenes.Register("Other", _ => { });
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var owner = child.AddBehaviour<RoutineHost>();
        var log = new List<string>();
        Routine r = owner.StartRoutine(Steps(log, null, null));
        switch (how)
        {
            case "destroy": EngineObject.DestroyImmediate(child); break;
            case "deactivate": child.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            // The load is only requested here and takes place in the next frame, and the old
            // scene's routine must not get another stretch in that frame.
            case "replace scene": host.Scenes.Load("Other"); break;
        }
        host.RunFrames(3);
        Assert.Equal(new[] { "begin" }, log);
        Assert.True(r.IsDone);
    }

    // An outer routine waiting inside a nested one, both holding something to give back.
    private static IEnumerator Outer(List<string> log, Func<Routine> self, bool stopsItself)
    {
        try
        {
            log.Add("outer");
            yield return Inner(log, self, stopsItself);
            log.Add("outer goes on");
        }
        finally
        {
            log.Add("outer finally");
        }
    }

    /// <summary>
    /// Takes the handle through a function because it does not exist yet when the iterator is
    /// built: StartRoutine returns it after the first stretch. self is called only past the first
    /// yield, when the caller has stored it.
    /// </summary>
    private static IEnumerator Inner(List<string> log, Func<Routine> self, bool stopsItself)
    {
        try
        {
            log.Add("inner");
            yield return null;
            if (stopsItself)
            {
                // Stopping from inside does not interrupt the running code: the stretch goes on to
                // the next yield, and the finally blocks run after that. So the entry below is
                // logged, but "inner goes on" is not.
                self().Stop();
                log.Add("inner finishes its stretch");
            }
            yield return null;
            log.Add("inner goes on");
        }
        finally
        {
            log.Add("inner finally");
        }
    }

    [Theory]
    [InlineData("stop by handle")]
    [InlineData("stops itself")]
    [InlineData("owner destroyed")]
    [InlineData("owner switched off")]
    [InlineData("host disposed")]
    public void AStoppedRoutineRunsItsFinallyBlocksOnceInnermostFirst(string how)
    {
        // Held without using, because one case disposes the host partway; the Dispose further down
        // is then a second call, which has to be accepted.
        var host = TestHosts.WithScene();
        var owner = TestScene.Spawn<RoutineHost>();
        var log = new List<string>();
        Routine? r = null;
        r = owner.StartRoutine(Outer(log, () => r!, how == "stops itself"));
        // Takes Inner past its first yield. In the "stops itself" case the stop happens within
        // this frame, so the switch has no branch for it; in the others Inner now waits at its
        // second yield, inside both try blocks.
        host.Frame();
        switch (how)
        {
            case "stop by handle": owner.StopRoutine(r); break;
            case "owner destroyed": EngineObject.DestroyImmediate(owner.SceneObject); break;
            case "owner switched off": owner.SceneObject.SetActive(false); break;
            case "host disposed": host.Dispose(); break;
        }
        if (!host.IsDisposed) host.RunFrames(2);
        host.Dispose();

        var expected = new List<string> { "outer", "inner" };
        if (how == "stops itself") expected.Add("inner finishes its stretch");
        expected.AddRange(new[] { "inner finally", "outer finally" });
        Assert.Equal(expected, log);
        Assert.True(r.IsDone);
        Assert.False(r.Completed);
    }

    [Fact]
    public void AFailingFinallyIsLoggedAndTheOuterOneStillRuns()
    {
        using var host = TestHosts.WithScene();
        var sink = new Diagnostics.MemoryLogSink();
        host.Log.AddSink(sink);
        var owner = TestScene.Spawn<RoutineHost>();
        var log = new List<string>();
        IEnumerator BadFinally()
        {
            try
            {
                yield return null;
            }
            finally
            {
                throw new InvalidOperationException("cannot give it back");
            }
        }
        IEnumerator Holder()
        {
            try
            {
                yield return BadFinally();
            }
            finally
            {
                log.Add("outer finally");
            }
        }
        // The first stretch enters both try blocks. That is needed, since disposing an iterator
        // that has not entered its try runs no finally.
        Routine r = owner.StartRoutine(Holder());
        // The exception from the inner finally goes to the log as an error instead of out of this
        // call, so the test carries on to its checks.
        r.Stop();
        Assert.Equal(new[] { "outer finally" }, log);
        Assert.Contains(sink.Lines, l => l.Level == Diagnostics.LogLevel.Error && l.Text.Contains("cannot give it back"));
    }

    [Fact]
    public void AnExceptionEndsOnlyThatRoutine()
    {
        using var host = TestHosts.WithScene();
        var owner = TestScene.Spawn<RoutineHost>();
        var log = new List<string>();
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("bad");
        }
        Routine bad = owner.StartRoutine(Bad());
        // Three null waits end in the third frame. Bad throws in the first, so the log reaches
        // "end" only if this routine is still resumed afterwards.
        owner.StartRoutine(Steps(log, null, null, null));
        host.RunFrames(4);
        Assert.True(bad.IsDone);
        Assert.Equal("end", log[^1]);
    }
}
