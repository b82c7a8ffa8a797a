/// <summary>
/// One step of a level. The base fixes its life: an entry (<see cref="Init()"/>, then the entry
/// animation), a playing phase in which <see cref="Loop"/> runs every frame, an exit animation
/// after <see cref="Finish"/>, and the hand-over to the next step. Subclasses fill in the virtual
/// parts; overrides of <see cref="InitCallback"/> and <see cref="FinishCallback"/> call the base,
/// which sets the flags and hands over.
/// </summary>
public class LevelStep : Behaviour
{
    /// <summary>True from <see cref="Init(LevelStep?)"/> until the end of <see cref="FinishCallback"/>.</summary>
    public bool currentStep { get; private set; }

    /// <summary>True from the end of the entry until <see cref="Finish"/>; the per-frame loop runs only while it is.</summary>
    public bool playing { get; private set; }

    /// <summary>How far the player is through this step, 0 to 1.</summary>
    public float progress { get; protected set; }

    /// <summary>The camera pose of this step, for the steps that move the level camera.</summary>
    public Transform? cameraTarget;

    // Set from Finish until the hand-over; a repeated Finish would otherwise start a second exit
    // and a second hand-over, and the level would skip the step after this one.
    [RuntimeState] private bool exiting;

    /// <summary>Starts the step. <paramref name="previous"/> is the step that ran before it, or none for the first.</summary>
    public void Init(LevelStep? previous)
    {
        currentStep = true;
        Game.Log.Info(SceneObject.Name + ".initStart");
        StartRoutine(InitStep(InitCallback));
    }

    /// <summary>Ends the playing phase and starts the exit. Once per step; a repeated call is refused with a warning.</summary>
    public void Finish()
    {
        if (!currentStep || exiting)
        {
            Game.Log.Warning(SceneObject.Name + ": Finish ignored, the step is " + (exiting ? "already finishing." : "not running."));
            return;
        }
        exiting = true;
        playing = false;
        Game.Log.Info(SceneObject.Name + ".finishStart");
        StartRoutine(FinishStep(FinishCallback));
    }

    /// <summary>The subclass's set-up, run at the very start of the entry.</summary>
    protected virtual void Init()
    {
    }

    protected virtual IEnumerator AnimationInit()
    {
        yield return null;
    }

    protected virtual void InitCallback()
    {
        playing = true;
        Game.Log.Info(SceneObject.Name + ".initEnd");
    }

    /// <summary>The subclass's per-frame work while playing.</summary>
    public virtual void Loop()
    {
    }

    /// <summary>Stores <paramref name="val"/> unclamped and finishes the step once it reaches 1.</summary>
    public virtual void UpdateProgress(float val)
    {
        progress = val;
        if (val >= 1f) Finish();
    }

    protected virtual IEnumerator AnimationFinish()
    {
        yield return null;
    }

    protected virtual void FinishCallback()
    {
        Game.Log.Info(SceneObject.Name + ".finishEnd");
        currentStep = false;
        exiting = false;
        LevelController.Instance.levelGame.NextStep();
    }

    private IEnumerator InitStep(Action callback)
    {
        Init();
        yield return AnimationInit();
        callback();
    }

    private IEnumerator FinishStep(Action callback)
    {
        yield return AnimationFinish();
        callback();
    }

    protected override void Update()
    {
        if (playing) Loop();
    }
}
