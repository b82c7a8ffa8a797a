/*
 * Runs each scene twice, straight through and with a long pause in the middle, and requires the
 * values probed after each unpaused frame to be identical. A WaitCase supplies the scene and the
 * probe, a Waiter starts the case's routine in its Start hook, and Run drives the frames and
 * collects the trace. Two further tests cover behaviour hooks during a pause, and how Escape and
 * window focus change the paused state.
 */
using System.Collections;
using System.Numerics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Input;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Routines;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.Tweening;
using Sizzle.TestKit;

namespace Sizzle.Engine.Tests.Hosting;

public sealed class ApplicationPauseTests
{
    /// <summary>
    /// Each case must still be changing after these 25 frames and must change visibly within the
    /// 105 in all. At 60 frames a second that is about 0.42 s and 1.75 s.
    /// </summary>
    private const int FramesBefore = 25;
    private const int FramesAfter = 80;
    private const int PauseFrames = 300; // 5 s at 60 frames a second

    /// <summary>A scene with one kind of wait, and what a test reads of it after each frame.</summary>
    public sealed record WaitCase(string Name, Action<Scene> Build, Func<HeadlessHost, float> Probe)
    {
        /// <summary>
        /// Test output then shows the short name instead of the record's generated text with its
        /// delegates.
        /// </summary>
        public override string ToString() => Name;
    }

    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// Stays at -1 until the wait ends, so the trace also shows in which frame it ended.
        /// </summary>
        public float FiredAt = -1f;
        public int Steps;
        /// <summary>
        /// Must be set before the first frame, because Start reads it once; null starts no routine.
        /// </summary>
        public Func<Waiter, IEnumerator>? Body;

        protected internal override void Start()
        {
            if (Body is not null) StartRoutine(Body(this));
        }
    }

    /// <summary>
    /// Looks at root objects only and throws if none carries a Waiter.
    /// </summary>
    private static Waiter Find(HeadlessHost host) => host.Scenes.ActiveScene!.Roots.Select(r => r.GetBehaviour<Waiter>()).First(w => w is not null)!;

    private static IEnumerator Wait(Waiter w, object wait)
    {
        yield return wait;
        // Packs both clocks into one number, so a shift in either changes the trace: ending at 0.6
        // s scaled and 1.2 s real gives 1200.6.
        w.FiredAt = w.Host!.Clock.Time + w.Host.Clock.RealTime * 1000f;
    }

    private static IEnumerator CountFrames(Waiter w)
    {
        // Fifty turns outlast the 25 frames before the pause and finish well within the 80 after
        // it.
        for (int i = 0; i < 50; i++)
        {
            w.Steps++;
            yield return null;
        }
    }

    public static TheoryData<WaitCase> Cases => new()
    {
        new WaitCase("scaled wait at half speed", s =>
        {
            // At half speed, 0.6 s of scaled time takes 1.2 s, about 72 frames, so the wait ends
            // after the pause.
            s.Host.Clock.TimeScale = 0.5f;
            var w = s.CreateObject("w").AddBehaviour<Waiter>();
            w.Body = x => Wait(x, new WaitForSeconds(0.6f));
        }, h => Find(h).FiredAt),
        new WaitCase("real-time wait", s =>
        {
            // The real-time wait ends after about 42 frames. If it followed the scaled clock it
            // would need 2.8 s, longer than the whole run, and the probe would stay at -1.
            s.Host.Clock.TimeScale = 0.25f;
            var w = s.CreateObject("w").AddBehaviour<Waiter>();
            w.Body = x => Wait(x, new WaitForSecondsRealtime(0.7f));
        }, h => Find(h).FiredAt),
        new WaitCase("falling body", s =>
        {
            s.CreateObject("w").AddBehaviour<Waiter>();
            var ball = s.CreateObject("ball");
            ball.Transform.Position = new Vector3(0f, 5f, 0f);
            ball.AddBehaviour<SphereCollider>().Radius = 0.5f;
            ball.AddBehaviour<RigidBody>();
        }, h => h.Scenes.ActiveScene!.Roots.First(r => r.Name == "ball").Transform.Position.Y),
        new WaitCase("tween", s =>
        {
            var w = s.CreateObject("w").AddBehaviour<Waiter>();
            w.Transform.TweenPositionX(10f, 1f).SetEase(Ease.Linear);
        }, h => Find(h).Transform.Position.X),
        new WaitCase("real-time tween", s =>
        {
            var w = s.CreateObject("w").AddBehaviour<Waiter>();
            w.Transform.TweenPositionX(10f, 1f).SetEase(Ease.Linear).SetUnscaledTime();
        }, h => Find(h).Transform.Position.X),
        new WaitCase("routine waiting frames", s =>
        {
            var w = s.CreateObject("w").AddBehaviour<Waiter>();
            w.Body = CountFrames;
        }, h => Find(h).Steps),
    };

    /// <summary>
    /// Each run gets a fresh host, and physics is single-threaded so that two runs can be compared
    /// bit for bit. Paused frames are checked but not added, so both traces have 105 entries.
    /// </summary>
    private static List<float> Run(WaitCase c, bool pause)
    {
        using HeadlessHost host = TestHosts.WithScene(build: c.Build, singleThreadedPhysics: true);
        var trace = new List<float>();
        for (int i = 0; i < FramesBefore; i++)
        {
            host.Frame();
            trace.Add(c.Probe(host));
        }
        if (pause)
        {
            float before = c.Probe(host);
            double scaled = host.Clock.TimeAsDouble, real = host.Clock.RealTimeAsDouble;
            host.SetPaused(true);
            for (int i = 0; i < PauseFrames; i++)
            {
                host.Frame();
                Assert.Equal(before, c.Probe(host));
            }
            // Both clocks must stand still, the real-time one included; otherwise real-time waits
            // would run down during the pause.
            Assert.Equal(scaled, host.Clock.TimeAsDouble);
            Assert.Equal(real, host.Clock.RealTimeAsDouble);
            host.SetPaused(false);
        }
        for (int i = 0; i < FramesAfter; i++)
        {
            host.Frame();
            trace.Add(c.Probe(host));
        }
        return trace;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AFiveSecondPauseInTheMiddleOfAWaitChangesNothingCountedInUnpausedTime(WaitCase c)
    {
        List<float> plain = Run(c, pause: false);
        List<float> paused = Run(c, pause: true);
        Assert.NotEqual(plain[FramesBefore - 1], plain[^1]); // the wait was still going when the pause came
        Assert.Equal(plain, paused);
    }

    [Fact]
    public void APauseKeepsTheInterfaceAliveAndHoldsBehaviourHooks()
    {
        int updates = 0;
        using HeadlessHost host = TestHosts.WithScene(build: s => s.CreateObject("u").AddBehaviour<CountsUpdates>().OnUpdate = () => updates++, runFirstFrame: true);
        host.SetPaused(true);
        host.RunFrames(10);
        // The one update comes from the first frame; the ten paused frames add none.
        Assert.Equal(1, updates);
        host.SetPaused(false);
        host.Frame();
        Assert.Equal(2, updates);
    }

    private sealed class CountsUpdates : Behaviour
    {
        public Action? OnUpdate;
        protected internal override void Update() => OnUpdate?.Invoke();
    }

    [Theory]
    [InlineData(true, true, true)]   // a pause menu: Esc pauses, and focus back leaves it paused
    [InlineData(false, false, false)] // none: Esc does nothing, and focus back resumes
    public void EscapeAndFocusFollowWhetherTheSceneHasAPauseMenu(bool menu, bool escPauses, bool pausedAfterFocusBack)
    {
        using HeadlessHost host = TestHosts.WithScene(runFirstFrame: true);
        host.PauseMenuAvailable = menu;

        host.Keys.Tap(Key.Escape);
        host.Frame();
        Assert.Equal(escPauses, host.IsPaused);
        // Brings both cases back to running, so the focus checks start from the same state.
        host.SetPaused(false);

        host.SetFocused(false);
        Assert.True(host.IsPaused);
        host.SetFocused(true);
        Assert.Equal(pausedAfterFocusBack, host.IsPaused);

        // With a menu the host is still paused from the focus loss and this tap resumes it.
        // Without one it is already running and the tap changes nothing, so both cases end
        // unpaused.
        host.Keys.Tap(Key.Escape);
        host.Frame();
        Assert.False(host.IsPaused); // Esc always resumes a paused game
    }
}
