/// <summary>
/// A scene service with an explicit start-up and shut-down: Off → Initializing → Running →
/// Stopping → Off. It finishes starting only once every controller in <see cref="dependencies"/>
/// runs, and its per-frame, per-physics-step and after-update work runs only while it runs.
/// The state is always set before the event that announces it, so subscribers read the new state.
/// </summary>
public class BaseController : Behaviour
{
    public enum State
    {
        Off = 0,
        Initializing = 1,
        Running = 2,
        Stopping = 3,
    }

    /// <summary>Start the controller at creation.</summary>
    public bool autoInit;

    private State currentState = State.Off;

    /// <summary>Controllers that must be running before this one finishes initializing.</summary>
    public BaseController[] dependencies = Array.Empty<BaseController>();

    public event Action? onInitializing;
    public event Action? onRunning;
    public event Action? onStopping;
    public event Action? onOff;

    [RuntimeState] private bool reportedMissingDependency;

    public State CurrentState => currentState;

    protected sealed override void Awake()
    {
        if (autoInit) Initialize();
    }

    /// <summary>Starts the controller; ignored unless it is off.</summary>
    public void Initialize()
    {
        if (currentState != State.Off) return;
        currentState = State.Initializing;
        onInitializing?.Invoke();
        StartRoutine(InitializingInternal());
    }

    /// <summary>Stops the controller; ignored unless it is running.</summary>
    public void Stop()
    {
        if (currentState != State.Running) return;
        currentState = State.Stopping;
        onStopping?.Invoke();
        StartRoutine(StoppingInternal());
    }

    protected virtual IEnumerator InitializingInternal()
    {
        while (!DependenciesRunning()) yield return null;
        yield return Initializing();
        currentState = State.Running;
        onRunning?.Invoke();
    }

    /// <summary>The derived controller's start-up work.</summary>
    protected virtual IEnumerator Initializing()
    {
        yield return null;
    }

    protected virtual IEnumerator StoppingInternal()
    {
        yield return Stopping();
        currentState = State.Off;
        onOff?.Invoke();
    }

    /// <summary>The derived controller's shut-down work.</summary>
    protected virtual IEnumerator Stopping()
    {
        yield return null;
    }

    protected virtual void Loop()
    {
    }

    protected virtual void FixedLoop()
    {
    }

    protected virtual void LateLoop()
    {
    }

    protected sealed override void Update()
    {
        if (currentState == State.Running) Loop();
    }

    protected sealed override void FixedUpdate()
    {
        if (currentState == State.Running) FixedLoop();
    }

    protected sealed override void LateUpdate()
    {
        if (currentState == State.Running) LateLoop();
    }

    private bool DependenciesRunning()
    {
        if (dependencies is null) return true;
        bool all = true;
        foreach (BaseController? d in dependencies)
        {
            if (!d.IsAlive())
            {
                // An empty or destroyed entry never runs; say so once instead of waiting in silence.
                if (!reportedMissingDependency)
                {
                    reportedMissingDependency = true;
                    Game.Log.Warning($"{GetType().Name} on {Name} waits for a dependency that is missing or destroyed.");
                }
                all = false;
                continue;
            }
            if (d.CurrentState != State.Running) all = false;
        }
        return all;
    }
}
