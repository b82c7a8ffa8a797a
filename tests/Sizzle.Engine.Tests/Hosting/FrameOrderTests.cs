/*
 * Pins down the order of work inside one host frame, and how the clock, physics steps, routines,
 * pauses and failing hooks behave within it. Most tests load a scene holding a Recorder, run
 * frames and compare its list of calls with the expected sequence. The stage test goes further: it
 * notes the host's current stage at each piece of work, so a hook running in the wrong stage fails
 * even if the relative order looks right. The timing tests instead compare clock and step counts
 * with figures worked out from the frame length.
 */
using System.Collections;
using System.Numerics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Input;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Routines;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.Tweening;
using Sizzle.Engine.UI;

namespace Sizzle.Engine.Tests.Hosting;

public sealed class FrameOrderTests
{
    /// <summary>
    /// Hooks and routine turns all go into one list, so its order is the order in which they ran.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Set only after AddBehaviour returns, by which time Awake and OnEnable have been
        /// recorded. A child with Id "c" therefore lists "Awake" but "cStart".
        /// </summary>
        public string Id = "";
        public Action<Recorder>? OnUpdateOnce;

        protected internal override void Awake() => Calls.Add(Id + "Awake");
        protected internal override void OnEnable() => Calls.Add(Id + "OnEnable");
        protected internal override void Start()
        {
            Calls.Add(Id + "Start");
            StartRoutine(Body());
        }

        /// <summary>
        /// StartRoutine runs this up to its first yield at once, so the first "Routine" directly
        /// follows "Start". Later turns come in the Routines stage, after Update.
        /// </summary>
        private IEnumerator Body()
        {
            while (true)
            {
                Calls.Add(Id + "Routine");
                yield return null;
            }
        }

        protected internal override void Update()
        {
            Calls.Add(Id + "Update");
            // The action is cleared before it is invoked, so it runs once even if it throws, and
            // an action it sets for the next Update is kept.
            Action<Recorder>? once = OnUpdateOnce;
            OnUpdateOnce = null;
            once?.Invoke(this);
        }

        protected internal override void LateUpdate() => Calls.Add(Id + "LateUpdate");
        protected internal override void FixedUpdate() => Calls.Add(Id + "FixedUpdate");
        protected internal override void OnDisable() => Calls.Add(Id + "OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Id + "OnDestroy");
    }

    /// <summary>
    /// Returns a host whose scene is already built but which has run no frame, so Awake and
    /// OnEnable are in the list. The caller must dispose of the host.
    /// </summary>
    private static (HeadlessHost Host, Recorder Rec) Setup(float frame = 0.02f)
    {
        var host = new HeadlessHost(frame);
        Recorder? rec = null;
        // The recorder is assigned when the scene is built, not when it is registered, so it is
        // null until the pending load is processed.
        host.Scenes.Register("S", s => rec = s.CreateObject("r").AddBehaviour<Recorder>());
        host.Scenes.Load("S");
        host.Scenes.ProcessPendingLoads(); // what the first stage of the next frame would do
        return (host, rec!);
    }

    [Fact]
    public void HooksRunInTheFrameOrder()
    {
        var (host, rec) = Setup();
        using var _ = host;
        host.Frame();
        // Creation hooks run at the load (stage 1), before the physics step (stage 3) of the same frame.
        // The first physics step happens before Start: a behaviour gets physics hooks only after its first frame.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Routine", "Update", "LateUpdate" }, rec.Calls);
        // Drops the one-time creation and Start calls, leaving only what an ordinary frame does.
        rec.Calls.Clear();
        host.Frame();
        Assert.Equal(new[] { "FixedUpdate", "Update", "Routine", "LateUpdate" }, rec.Calls);
    }

    [Fact]
    public void ObjectCreatedDuringUpdateStartsNextFrame()
    {
        var (host, rec) = Setup();
        using var _ = host;
        host.Frame();
        Recorder? child = null;
        // Creates the child in the middle of the Update hooks, after this frame's first-frame
        // hooks have had their turn.
        rec.OnUpdateOnce = r =>
        {
            child = new SceneObject("late").AddBehaviour<Recorder>();
            child.Id = "c";
        };
        host.Frame();
        // The creation hooks ran inside AddBehaviour (during Update); Start waits for the next frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, child!.Calls);
        host.Frame();
        Assert.Equal(new[] { "Awake", "OnEnable", "cStart", "cRoutine", "cUpdate", "cLateUpdate" }, child.Calls);
    }

    // The whole frame in its one order. Any two stages swapped, in the list or in what a stage
    // runs, breaks one of the two checks below.
    private static readonly FrameStage[] Expected =
    {
        FrameStage.SceneLoads,
        FrameStage.Clock,
        FrameStage.PhysicsHooks,
        FrameStage.PhysicsWorldStep,
        FrameStage.PhysicsContacts,
        FrameStage.FluidStep,
        FrameStage.Pointer,
        FrameStage.FirstFrameHooks,
        FrameStage.FrameHooks,
        FrameStage.Routines,
        FrameStage.Tweens,
        FrameStage.UI,
        FrameStage.AfterUpdateHooks,
        FrameStage.DueDestructions,
        FrameStage.Render,
    };

    /// <summary>A host that draws nothing but says when it would.</summary>
    private sealed class StageHost : GameHost
    {
        public StageHost(ScriptedPointer pointer) : base(1, pointer) => SetSize();

        public Action? Rendered;

        /// <summary>
        /// With this size, the point (540, 960) that the stage test presses is the middle of the
        /// screen.
        /// </summary>
        private void SetSize()
        {
            ScreenWidth = 1080;
            ScreenHeight = 1920;
        }

        protected override void Render() => Rendered?.Invoke();
    }

    /// <summary>
    /// Reports each poll and then passes it on unchanged, so the stage of the poll can be seen
    /// without altering the input.
    /// </summary>
    private sealed class LoggingPointer(IPointerSource inner, Action polled) : IPointerSource
    {
        public PointerSample Poll()
        {
            polled();
            return inner.Poll();
        }
    }

    /// <summary>Says, for each of its hooks and the things it starts, which stage of the host it ran in.</summary>
    private sealed class StageProbe : Behaviour
    {
        /// <summary>
        /// Assigned after AddBehaviour returns, so it is still null while the creation hooks run.
        /// </summary>
        public Action<string>? Log;

        protected internal override void Start()
        {
            Log!("Start");
            StartRoutine(Body());
            // Ten seconds far outlast the three 0.02 s frames, so the tween is still running
            // throughout the test.
            Tween.Value(this, 0f, 1f, 10f, _ => { }).OnUpdate(() => Log!("tween"));
            // The object is destroyed from within Start, yet its OnDestroy is expected in the
            // DueDestructions stage: Destroy only marks it, and the hook comes later in the frame.
            Destroy(new SceneObject("doomed").AddBehaviour<Doomed>().Init(Log!));
        }

        private IEnumerator Body()
        {
            // The first part of a routine runs inside StartRoutine, here during FirstFrameHooks.
            // Yielding before the first log keeps that turn out of the record, so every "routine"
            // entry belongs to the Routines stage.
            yield return null;
            while (true)
            {
                Log!("routine");
                yield return null;
            }
        }

        protected internal override void FixedUpdate() => Log?.Invoke("FixedUpdate");
        protected internal override void Update() => Log!("Update");
        protected internal override void LateUpdate() => Log!("LateUpdate");
        protected internal override void OnCollisionEnter(Collision collision) => Log!("contact");
    }

    private sealed class Doomed : Behaviour
    {
        private Action<string>? log;

        /// <summary>
        /// Returns itself so that creating, wiring and destroying the object fit in one expression.
        /// </summary>
        public Doomed Init(Action<string> log)
        {
            this.log = log;
            return this;
        }

        protected internal override void OnDestroy() => log?.Invoke("OnDestroy");
    }

    [Fact]
    public void EveryStageRunsInItsPlaceAndDoesItsOwnWork()
    {
        // Compares the host's declared list; the frames run below show that it is also what
        // happens.
        Assert.Equal(Expected, GameHost.FrameStages);

        var script = new ScriptedPointer();
        using var host = new StageHost(script);
        host.Physics.Threading = PhysicsThreading.SingleThreaded;
        // The step equals the frame length used below, so each frame has physics work to do.
        host.Clock.FixedDeltaTime = 0.02f;
        var stages = new List<FrameStage>();
        var work = new List<(string What, FrameStage Stage)>();
        // The stage is read when the work happens, which ties each entry to the stage that caused
        // it.
        void Log(string what) => work.Add((what, host.Stage));
        host.StageBegun += stages.Add;
        host.PointerSource = new LoggingPointer(script, () => Log("pointer"));
        host.Rendered = () => Log("render");
        var button = new Vector2(540f, 960f);
        host.Scenes.Register("S", s =>
        {
            Log("scene built");
            s.CreateObject("probe").AddBehaviour<StageProbe>().Log = Log;
            var floor = s.CreateObject("floor");
            floor.AddBehaviour<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
            var ball = s.CreateObject("ball");
            // The ball's lowest point is 0.9 - 0.5 = 0.4 and the floor's top is at 0.5, so they
            // overlap from the start and touch without a fall.
            ball.Transform.Position = new Vector3(0f, 0.9f, 0f);
            ball.AddBehaviour<SphereCollider>().Radius = 0.5f;
            ball.AddBehaviour<RigidBody>();
            ball.AddBehaviour<StageProbe>().Log = Log;
            var canvas = s.CreateObject("canvas").AddBehaviour<Canvas>();
            var rt = RectTransform.Create("button", canvas.Transform).Place(Vector2.Zero, new Vector2(300f, 120f), button);
            rt.SceneObject.AddBehaviour<Image>();
            rt.SceneObject.AddBehaviour<Button>().OnClick.AddListener(() => Log("click"));
        });
        host.Scenes.Load("S");

        host.Frame(0.02f);
        // The first frame has to build the button before it can be pressed. Press and release then
        // get a frame each, and the click comes from the release.
        script.Press(button);
        host.Frame(0.02f);
        script.Release(button);
        host.Frame(0.02f);

        // Three frames must give exactly three full rounds, with no stage skipped, repeated or
        // added.
        Assert.Equal(Expected.Concat(Expected).Concat(Expected), stages);
        var expectedWork = new Dictionary<string, FrameStage>
        {
            ["scene built"] = FrameStage.SceneLoads,
            ["FixedUpdate"] = FrameStage.PhysicsHooks,
            ["contact"] = FrameStage.PhysicsContacts,
            ["pointer"] = FrameStage.Pointer,
            ["Start"] = FrameStage.FirstFrameHooks,
            ["Update"] = FrameStage.FrameHooks,
            ["routine"] = FrameStage.Routines,
            ["tween"] = FrameStage.Tweens,
            ["click"] = FrameStage.UI,
            ["LateUpdate"] = FrameStage.AfterUpdateHooks,
            ["OnDestroy"] = FrameStage.DueDestructions,
            ["render"] = FrameStage.Render,
        };
        // Catches work that did not run at all or has no expected stage. The check below looks
        // only at entries that exist, so it would pass over a missing hook.
        Assert.Equal(expectedWork.Keys.Order(), work.Select(w => w.What).Distinct().Order());
        Assert.All(work, w => Assert.Equal(expectedWork[w.What], w.Stage));
    }

    [Fact]
    public void TheWorldStepsBeforeItsContactsAndTheFluidAfterThem()
    {
        using var host = new HeadlessHost(0.02f);
        host.Physics.Threading = PhysicsThreading.SingleThreaded;
        var seen = new List<string>();
        // The event comes before the stage does its work, so each line shows the counts left by
        // the stages before it. The world count rises to 1 by PhysicsContacts, and the fluid count
        // only by Pointer.
        host.StageBegun += stage =>
        {
            if (stage is FrameStage.PhysicsWorldStep or FrameStage.PhysicsContacts or FrameStage.FluidStep or FrameStage.Pointer)
                seen.Add($"{stage}: world {host.Physics.StepCount}, fluid {host.Fluids.StepCount}");
        };
        host.Frame();
        Assert.Equal(new[]
        {
            "PhysicsWorldStep: world 0, fluid 0",
            "PhysicsContacts: world 1, fluid 0",
            "FluidStep: world 1, fluid 0",
            "Pointer: world 1, fluid 1",
        }, seen);
    }

    /// <summary>
    /// Sixteen steps are 4 frames at the limit of 4 steps. Even at half speed a capped frame holds
    /// 1/6 s, about 8 steps of 0.02 s, so the limit still applies.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1f, 16)]
    [InlineData(2.5f, 1f, 16)]
    [InlineData(1.0f, 0.5f, 16)]
    [InlineData(1.0f, 0f, 0)]
    public void RealTimeCountsWholeFramesWhileGameTimeAndPhysicsAreCapped(float frame, float timeScale, int physicsSteps)
    {
        using var host = new HeadlessHost(frame);
        host.Clock.TimeScale = timeScale;
        host.Clock.MaxPhysicsStepsPerFrame = 4;
        host.RunFrames(4);
        float cap = host.Clock.MaximumDeltaTime;
        Assert.Equal(frame, host.Clock.UnscaledDeltaTime);
        Assert.Equal(4 * frame, host.Clock.RealTimeAsDouble, 5);
        // The cap comes before the time scale: a 1 s frame at half speed gives half the cap, not
        // 0.5 s cut down to the cap.
        Assert.Equal(cap * timeScale, host.Clock.DeltaTime, 5);
        Assert.Equal(4 * cap * timeScale, host.Clock.TimeAsDouble, 4);
        Assert.Equal(physicsSteps, host.Clock.PhysicsStepCount);
    }

    [Fact]
    public void RealTimeWaitsFollowTheWallClockThroughStalls()
    {
        using var host = TestHosts.WithScene(frameDelta: 1.5f);
        var waits = TestScene.Spawn<RoutineHost>();
        var done = new List<string>();
        waits.StartRoutine(Wait(new WaitForSecondsRealtime(2.9f), "real", done));
        waits.StartRoutine(Wait(new WaitForSeconds(0.9f), "scaled", done));
        host.Frame(); // 1.5 s real, 1/3 s of game time
        Assert.Empty(done);
        host.Frame(); // 3 s real: the real wait is over; game time has only reached 2/3 s
        Assert.Equal(new[] { "real" }, done);
        // Game time reaches 1 s here, past the 0.9 s wait.
        host.Frame();
        Assert.Equal(new[] { "real", "scaled" }, done);
    }

    /// <summary>
    /// Adds the name once the wait is over, so the list shows which waits have ended and in what
    /// order.
    /// </summary>
    private static IEnumerator Wait(object wait, string name, List<string> done)
    {
        yield return wait;
        done.Add(name);
    }

    /// <summary>
    /// Steps are the whole 0.02 s parts of the frame: 0.005 s is too short for one, so none is
    /// taken.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]   // 0.05 → two steps, 0.01 carried over
    [InlineData(0.005f, 0)]
    public void PhysicsStepsFollowScaledTime(float frame, int stepsInFirstFrames)
    {
        var (host, _) = Setup(frame);
        using var __ = host;
        host.Frame();
        Assert.Equal(stepsInFirstFrames, host.Clock.PhysicsStepCount);
    }

    [Fact]
    public void TimeScaleZeroStopsScaledTimeAndPhysicsButNotRealTime()
    {
        var (host, rec) = Setup();
        using var _ = host;
        host.Frame();
        host.Clock.TimeScale = 0f;
        // The first frame has already moved the clock and taken a step, so later values are
        // compared with these and not with zero.
        long steps = host.Clock.PhysicsStepCount;
        float t = host.Clock.Time;
        rec.Calls.Clear();
        host.RunFrames(10);
        Assert.Equal(steps, host.Clock.PhysicsStepCount);
        Assert.Equal(t, host.Clock.Time);
        // Eleven frames: the one before the time scale was set to zero and the ten after it.
        Assert.Equal(11 * 0.02f, host.Clock.RealTime, 4);
        Assert.DoesNotContain("FixedUpdate", rec.Calls);
        Assert.Equal(10, rec.Calls.Count(c => c == "Update"));
    }

    [Fact]
    public void PhysicsStepsPerFrameAreCapped()
    {
        // A 0.3 s frame holds 15 steps of 0.02 s, well above the limit of 4.
        var (host, _) = Setup(0.3f);
        using var __ = host;
        host.Clock.MaxPhysicsStepsPerFrame = 4;
        host.Frame();
        Assert.Equal(4, host.Clock.PhysicsStepCount);
        host.Frame(); // the backlog was dropped, so the next frame starts afresh
        Assert.Equal(8, host.Clock.PhysicsStepCount);
    }

    [Fact]
    public void SwitchedOffObjectGetsNoHooksAndLosesItsRoutines()
    {
        var (host, rec) = Setup();
        using var _ = host;
        host.Frame();
        rec.SceneObject.SetActive(false);
        // OnDisable is called inside SetActive, before any further frame.
        Assert.Equal("OnDisable", rec.Calls[^1]);
        rec.Calls.Clear();
        host.RunFrames(3);
        Assert.Empty(rec.Calls);
        rec.SceneObject.SetActive(true);
        host.Frame();
        // Start ran once only; the routine started there is gone for good.
        Assert.Equal(new[] { "OnEnable", "FixedUpdate", "Update", "LateUpdate" }, rec.Calls);
    }

    [Fact]
    public void DisabledBehaviourKeepsItsRoutines()
    {
        var (host, rec) = Setup();
        using var _ = host;
        host.Frame();
        rec.Calls.Clear();
        // Disabling the behaviour stops its frame hooks, but its object stays active, so the
        // routine still gets one turn in each of the two frames.
        rec.Enabled = false;
        host.RunFrames(2);
        Assert.Equal(new[] { "OnDisable", "Routine", "Routine" }, rec.Calls);
    }

    [Fact]
    public void PauseAndResumeReachLiveBehaviours()
    {
        using var host = new HeadlessHost();
        var seen = new List<bool>();
        host.Scenes.Register("S", s => s.CreateObject("p").AddBehaviour<PauseProbe>().Seen = seen);
        host.Scenes.Load("S");
        host.Frame();
        host.SetPaused(true);
        // Repeating the current state must not call the hook again, so three calls leave two
        // entries.
        host.SetPaused(true);
        host.SetPaused(false);
        Assert.Equal(new[] { true, false }, seen);
    }

    private sealed class PauseProbe : Behaviour
    {
        public List<bool> Seen = new();
        protected internal override void OnApplicationPause(bool paused) => Seen.Add(paused);
    }

    [Fact]
    public void AnExceptionInAHookIsLoggedAndTheFrameGoesOn()
    {
        using var host = new HeadlessHost();
        var sink = new Diagnostics.MemoryLogSink();
        host.Log.AddSink(sink);
        Recorder? after = null;
        host.Scenes.Register("S", s =>
        {
            s.CreateObject("bad").AddBehaviour<Throwing>();
            // Created after the throwing object; finding Update among its calls shows that the
            // exception did not end the frame.
            after = s.CreateObject("good").AddBehaviour<Recorder>();
        });
        host.Scenes.Load("S");
        host.Frame();
        Assert.Contains("Update", after!.Calls);
        // The log entry must name the type and hook that failed, so the faulty behaviour can be
        // found.
        Assert.Contains(sink.Lines, l => l.Level == Diagnostics.LogLevel.Error && l.Text.Contains("Throwing.Update"));
    }

    private sealed class Throwing : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
