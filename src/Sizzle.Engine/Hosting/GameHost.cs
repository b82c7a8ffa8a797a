using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Input;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Routines;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.Timing;
using Sizzle.Engine.Tweening;
using Sizzle.Engine.UI;

namespace Sizzle.Engine.Hosting;

/// <summary>
/// Runs the game: owns the scenes, the clock, routines, input and the subsystems, and steps them
/// in one fixed order per frame (see <see cref="Frame"/>). Every host — window or headless — runs
/// the same frame. Code reaches its host through the object it works on (a scene object's or a
/// behaviour's <c>Host</c>). Only two things have no object to ask: an object created with no
/// scene goes to the active scene of the host running on this thread, and static accessors keep
/// their values per host in a <see cref="HostLocal{T}"/>. Nothing else reads the running host.
/// Each engine module that needs one world per host (physics, fluids, tweens, UI) adds it in its
/// own partial file, GameHost.&lt;Module&gt;.cs; all of them are made in the constructor.
/// </summary>
public abstract partial class GameHost : IDisposable
{
    [ThreadStatic] private static GameHost? current;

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
        // Every subsystem exists from the start: the frame's stage list alone decides what runs when.
        Physics = new PhysicsWorld(this);
        Fluids = new FluidWorld(this);
        Tweens = new TweenRunner(Clock);
        UI = new UiSystem(this);
        DebugLines = new DebugLineBuffer(this);
        MakeCurrent();
    }

    /// <summary>
    /// The host running on this thread: the one whose frame, load or call is in progress, else
    /// the one made last on it. Outside this folder it is a banned symbol: ask the object you work
    /// on for its host, or keep a per-host value in a <see cref="HostLocal{T}"/>.
    /// </summary>
    public static GameHost? Current => current;

    internal static GameHost? RunningOnThisThread => current;

    /// <summary>Where an object made with no scene goes: the active scene of the host running on this thread.</summary>
    internal static Scene? SceneForNewObjects => current?.Scenes.ActiveScene;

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

    /// <summary>
    /// True between a pause (focus lost, Esc, a pause button) and the following resume. While
    /// paused the clocks are held and the frame runs only scene loads, input, the interface,
    /// destructions and drawing: no physics, fluid, behaviour hooks, routines or tweens.
    /// </summary>
    public bool IsPaused => paused;

    /// <summary>
    /// Set by a scene that shows a pause menu: Esc then pauses, and regaining the focus leaves the
    /// game paused until the player resumes. Without one, Esc does nothing and the focus resumes.
    /// </summary>
    public bool PauseMenuAvailable { get; set; }

    /// <summary>The keyboard as seen during the current frame.</summary>
    public Keyboard Keyboard { get; } = new();

    /// <summary>Keys the interface answers first, even while paused (see <see cref="Input.KeyCommands"/>).</summary>
    public KeyCommands KeyCommands { get; } = new();

    /// <summary>Where the keyboard's presses come from: the window, or a test's script.</summary>
    public IKeySource KeySource { get; set; } = new ScriptedKeys();

    public bool IsDisposed { get; private set; }

    public void MakeCurrent()
    {
        current = this;
        Log.Current = Log;
    }

    /// <summary>
    /// The frame, in order. Every host runs exactly this list; the physics stages (hooks, world
    /// step, contacts, fluid step) repeat together once per fixed step of scaled time.
    /// </summary>
    public static IReadOnlyList<FrameStage> FrameStages { get; } =
    [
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
    ];

    /// <summary>The stage running now; between frames, the last one that ran.</summary>
    public FrameStage Stage { get; private set; } = FrameStage.Render;

    /// <summary>Raised as each stage begins (for the debug view and tests); physics stages once per step.</summary>
    public event Action<FrameStage>? StageBegun;

    /// <summary>One frame of <paramref name="realDelta"/> real seconds: every stage of <see cref="FrameStages"/> in order.</summary>
    public void Frame(float realDelta)
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(GameHost));
        MakeCurrent();
        IReadOnlyList<FrameStage> stages = FrameStages;
        for (int i = 0; i < stages.Count; i++)
        {
            if (IsPhysicsStage(stages[i]))
            {
                int last = i;
                while (last + 1 < stages.Count && IsPhysicsStage(stages[last + 1])) last++;
                RunPhysicsSteps(i, last);
                i = last;
            }
            else
            {
                RunStage(stages[i], realDelta);
            }
        }
    }

    private static bool IsPhysicsStage(FrameStage stage)
        => stage is FrameStage.PhysicsHooks or FrameStage.PhysicsWorldStep or FrameStage.PhysicsContacts or FrameStage.FluidStep;

    private void Begin(FrameStage stage)
    {
        Stage = stage;
        StageBegun?.Invoke(stage);
    }

    /// <summary>Stages that still run while the application is paused: the pause menu needs input, layout and a picture.</summary>
    private static bool RunsWhilePaused(FrameStage stage)
        => stage is FrameStage.SceneLoads or FrameStage.Clock or FrameStage.Pointer or FrameStage.UI
            or FrameStage.DueDestructions or FrameStage.Render;

    private void HandlePauseKey()
    {
        if (!Keyboard.WasPressed(Key.Escape)) return;
        if (paused) SetPaused(false);
        else if (PauseMenuAvailable) SetPaused(true);
    }

    private void RunStage(FrameStage stage, float realDelta)
    {
        if (paused && !RunsWhilePaused(stage)) return;
        Begin(stage);
        switch (stage)
        {
            case FrameStage.SceneLoads:
                Scenes.ProcessPendingLoads();
                break;
            case FrameStage.Clock:
                Clock.BeginFrame(realDelta);
                break;
            case FrameStage.Pointer:
                Pointer.Apply(PointerSource.Poll());
                Keyboard.Apply(KeySource.Poll());
                KeyCommands.Run(Keyboard);
                HandlePauseKey();
                break;
            case FrameStage.FirstFrameHooks:
                Scenes.Lifecycle.RunStarts();
                break;
            case FrameStage.FrameHooks:
                Scenes.Lifecycle.RunUpdates();
                break;
            case FrameStage.Routines:
                Routines.Update();
                break;
            case FrameStage.Tweens:
                Tweens.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);
                break;
            case FrameStage.UI:
                UI.Update();
                break;
            case FrameStage.AfterUpdateHooks:
                Scenes.Lifecycle.RunLateUpdates();
                break;
            case FrameStage.DueDestructions:
                Scenes.Lifecycle.RunDueDestructions();
                break;
            case FrameStage.Render:
                Render();
                // The frame's sound is mixed as its picture is drawn: as much as real time passed.
                audio?.Advance(realDelta);
                break;
            default:
                throw new InvalidOperationException($"Frame stage {stage} has no place outside the physics steps.");
        }
    }

    /// <summary>Draws the frame; a host without a window draws nothing.</summary>
    protected virtual void Render()
    {
    }

    /// <summary>Runs the physics stages <paramref name="first"/>..<paramref name="last"/> of the list once per due fixed step.</summary>
    private void RunPhysicsSteps(int first, int last)
    {
        float step = Clock.FixedDeltaTime;
        if (step <= 0f || paused) return;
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
            Clock.FixedTime += step;
            Clock.PhysicsStepCount++;
            for (int i = first; i <= last; i++) RunPhysicsStage(FrameStages[i], step);
        }
    }

    private void RunPhysicsStage(FrameStage stage, float step)
    {
        Begin(stage);
        Clock.InPhysicsStep = stage is FrameStage.PhysicsHooks or FrameStage.PhysicsWorldStep;
        try
        {
            switch (stage)
            {
                case FrameStage.PhysicsHooks:
                    Scenes.Lifecycle.RunFixedUpdates();
                    break;
                case FrameStage.PhysicsWorldStep:
                    Physics.Advance(step);
                    break;
                case FrameStage.PhysicsContacts:
                    Physics.DeliverCallbacks();
                    break;
                case FrameStage.FluidStep:
                    Fluids.Step(step);
                    break;
            }
        }
        finally
        {
            Clock.InPhysicsStep = false;
        }
    }

    /// <summary>
    /// Pauses (true) or resumes (false) the application: the clocks are held (see
    /// <see cref="IsPaused"/>) and behaviours hear of it once per change.
    /// </summary>
    public void SetPaused(bool value)
    {
        if (paused == value) return;
        paused = value;
        Clock.IsHeld = value;
        if (audio is not null) audio.EffectsHeld = value;
        MakeCurrent();
        Scenes.Lifecycle.BroadcastPause(value);
    }

    /// <summary>
    /// The window lost (false) or regained (true) the focus: losing it pauses; back in focus, a
    /// game with a pause menu stays paused until the player resumes it, any other resumes.
    /// </summary>
    public void SetFocused(bool focused)
    {
        if (!focused) SetPaused(true);
        else if (!PauseMenuAvailable) SetPaused(false);
    }

    public virtual void Dispose()
    {
        if (IsDisposed) return;
        MakeCurrent();
        Scenes.Shutdown();
        Routines.StopAll();
        Physics.Dispose();
        audio?.Dispose();
        IsDisposed = true;
        if (ReferenceEquals(current, this)) current = null;
        GC.SuppressFinalize(this);
    }
}
