using Sizzle.Engine.Fluids;

/// <summary>
/// Sauce poured from a spoon: the spoon glides in beside the meal, then follows the finger; while
/// the finger is down the spoon tips (goal rotation 65° about z) and the colliders holding the
/// sauce lean a further 30°. Progress is read from how far the sauce has come down: it rises
/// from 0 to 1 as the fluid particle with solver index 0 falls from
/// <see cref="startHeightParticles"/> to <see cref="goalHeightParticles"/>, and never goes back.
/// </summary>
public class LevelStepLiquid : LevelStep
{
    /// <summary>Actors measured in one frame before the measurement waits for the next.</summary>
    public const int ActorsPerFrame = 40;

    public static readonly Vector3 HeldRotation = new(0f, 0f, 65f);
    public static readonly Vector3 LeanRotation = new(0f, 0f, 30f);

    public DragDrop2? spoon;
    public SceneObject? liquidRoot;
    public SceneObject? liquidContainColliderGroup;
    public SceneObject? liquidIdleColliderGroup;
    public SceneObject? limitFlyCollider;
    public SceneObject? limitLiquidWall;
    public FluidRendererBehaviour? fluidRenderer;
    public FluidSolverBehaviour? fluidSolver;
    public FluidEmitterBehaviour? fluidEmitter;

    /// <summary>World height at which the sauce counts as fully poured.</summary>
    public float goalHeightParticles { get; private set; } = 3.5f;

    /// <summary>World height at and above which the progress is 0.</summary>
    public float startHeightParticles { get; private set; } = 4.7f;

    /// <summary>The span of the measurement, worked out at the end of the entry.</summary>
    public float deltaHeightParticles { get; private set; }

    [RuntimeState] private bool reportedNoActor;

    private Meal? meal => LevelController.Instance.levelGame.mealInstance;

    private Vector3 MealPosition => meal?.renderRoot is { } root ? root.Position : Vector3.Zero;

    /// <summary>The bar starts empty for this step; it would otherwise show the last step's end until the pouring begins.</summary>
    protected override void Init()
    {
        LevelController.Instance.levelUIController.GetPanel<UIPanelInGame>()?.SetProgress(0f);
    }

    protected override IEnumerator AnimationInit()
    {
        if (liquidRoot.IsAlive()) liquidRoot.SetActive(true);
        if (fluidRenderer.IsAlive()) fluidRenderer.Enabled = true;
        if (spoon.IsAlive()) spoon.SceneObject.SetActive(true);
        yield return null;

        yield return new WaitForSeconds(1.5f);

        if (liquidContainColliderGroup.IsAlive()) liquidContainColliderGroup.SetActive(true);
        if (spoon?.target is { } mover)
        {
            Vector3 now = mover.Transform.Position;
            mover.MoveTo(new Vector3(MealPosition.X + 1f, now.Y, now.Z));
        }
        yield return new WaitForSeconds(1f);

        if (liquidContainColliderGroup.IsAlive()) liquidContainColliderGroup.SetActive(false);
        if (limitLiquidWall.IsAlive()) limitLiquidWall.SetActive(true);
        if (limitFlyCollider.IsAlive()) limitFlyCollider.SetActive(true);
        if (spoon.IsAlive())
        {
            spoon.onGrabStart += GrabSpoon;
            GrabSpoon(spoon);
        }
        deltaHeightParticles = startHeightParticles - goalHeightParticles;
        StartRoutine(CheckProgress());
    }

    /// <summary>Takes the spoon in hand: the step drives the controller, and the spoon goes to 3 right of and 2 above the meal, level.</summary>
    private void GrabSpoon(DragDrop2 dragDrop)
    {
        ToolInHand.Take(dragDrop);
        if (dragDrop.hitTarget.IsAlive()) dragDrop.hitTarget.IsTrigger = true;
        dragDrop.grabRotation = Vector3.Zero;
        dragDrop.Grab(MealPosition + new Vector3(0f, 2f, 0f) + new Vector3(3f, 0f, 0f), false);
    }

    private readonly LoopingSound pourSound = new(SoundCues.Pour);

    public override void Loop()
    {
        var pointer = Game.Pointer;
        DragDrop2? s = spoon;
        Quaternion lean = Quaternion.Identity;
        if (s.IsAlive())
        {
            if (pointer.Pressed) s.Grab(s.GetInputPosition(), true);
            if (pointer.Held)
            {
                s.grabRotation = HeldRotation;
                s.Grab(s.GetInputPosition(), false);
                lean = Rotation.Euler(LeanRotation);
            }
            else
            {
                // No goal is sent: the spoon keeps its last one until the next press.
                s.grabRotation = Vector3.Zero;
            }
        }
        pourSound.Update(Game, s.IsAlive() && pointer.Held, 0.7f);
        if (liquidIdleColliderGroup.IsAlive())
        {
            Transform group = liquidIdleColliderGroup.Transform;
            group.LocalRotation = Rotation.Slerp(group.LocalRotation, lean, 2f * Game.Clock.DeltaTime);
        }
        LevelController.Instance.levelUIController.GetPanel<UIPanelInGame>()?.SetProgress(progress);
        if (progress >= 1f) Finish();
    }

    /// <summary>Measures the sauce's height once a frame until the progress reaches 1.</summary>
    private IEnumerator CheckProgress()
    {
        while (progress < 1f)
        {
            float sum = 0f;
            int count = 0, handledThisFrame = 0;
            for (int i = 0; i < Actors.Count; i++)
            {
                sum += Actors[i].GetParticlePosition(0).Y;
                count++;
                if (++handledThisFrame < ActorsPerFrame) continue;
                handledThisFrame = 0;
                yield return null;
            }
            Measure(sum, count);
            yield return null;
        }
    }

    private IReadOnlyList<FluidActor> Actors => fluidSolver.IsAlive() ? fluidSolver.Actors : Array.Empty<FluidActor>();

    private void Measure(float sum, int count)
    {
        if (count == 0)
        {
            // With no actor there is no height to take; the progress waits for one to join.
            if (!reportedNoActor) Game.Log.Warning(SceneObject.Name + ": the fluid solver has no actor to measure; the progress stays at " + progress + ".");
            reportedNoActor = true;
            return;
        }
        float value = (startHeightParticles - sum / count) / deltaHeightParticles;
        if (float.IsNaN(value)) return;
        progress = Math.Clamp(value, progress, 1f);
    }

    protected override IEnumerator AnimationFinish()
    {
        yield return new WaitForSeconds(1f);
    }
}
