using Sizzle.Engine.Effects;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Tweening;
using Sizzle.Engine.UI;
using Zorvan.Timers;

/// <summary>
/// The meal cooks on a grill face by face. It is lifted from the board, carried above the grill and
/// dropped on it; whichever face lies on the bars cooks, three seconds of contact per face. A tap
/// (or an upward flick) throws the meal and turns it over about its depth axis while it flies.
/// Progress is the mean of the two faces: it fills the bar, drives the meal's cooked look and pays
/// score in bursts. When both faces are done a heat effect stays on the meal and the level moves on.
/// </summary>
public class LevelStepCooking : LevelStep
{
    /// <summary>Material float showing how far face 1 (the meal's local up side) is cooked.</summary>
    public const string BlendA = "_BlendA";

    /// <summary>Material float showing how far face 0 (the meal's local down side) is cooked.</summary>
    public const string BlendB = "_BlendB";

    public const float SecondsPerFace = 3f;
    public const float TapTime = 0.2f;
    public const float SwipeTime = 1f;
    public const float SwipeSpeed = 1f;

    public Transform? grillCenter;
    public LayerMask groundMask;

    /// <summary>Fraction of the flip's turn made, by the flip's progress; read clamped to 0..1. None turns linearly.</summary>
    public AnimationCurve? flipCurve;

    public SceneObject? bounds;

    // Authored with the level; nothing reads it.
    public float throwFlipHeightThreshold;

    public PhysicsMaterial? frictionlessMaterial;
    public Collider? grillCollider;
    public Template? mealHeatVFX;

    /// <summary>A flip has started and the meal has not landed since; no new flip starts meanwhile.</summary>
    public bool flipped { get; private set; }

    /// <summary>The meal lies on the grill.</summary>
    public bool grounded { get; private set; }

    public Material? mealMaterial { get; private set; }

    public float lastProgressScore { get; private set; }

    /// <summary>The face on the grill: 0 the meal's local down side, 1 its local up side, −1 none known.</summary>
    public int sideGrounded { get; private set; }

    [RuntimeState] private float[] tasks = new float[2];

    /// <summary>How far face 0 and face 1 are cooked, each 0 to 1.</summary>
    public IReadOnlyList<float> tasksProgress => tasks;

    public UIPanelInGame? inGamePanel { get; private set; }

    public Looper? currentFlipLoop { get; private set; }

    public float timeStartGrabbed => (float)pressTime;

    public bool grabbing { get; private set; }

    public UIPanelTutorials? tutorialsPanel { get; private set; }

    // The turn of the current flip, captured when it starts.
    [RuntimeState] private Quaternion fromRotation;
    [RuntimeState] private float deltaRotation;

    // Set in Init when a reference the step cannot play without is missing: the step then ends at once.
    // The press's game time on the clock's double, so that the length of a press is exact however
    // long the game has run (a float time loses the 0.2 s and 1 s limits' last bits after minutes).
    [RuntimeState] private double pressTime;

    [RuntimeState] private string? missing;
    [RuntimeState] private DragDrop2? subscribed;

    private Meal? meal => LevelController.Instance.levelGame.mealInstance;

    private RigidBody Body => meal!.rigidBodySM!.rigidBody!;

    protected override void Init()
    {
        tasks = new float[2];
        missing = MissingReferences();
        if (missing is not null)
        {
            Game.Log.Error(SceneObject.Name + ": the grilling step cannot play without " + missing + "; it is skipped.");
            return;
        }
        Meal m = meal!;
        Renderer? renderer = m.skinnedMesh.IsAlive() ? m.skinnedMesh : m.bakedMesh;
        mealMaterial = renderer.IsAlive() ? renderer.Material : null;
        if (mealMaterial is null) Game.Log.Warning(SceneObject.Name + ": the meal has no renderer; its cooking is not shown.");

        GameUIController ui = LevelController.Instance.levelUIController;
        inGamePanel = ui.IsAlive() ? ui.GetPanel<UIPanelInGame>() : null;
        inGamePanel?.ShowProgressBarLandMarks(false);
        inGamePanel?.ShowProgressBar(true);
        inGamePanel?.SetProgress(0f);
        tutorialsPanel = ui.IsAlive() ? ui.GetPanel<UIPanelTutorials>() : null;
    }

    /// <summary>The references this step needs to play, named as they are authored; none when all are there.</summary>
    private string? MissingReferences()
    {
        var names = new List<string>();
        if (!grillCenter.IsAlive()) names.Add(nameof(grillCenter));
        Meal? m = meal;
        if (!m.IsAlive())
        {
            names.Add("a meal");
        }
        else
        {
            if (!m.renderRoot.IsAlive()) names.Add("the meal's " + nameof(Meal.renderRoot));
            if (!m.mainBody.IsAlive()) names.Add("the meal's " + nameof(Meal.mainBody));
            if (!m.rigidBodySM.IsAlive() || !m.rigidBodySM.rigidBody.IsAlive()) names.Add("the meal's " + nameof(Meal.rigidBodySM) + " with a body");
            if (!m.dragDrop.IsAlive()) names.Add("the meal's " + nameof(Meal.dragDrop));
            if (!m.meshCollider.IsAlive()) names.Add("the meal's " + nameof(Meal.meshCollider));
        }
        return names.Count == 0 ? null : string.Join(", ", names);
    }

    protected override IEnumerator AnimationInit()
    {
        if (missing is not null) yield break;
        Meal m = meal!;
        RigidBodySimpleMove mover = m.rigidBodySM!;

        // Lift it off the board.
        if (bounds.IsAlive()) bounds.SetActive(false);
        mover.dragMovement = 15f;
        mover.sleepOnGoal = false;
        mover.MoveTo(m.Transform.Position + new Vector3(0f, 3f, 0f), Vector3.Zero, false);
        yield return new WaitForSeconds(1f);

        // Carry it above the grill while the camera glides to the grill.
        mover.dragMovement = 20f;
        Body.UseGravity = false;
        mover.MoveTo(grillCenter!.Position + new Vector3(0f, 2f, 0f), new Vector3(0f, m.rotationOnGrilling, 0f), false);
        Camera? camera = LevelController.Instance.levelGame.gameCamera;
        if (camera.IsAlive() && cameraTarget.IsAlive())
        {
            camera.Transform.TweenPosition(cameraTarget.Position, 1f).SetEase(Ease.InOutQuad);
            camera.Transform.TweenRotation(cameraTarget.EulerAngles, 1f).SetEase(Ease.InOutQuad);
        }
        yield return new WaitForSeconds(1.5f);

        // Let it fall onto the bars.
        Body.UseGravity = true;
        mover.sleepOnGoal = false;
        mover.Sleep(true);
        if (bounds.IsAlive()) bounds.SetActive(true);
        LevelStep[] steps = LevelController.Instance.levelGame.steps;
        if (steps.Length > 1 && steps[1].IsAlive()) steps[1].SceneObject.SetActive(false);
        new Delayer(1.5f, () =>
        {
            if (grillCollider.IsAlive()) grillCollider.Material = frictionlessMaterial;
        });
        if (Global.Instance.gameMain.currentLevel == 1)
        {
            new Delayer(1f, () =>
            {
                if (tutorialsPanel.IsAlive()) tutorialsPanel.ShowCookTutorial();
            });
        }
    }

    protected override void InitCallback()
    {
        base.InitCallback();
        if (missing is not null) return;
        DragDrop2 drag = meal!.dragDrop!;
        Vector3 origin = grillCenter!.Position;
        drag.Enabled = true;
        drag.fullScreenGrab = true;
        drag.grabFromCenter = false;
        drag.SetUp(origin);
        drag.returnToOriginalPosition = true;
        drag.smoothnessOnRelease = 1f;
        drag.dragRotation = 1f;
        drag.dragRelease = 15f;
        drag.dragMove = 5f;
        drag.controlRotation = false;
        drag.limits = new Bounds(origin + new Vector3(0f, 1.5f, 0f), new Vector3(2f, 1.5f, 0f));
        if (!ReferenceEquals(subscribed, drag))
        {
            drag.onGrabStart += OnGrabStart;
            subscribed = drag;
        }
    }

    private void OnGrabStart(DragDrop2 drag)
    {
        new Looper(() => drag.grabbing, Grabbing, StartGrabbing, EndGrabbing);
    }

    private void StartGrabbing()
    {
        StartFlip(1f);
        pressTime = Game.Clock.TimeAsDouble;
        grabbing = true;
    }

    private void Grabbing()
    {
    }

    private void EndGrabbing()
    {
        Meal? m = meal;
        if (!m.IsAlive() || !m.renderRoot.IsAlive() || !grillCenter.IsAlive() || !m.rigidBodySM.IsAlive())
        {
            grabbing = false;
            return;
        }
        float d = (float)(Game.Clock.TimeAsDouble - pressTime);
        float h0 = m.renderRoot.Position.Y;
        float hg = grillCenter.Position.Y;
        RigidBody body = Body;
        if (d < TapTime)
        {
            Game.Log.Info("Tapped");
        }
        else if (d < SwipeTime && body.Velocity.Y > SwipeSpeed)
        {
            Game.Log.Info("swiped");
        }
        else
        {
            grabbing = false;
            return;
        }
        body.Velocity = MathX.ClampMagnitude(body.Velocity, 2f);
        float lift = m.throwHeightLimit.Evaluate(MathX.Clamp01((h0 - hg) / 2.5f));
        body.AddForce(MathX.Up * lift * m.throwForceFactor, ForceMode.Impulse);
        new Delayer(2f * Game.Clock.FixedDeltaTime, Flip);
        grabbing = false;
    }

    private void Flip()
    {
        Meal? m = meal;
        if (!m.IsAlive() || !m.rigidBodySM.IsAlive() || !grillCenter.IsAlive() || !m.renderRoot.IsAlive()) return;
        RigidBody body = Body;
        body.AngularVelocity = Vector3.Zero;
        float h = m.renderRoot.Position.Y - grillCenter.Position.Y;
        Vector3 v = body.Velocity;
        StartFlip(PhysicsTools.ProjectileAirTime(v.Length(), v, Game.Physics.Gravity.Y, h));
    }

    // A toss lasts well under this; a flight time far beyond it (a meal thrown against the walls, or
    // resting on an edge so it never seems to fall) would keep the meal turning and the step waiting.
    private const float LongestFlip = 1.5f;

    private void StartFlip(float time)
    {
        if (time > LongestFlip) time = LongestFlip;
        if (flipped) return;
        flipped = true;
        RigidBody body = Body;
        fromRotation = body.Rotation;
        float z0 = Rotation.ToEuler(fromRotation).Z;
        float target = sideGrounded == 0 ? 180f : 0f;
        deltaRotation = (target - z0) * Game.Random.Range(1.05f, 1.15f);
        currentFlipLoop?.Stop();
        float heading = meal!.rotationOnGrilling;
        float turn = deltaRotation;
        // A flight time that is not a positive number (the meal already below the grill, falling)
        // ends the loop before its first step: such a flip does not turn, and says nothing.
        // The log line marks the flip's start, once, not each of its frames.
        bool announced = false;
        currentFlipLoop = new Looper(time, p =>
        {
            if (!announced)
            {
                announced = true;
                Game.Log.Info("FLIPIN");
            }
            if (!body.IsAlive()) return;
            float share = MathX.Clamp01(flipCurve?.Evaluate(p) ?? p);
            body.MoveRotation(Rotation.Euler(0f, heading, z0 + turn * share));
        });
    }

    private void CheckGrounded()
    {
        Meal m = meal!;
        Collider shape = m.meshCollider!;
        Bounds b = shape.Bounds;
        Vector3 u = shape.Transform.Up;
        if (grabbing)
        {
            grounded = false;
            return;
        }
        bool flag = false;
        float vy = m.mainBody.IsAlive() ? m.mainBody.Velocity.Y : 0f;
        if (b.Extents.Length() >= Vector3.Distance(b.Center, grillCenter!.Position) + 0.05f && vy < 0f)
        {
            sideGrounded = -1;
            flag = true;
        }
        float reach = 0.6f * b.Extents.Y;
        int face = -1;
        PhysicsWorld physics = Game.Physics;
        if (physics.Raycast(b.Center - u * reach, -u, out _, 0.4f, groundMask)) face = 0;
        else if (physics.Raycast(b.Center + u * reach, u, out _, 0.4f, groundMask)) face = 1;
        if (face >= 0)
        {
            sideGrounded = face;
            if (!grounded) Land();
        }
        else if (flag != grounded)
        {
            if (flag) Land();
            else grounded = false;
        }
    }

    private void Land()
    {
        grounded = true;
        flipped = false;
        currentFlipLoop?.Stop();
    }

    private readonly LoopingSound sizzleSound = new(SoundCues.Sizzle);

    public override void Loop()
    {
        if (missing is not null)
        {
            Finish();
            return;
        }
        CheckGrounded();
        bool onGrill = grounded && sideGrounded != -1;
        float heat = onGrill ? tasks[sideGrounded] : 0f;
        sizzleSound.Update(Game, onGrill && progress < 1f, 0.35f + 0.65f * heat, 0.9f + 0.25f * heat);
        if (grounded && sideGrounded != -1)
        {
            tasks[sideGrounded] = MathX.Clamp01(tasks[sideGrounded] + Game.Clock.DeltaTime / SecondsPerFace);
            progress = (tasks[0] + tasks[1]) / 2f;
        }
        if (mealMaterial is not null)
        {
            mealMaterial.SetFloat(BlendA, tasks[1]);
            mealMaterial.SetFloat(BlendB, tasks[0]);
        }
        inGamePanel?.SetProgress(progress);
        if (progress - lastProgressScore > 0.2f) PayScore();
        if (progress > 0.52f && Global.Instance.gameMain.currentLevel == 1 && tutorialsPanel.IsAlive() && tutorialsPanel.cookTutorialActive)
            tutorialsPanel.HideCookTutorial();
        if (progress >= 1f) Finish();
    }

    private void PayScore()
    {
        int n = Game.Random.Range(200, 500);
        LevelController level = LevelController.Instance;
        SceneObject? fx = level.vfxManager.IsAlive() ? level.vfxManager.QuickSpawn("Score", meal!.renderRoot!.Position, 2f) : null;
        Text? label = fx?.GetBehaviourInChildren<Text>(true);
        if (label is not null) label.Value = "+" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        lastProgressScore = progress;
        level.AddScore(n);
    }

    protected override IEnumerator AnimationFinish()
    {
        Meal? m = meal;
        if (missing is null && m.IsAlive())
        {
            if (mealHeatVFX is not null && m.mainBody.IsAlive())
            {
                SceneObject heat = EngineObject.Instantiate(mealHeatVFX, m.mainBody.Transform);
                heat.Transform.LocalPosition = Vector3.Zero;
                heat.GetBehaviour<ParticleEffect>()?.Play();
            }
            if (m.dragDrop.IsAlive()) m.dragDrop.Enabled = false;
        }
        if (bounds.IsAlive()) bounds.SetActive(false);
        yield return new WaitForSeconds(0.4f);
    }
}
