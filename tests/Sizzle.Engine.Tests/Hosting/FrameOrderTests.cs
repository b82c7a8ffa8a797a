using System.Collections;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Routines;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests.Hosting;

public sealed class FrameOrderTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        public string Id = "";
        public Action<Recorder>? OnUpdateOnce;

        protected internal override void Awake() => Calls.Add(Id + "Awake");
        protected internal override void OnEnable() => Calls.Add(Id + "OnEnable");
        protected internal override void Start()
        {
            Calls.Add(Id + "Start");
            StartRoutine(Body());
        }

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
            Action<Recorder>? once = OnUpdateOnce;
            OnUpdateOnce = null;
            once?.Invoke(this);
        }

        protected internal override void LateUpdate() => Calls.Add(Id + "LateUpdate");
        protected internal override void FixedUpdate() => Calls.Add(Id + "FixedUpdate");
        protected internal override void OnDisable() => Calls.Add(Id + "OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Id + "OnDestroy");
    }

    private static (HeadlessHost Host, Recorder Rec) Setup(float frame = 0.02f)
    {
        var host = new HeadlessHost(frame);
        Recorder? rec = null;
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
        long steps = host.Clock.PhysicsStepCount;
        float t = host.Clock.Time;
        rec.Calls.Clear();
        host.RunFrames(10);
        Assert.Equal(steps, host.Clock.PhysicsStepCount);
        Assert.Equal(t, host.Clock.Time);
        Assert.Equal(11 * 0.02f, host.Clock.RealTime, 4);
        Assert.DoesNotContain("FixedUpdate", rec.Calls);
        Assert.Equal(10, rec.Calls.Count(c => c == "Update"));
    }

    [Fact]
    public void PhysicsStepsPerFrameAreCapped()
    {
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
            after = s.CreateObject("good").AddBehaviour<Recorder>();
        });
        host.Scenes.Load("S");
        host.Frame();
        Assert.Contains("Update", after!.Calls);
        Assert.Contains(sink.Lines, l => l.Level == Diagnostics.LogLevel.Error && l.Text.Contains("Throwing.Update"));
    }

    private sealed class Throwing : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
