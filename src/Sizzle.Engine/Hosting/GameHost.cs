using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Input;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Routines;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.Timing;

namespace Sizzle.Engine.Hosting;

/// <summary>
/// Runs the game: owns the scenes, the clock, routines, input and the subsystems, and steps them
/// in one fixed order per frame (see <see cref="Frame"/>). Every host — window or headless — runs
/// the same frame. The host last made current on a thread is <see cref="Current"/>; static
/// lookups (find by type, resources, the log) go through it.
/// Each engine module that needs one world per host (physics, tweens, UI) adds it in its own
/// partial file, GameHost.&lt;Module&gt;.cs, created on first use.
/// </summary>
public abstract partial class GameHost : IDisposable
{
    [ThreadStatic] private static GameHost? current;

    private readonly List<IPhysicsStepper> physicsSteppers = new();
    private readonly List<IFrameAnimator> animators = new();
    private double physicsAccumulator;
    private bool paused;

    protected GameHost(int seed, IPointerSource pointerSource)
    {
        Log = new Log();
        Clock = new Clock();
        Random = new RandomSource(seed);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(Clock);
        Resources = new TemplateLibrary();
        PointerSource = pointerSource;
        MakeCurrent();
    }

    /// <summary>The host running on this thread.</summary>
    public static GameHost? Current => current;

    /// <summary>The log of <paramref name="host"/>, or the current log when there is none.</summary>
    public static Log LogFor(GameHost? host) => host?.Log ?? Log.Current;

    public Log Log { get; }
    public Clock Clock { get; }
    public RandomSource Random { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }

    /// <summary>Templates loadable by name.</summary>
    public TemplateLibrary Resources { get; }

    public Pointer Pointer { get; } = new();
    public IPointerSource PointerSource { get; set; }

    /// <summary>Size of the drawing area in pixels.</summary>
    public int ScreenWidth { get; protected set; } = 1080;
    public int ScreenHeight { get; protected set; } = 1920;

    /// <summary>True between a pause (focus lost) and the following resume.</summary>
    public bool IsPaused => paused;

    public bool IsDisposed { get; private set; }

    /// <summary>Things stepped in the physics stage (the rigid-body world, fluids), in order of registration.</summary>
    public void AddPhysicsStepper(IPhysicsStepper stepper)
    {
        if (!physicsSteppers.Contains(stepper)) physicsSteppers.Add(stepper);
    }

    public void RemovePhysicsStepper(IPhysicsStepper stepper) => physicsSteppers.Remove(stepper);

    /// <summary>Per-frame animators (tweens) run after the routines.</summary>
    public void AddFrameAnimator(IFrameAnimator animator)
    {
        if (!animators.Contains(animator)) animators.Add(animator);
    }

    public void MakeCurrent()
    {
        current = this;
        Log.Current = Log;
    }

    /// <summary>
    /// One frame, in this order: pending scene loads; the clock; fixed physics steps (hooks, then
    /// the world); the pointer; first-frame hooks, then per-frame hooks; routines; tweens;
    /// after-update hooks; due destructions. Drawing, where there is any, follows.
    /// </summary>
    public void Frame(float realDelta)
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(GameHost));
        MakeCurrent();

        // 1. scene loads
        Scenes.ProcessPendingLoads();

        // 2. clock
        Clock.BeginFrame(realDelta);

        // 3. physics steps on scaled time
        RunPhysicsSteps();

        // 4. input
        Pointer.Apply(PointerSource.Poll());

        // 5. first-frame hooks, then per-frame hooks
        Scenes.RunStarts();
        Scenes.RunUpdates();

        // 6. routines
        Routines.Update();

        // 7. tweens
        for (int i = 0; i < animators.Count; i++) animators[i].Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);

        // 8. after-update hooks
        Scenes.RunLateUpdates();

        // 9. destructions that are due
        Scenes.RunDueDestructions();
    }

    private void RunPhysicsSteps()
    {
        float step = Clock.FixedDeltaTime;
        if (step <= 0f) return;
        physicsAccumulator += Clock.DeltaTime;
        int steps = 0;
        while (physicsAccumulator + 1e-9 >= step)
        {
            if (steps == Clock.MaxPhysicsStepsPerFrame)
            {
                // Too far behind: drop the backlog rather than spiral into ever longer frames.
                physicsAccumulator = 0;
                break;
            }
            physicsAccumulator -= step;
            steps++;
            Clock.InPhysicsStep = true;
            Clock.FixedTime += step;
            Clock.PhysicsStepCount++;
            try
            {
                Scenes.RunFixedUpdates();
                for (int i = 0; i < physicsSteppers.Count; i++) physicsSteppers[i].Step(step);
            }
            finally
            {
                Clock.InPhysicsStep = false;
            }
        }
    }

    /// <summary>The app lost (true) or regained (false) the foreground: behaviours hear of it once per change.</summary>
    public void SetPaused(bool value)
    {
        if (paused == value) return;
        paused = value;
        MakeCurrent();
        Scenes.BroadcastPause(value);
    }

    public virtual void Dispose()
    {
        if (IsDisposed) return;
        MakeCurrent();
        Scenes.Shutdown();
        Routines.StopAll();
        DisposePhysics();
        IsDisposed = true;
        if (ReferenceEquals(current, this)) current = null;
        GC.SuppressFinalize(this);
    }
}
