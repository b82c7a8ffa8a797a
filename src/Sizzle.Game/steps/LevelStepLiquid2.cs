using Sizzle.Engine.Fluids;
using Sizzle.Engine.Physics;
using Sizzle.Engine.UI;
using Zorvan.Timers;

/// <summary>
/// Sauce squeezed from a bottle: after a short entry the bottle waits just above and beside the
/// meal; from the first touch on it follows the finger, and sauce flows exactly while the finger
/// is down. Progress is the share of the emitter's capacity alive in the fluid, never going down;
/// every gain of more than 0.2 pays 25 points. At 1 the bottle is flung away to the upper right.
/// </summary>
public class LevelStepLiquid2 : LevelStep
{
    public const float EmissionSpeed = 1.2f;
    public const int AwardPoints = 25;
    public const float AwardStep = 0.2f;
    public const string ScoreEffectKey = "Score";

    public DragDrop2? bbqSauce;
    public FluidRendererBehaviour? fluidRenderer;
    public FluidSolverBehaviour? fluidSolver;
    public FluidEmitterBehaviour? fluidEmitter;
    public FluidParticleRendererBehaviour? particleRenderer;

    /// <summary>False until the first press of the step; before it the step ignores the pointer.</summary>
    public bool startedInput;

    public UIPanelTutorials? tutorialsPanel;

    private Meal? meal => LevelController.Instance.levelGame.mealInstance;

    private Vector3 MealPosition => meal?.renderRoot is { } root ? root.Position : Vector3.Zero;

    private static UIPanelInGame? InGamePanel => LevelController.Instance.levelUIController.GetPanel<UIPanelInGame>();

    protected override void Init()
    {
        UIPanelInGame? panel = InGamePanel;
        panel?.ShowProgressBar(true);
        // The bar is this step's from the start: it would otherwise show the last step's end until the first squeeze.
        panel?.SetProgress(0f);
        tutorialsPanel = LevelController.Instance.levelUIController.GetPanel<UIPanelTutorials>();
        startedInput = false;
    }

    protected override IEnumerator AnimationInit()
    {
        yield return new WaitForSeconds(0.2f);

        if (bbqSauce.IsAlive())
        {
            bbqSauce.onGrabStart += AutomaticGrab;
            AutomaticGrab(bbqSauce);
        }
        if (Global.Instance.gameMain.currentLevel == 1)
        {
            new Delayer(0.2f, () =>
            {
                if (tutorialsPanel.IsAlive()) tutorialsPanel.ShowSauceTutorial();
            });
        }
        StartRoutine(CheckProgress());
        yield return null;
    }

    /// <summary>Takes the bottle in hand: the step drives the controller, and the bottle goes to 0.5 right, 1 above and 0.6 forward of the meal.</summary>
    private void AutomaticGrab(DragDrop2 dragDrop)
    {
        ToolInHand.Take(dragDrop);
        if (dragDrop.hitTarget.IsAlive()) dragDrop.hitTarget.IsTrigger = true;
        dragDrop.Grab(MealPosition + new Vector3(0f, 1f, 0f) + new Vector3(0f, 0f, 0.6f) + new Vector3(0.5f, 0f, 0f), false);
    }

    /// <summary>Turns the flow of sauce on or off.</summary>
    private void Emit(bool emit)
    {
        if (!fluidEmitter.IsAlive()) return;
        fluidEmitter.Enabled = true;
        fluidEmitter.emissionSpeed = emit ? EmissionSpeed : 0f;
    }

    private readonly LoopingSound squelchSound = new(SoundCues.Squelch);

    public override void Loop()
    {
        var pointer = Game.Pointer;
        DragDrop2? bottle = bbqSauce.IsAlive() ? bbqSauce : null;
        if (pointer.Pressed)
        {
            Emit(true);
            bottle?.Grab(bottle.GetInputPosition(), true);
            startedInput = true;
        }
        if (startedInput)
        {
            if (pointer.Held) bottle?.Grab(bottle.GetInputPosition(), false);
            if (pointer.Released) Emit(false);
        }
        squelchSound.Update(Game, startedInput && pointer.Held, 0.8f);
        InGamePanel?.SetProgress(progress);
        if (progress > AwardStep && Global.Instance.gameMain.currentLevel == 1 && tutorialsPanel.IsAlive() && tutorialsPanel.sauceTutorial.IsAlive())
            tutorialsPanel.HideSauceTutorial();
        if (progress >= 1f) Finish();
    }

    /// <summary>Once a frame until the progress reaches 1: pays for the gain since the last award, then measures the sauce.</summary>
    private IEnumerator CheckProgress()
    {
        float last = 0f;
        while (progress < 1f)
        {
            // The award is decided on the progress before this frame's measurement.
            if (progress - last > AwardStep)
            {
                Award();
                last = progress;
            }
            if (fluidSolver.IsAlive() && fluidSolver.Actors is { Count: > 0 } actors && fluidEmitter.IsAlive())
            {
                float value = (float)actors[0].ActiveParticleCount / fluidEmitter.Capacity;
                if (!float.IsNaN(value)) progress = Math.Clamp(value, progress, 1f);
            }
            yield return null;
        }
    }

    private void Award()
    {
        LevelController level = LevelController.Instance;
        level.AddScore(AwardPoints);
        SceneObject? spawned = level.vfxManager.IsAlive() ? level.vfxManager.QuickSpawn(ScoreEffectKey, MealPosition, 2f) : null;
        Text? label = spawned?.GetBehaviourInChildren<Text>();
        if (label is not null) label.Value = "+" + AwardPoints;
    }

    protected override IEnumerator AnimationFinish()
    {
        RigidBodySimpleMove? mover = bbqSauce.IsAlive() ? bbqSauce.target : null;
        RigidBody? body = mover.IsAlive() ? mover.rigidBody : null;
        if (mover.IsAlive()) EngineObject.Destroy(mover);
        if (bbqSauce.IsAlive()) EngineObject.Destroy(bbqSauce);
        if (body.IsAlive())
        {
            body.AddForce(new Vector3(1f, 1f, 0f) * 10f, ForceMode.Impulse);
            EngineObject.Destroy(body, 2f);
        }
        yield return new WaitForSeconds(1f);
    }
}
