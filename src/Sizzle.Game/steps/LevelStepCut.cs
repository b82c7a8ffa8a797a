using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Slicing;
using Sizzle.Engine.Tweening;
using Sizzle.Engine.UI;
using Zorvan.Timers;

/// <summary>
/// The player slices the meal with a knife. The entry carries the meal to the plate and freezes it
/// as a static, sliceable mesh (see the Slicing part of this class); then the finger drags the
/// knife sideways and down. Once the edge has sunk into the meal while moving down and the probe
/// ray from the blade hits a piece (or the knife came down in an earlier gap), the step takes the
/// knife over and pushes it down; at a full meal height below the top it cuts the piece along the
/// knife's plane, and each success pays 100 points and one share of the progress. After
/// <see cref="cuts"/> successes the knife is flung off the table.
/// </summary>
public partial class LevelStepCut : LevelStep
{
    public enum KnifeState
    {
        SliceCheck = 0,
        Slicing = 1,
        Sliced = 2,
    }

    public const int CutScore = 100;

    /// <summary>
    /// How far each cut pushes every piece away from its plane, half the gap it opens. The gaps
    /// alone show little of the cut faces from above; the lean of the last cut (see
    /// <see cref="platingLean"/>) turns them up to the camera.
    /// </summary>
    public const float Separation = 0.04f;
    public const string ScoreEffectKey = "Score";

    public int cuts = 4;

    /// <summary>The knife's drag controller; its mover carries the knife's body and collider.</summary>
    public DragDrop2? knife;

    /// <summary>Layers the knife's probe ray tests: the layer of the meal's pieces.</summary>
    public LayerMask targetMask;

    public SceneObject? plate;

    /// <summary>Switched off when the entry starts.</summary>
    public SceneObject? bounds;

    /// <summary>
    /// Degrees by which the cut that completes the step tips the outermost pieces away from the
    /// middle of the meal, the others in proportion to their distance from it, so the cut faces
    /// turn up and show the inside; 0 leaves the pieces upright as they were cut.
    /// </summary>
    public float platingLean;

    public KnifeState knifeState { get; private set; } = KnifeState.SliceCheck;

    [RuntimeState] private float knifeOriginalDrag;
    [RuntimeState] private SceneObject? sliceTarget;
    [RuntimeState] private int currentCutsAmount;
    private List<SceneObject> mealSlices = new();
    [RuntimeState] private bool pressedDown;
    [RuntimeState] private UIPanelTutorials? tutorialsPanel;
    private float separationSubMeshes = Separation;
    private List<Segment> emptySpaces = new();
    [RuntimeState] private Plane slicePlane;
    [RuntimeState] private MeshSlicer? meshSlicer;
    [RuntimeState] private SlicePart? biggerMesh;
    [RuntimeState] private SlicePart? smallerMesh;

    /// <summary>All pieces of the meal once the first cut has succeeded, oldest first.</summary>
    public IReadOnlyList<SceneObject> MealSlices => mealSlices;

    /// <summary>One segment per gap opened so far, in cut order.</summary>
    public IReadOnlyList<Segment> EmptySpaces => emptySpaces;

    private Meal meal => LevelController.Instance.levelGame.mealInstance
        ?? throw new InvalidOperationException("There is no " + nameof(Meal) + "!");

    private RigidBodySimpleMove knifeMover => knife?.target ?? throw new InvalidOperationException("There is no " + nameof(RigidBodySimpleMove) + "!");

    /// <summary>The lowest point of the blade: the collider box's centre, down the knife's up axis by its half-height.</summary>
    private Vector3 knifeEdge
    {
        get
        {
            RigidBodySimpleMove mover = knifeMover;
            Bounds box = mover.collider?.Bounds ?? new Bounds(mover.Transform.Position, Vector3.Zero);
            return box.Center - mover.Transform.Up * box.Extents.Y;
        }
    }

    protected override void Init()
    {
        meshSlicer = new MeshSlicer(256);
        knifeOriginalDrag = knife?.dragMove ?? 5f;
        mealSlices = new List<SceneObject>();
        GameUIController ui = LevelController.Instance.levelUIController;
        UIPanelInGame? panel = ui.GetPanel<UIPanelInGame>();
        panel?.ShowProgressBar(true);
        // The bar fills by the cuts of this step; it would otherwise show the grilling's end until the first cut.
        panel?.SetProgress(0f);
        tutorialsPanel = ui.GetPanel<UIPanelTutorials>();
    }

    protected override IEnumerator AnimationInit()
    {
        Meal m = meal;
        RigidBodySimpleMove mover = m.rigidBodySM ?? throw new InvalidOperationException("There is no " + nameof(RigidBodySimpleMove) + "!");
        Transform renderRoot = m.renderRoot ?? m.Transform;

        if (bounds.IsAlive()) bounds.SetActive(false);
        mover.dragMovement = 15f;
        mover.directionChangeSmoothness = 0f;
        mover.dragRotation = 4f;
        mover.controlRotation = true;
        mover.MoveTo(renderRoot.Position + new Vector3(0f, 3f, 0f), Vector3.Zero, false);
        yield return new WaitForSeconds(1f);

        mover.dragRotation = 1f;
        mover.responsiveRotationMagnitude = 4f;
        mover.dragMovement = 20f;
        Vector3 p = renderRoot.Position;
        if (cameraTarget.IsAlive()) p.X += cameraTarget.Position.X - renderRoot.Position.X;
        mover.MoveTo(p, new Vector3(0f, m.rotationOnCutting, 0f), false);
        Camera? camera = LevelController.Instance.levelGame.gameCamera;
        if (camera.IsAlive() && cameraTarget.IsAlive())
        {
            camera.Transform.TweenPosition(cameraTarget.Position, 1f).SetEase(Ease.InOutQuad);
            camera.Transform.TweenRotation(cameraTarget.EulerAngles, 1f).SetEase(Ease.InOutQuad);
        }
        yield return new WaitForSeconds(1f);

        mover.dragMovement = 5f;
        mover.Transform.SetParent(null, true);
        Vector3 platePosition = plate.IsAlive() ? plate.Transform.Position : renderRoot.Position;
        mover.MoveTo(platePosition + m.plateOffset, true);
        mover.sleepOnGoal = true;
        SwitchOffStepTwo();
        yield return new WaitForSeconds(1f);

        if (knife is null) throw new InvalidOperationException("There is no " + nameof(DragDrop2) + "!");
        knife.onGrabStart += SetUpKnife;
        SetUpMealForCutting();
        SetUpKnife(knife);
        if (m.bakedMesh is null) BakeMeal();
        else AdoptStaticMesh();
        SettleOnPlate();
        DefineKnifeBounds();
        if (Global.Instance.gameMain.currentLevel == 1)
        {
            UIPanelTutorials? tutorials = tutorialsPanel;
            new Delayer(0.4f, () =>
            {
                if (tutorials.IsAlive()) tutorials.ShowCutTutorial();
            });
        }
    }

    private static void SwitchOffStepTwo()
    {
        LevelStep[] steps = LevelController.Instance.levelGame.steps;
        if (steps.Length > 2 && steps[2].IsAlive()) steps[2].SceneObject.SetActive(false);
    }

    /// <summary>Puts the knife in hand; also the handler of its grab start, so it runs again inside every grab.</summary>
    private void SetUpKnife(DragDrop2 dragDrop)
    {
        ToolInHand.Take(dragDrop);
        if (dragDrop.hitTarget is not null) dragDrop.hitTarget.IsTrigger = true;
        dragDrop.Grab(meal.center + new Vector3(0f, 1f, 0f) - new Vector3(0f, 0f, 0.6f), false);
    }

    /// <summary>Fits the knife's limits to the meal along x; the y and z ranges stay as authored.</summary>
    private void DefineKnifeBounds()
    {
        DragDrop2 k = knife!;
        Meal m = meal;
        if (m.meshCollider is null) return;
        Bounds b = m.meshCollider.Bounds;
        float o = m.knifeCutLimitsOffset;
        Plane plane = k.publicPlane;
        Vector3 p1 = plane.ClosestPoint(new Vector3(b.Min.X - o, b.Max.Y, b.Max.Z));
        Vector3 p2 = plane.ClosestPoint(new Vector3(b.Max.X + o, b.Max.Y, b.Min.Z));
        Bounds limits = k.limits;
        limits.SetMinMax(new Vector3(p1.X, limits.Min.Y, limits.Min.Z), limits.Max);
        limits.SetMinMax(limits.Min, new Vector3(p2.X, limits.Max.Y, limits.Max.Z));
        limits.Center += new Vector3(m.knifeCutLimitsCenterOffset, 0f, 0f);
        k.limits = limits;
    }

    public override void Loop()
    {
        DragDrop2 k = knife!;
        RigidBodySimpleMove mover = knifeMover;

        // 1. Is the knife in an earlier gap?
        Vector3 knifePosition = k.Transform.Position;
        int gap = -1;
        for (int i = 0; i < emptySpaces.Count; i++)
        {
            if (emptySpaces[i].PointOnSegment(knifePosition))
            {
                gap = i;
                break;
            }
        }
        bool inGap = gap >= 0;

        // 2. The finger moves the knife only while the player has it.
        if (knifeState == KnifeState.SliceCheck)
        {
            k.dragMove = 5f;
            k.grabFromCenter = false;
            Sizzle.Engine.Input.Pointer pointer = Game.Pointer;
            if (pointer.Pressed)
            {
                pressedDown = true;
                k.Grab(k.GetInputPosition(), true);
            }
            if (pointer.Held && pressedDown) k.Grab(k.GetInputPosition(), false);
        }

        // 3. Depth and probe.
        Action action = Action.State;
        if (k.grabbing)
        {
            float vy = mover.rigidBody?.Velocity.Y ?? 0f;
            Bounds mealBox = meal.meshCollider?.Bounds ?? default;
            Vector3 edge = knifeEdge;
            float depth = edge.Y - mealBox.Max.Y;
            if (depth < 0f && knifeState != KnifeState.Sliced)
            {
                bool depthTest;
                if (inGap)
                {
                    knifeState = KnifeState.Slicing;
                    depthTest = true;
                }
                else if (Probe(mover, edge, out SceneObject? hit))
                {
                    sliceTarget = hit;
                    if (vy < 0f)
                    {
                        knifeState = KnifeState.Slicing;
                        depthTest = true;
                    }
                    else
                    {
                        knifeState = KnifeState.SliceCheck;
                        depthTest = false;
                        action = Action.Restore;
                    }
                }
                else
                {
                    depthTest = knifeState == KnifeState.Slicing;
                }
                if (depthTest && MathF.Abs(depth) >= mealBox.Size.Y) action = Action.Cut;
            }
            else if (depth >= 0f)
            {
                knifeState = KnifeState.SliceCheck;
                action = Action.Restore;
            }
        }

        // 5. The state's own action.
        if (action == Action.State) action = knifeState == KnifeState.Slicing ? Action.Push : Action.Restore;
        switch (action)
        {
            case Action.Push:
                mover.dragMovement = 20f;
                k.Grab(mover.Transform.Position - new Vector3(0f, 4f, 0f), false);
                k.freezeX = true;
                break;
            case Action.Cut:
                Cut(inGap ? emptySpaces[gap] : (Segment?)null);
                Restore(k, mover);
                break;
            default:
                Restore(k, mover);
                break;
        }

        if (progress >= 1f && playing) Finish();
    }

    private enum Action
    {
        State,
        Push,
        Restore,
        Cut,
    }

    private void Restore(DragDrop2 k, RigidBodySimpleMove mover)
    {
        mover.dragMovement = knifeOriginalDrag;
        k.freezeX = false;
    }

    /// <summary>The probe ray along the blade, from its back end at the edge; the piece it hits first.</summary>
    private bool Probe(RigidBodySimpleMove mover, Vector3 edge, out SceneObject? hit)
    {
        Bounds box = mover.collider?.Bounds ?? default;
        Vector3 origin = edge - mover.Transform.Forward * box.Extents.X;
        if (Game.Physics.Raycast(origin, knife!.Transform.Forward, out RaycastHit h, 10f, targetMask) && h.Collider is not null)
        {
            hit = h.Collider.SceneObject;
            return true;
        }
        hit = null;
        return false;
    }

    private void Cut(Segment? gap)
    {
        DragDrop2 k = knife!;
        Vector3 a = k.Transform.Position;
        Vector3 n = k.Transform.Right;
        bool sliced = false;
        Game.Audio.Play(SoundCues.Whoosh, 0.6f);
        if (sliceTarget.IsAlive())
        {
            if (gap is { } segment)
            {
                Vector3 c = segment.LocalDeltaToClosestEndOnSegment(a);
                Vector3 f = segment.LocalDeltaToFurthestEndOnSegment(a);
                sliced = SliceObjects(a + c * 2f, n, sliceTarget)
                    || SliceObjects(a + f * 1.5f, n, sliceTarget)
                    || SliceObjects(a + c * 3f, n, sliceTarget)
                    || SliceObjects(a + f * 2.2f, n, sliceTarget)
                    || SliceObjects(a + c * 5f, n, sliceTarget)
                    || SliceObjects(a + f * 3f, n, sliceTarget);
            }
            else
            {
                sliced = SliceObjects(a, n, sliceTarget);
            }
        }
        if (sliced)
        {
            Game.Audio.Play(SoundCues.Chop);
            a = k.Transform.Position;
            n = k.Transform.Right;
            emptySpaces.Add(new Segment(a - n * separationSubMeshes, a + n * separationSubMeshes));
            currentCutsAmount += 1;
            progress = currentCutsAmount / (float)cuts;
            LevelController level = LevelController.Instance;
            level.AddScore(CutScore);
            ShowScore(level, a);
            if (Global.Instance.gameMain.currentLevel == 1 && tutorialsPanel.IsAlive() && tutorialsPanel.cutTutorialActive)
                tutorialsPanel.HideCutTutorial();
            level.levelUIController.GetPanel<UIPanelInGame>()?.SetProgress(progress);
        }
        else
        {
            Game.Log.Info(SceneObject.Name + ": the stroke cut nothing.");
        }

        RigidBodySimpleMove mover = knifeMover;
        new Delayer(0.3f, () =>
        {
            if (mover.IsAlive() && mover.rigidBody.IsAlive()) mover.MoveTo(mover.rigidBody.Position + new Vector3(0f, 1.5f, 0f));
            pressedDown = false;
        });
        knifeState = KnifeState.Sliced;
    }

    /// <summary>The floating "+100" over the knife. The label may be switched off (off screen), so the search includes switched-off objects.</summary>
    private void ShowScore(LevelController level, Vector3 at)
    {
        SceneObject? spawned = level.vfxManager.IsAlive() ? level.vfxManager.QuickSpawn(ScoreEffectKey, at, 2f) : null;
        Text? label = spawned?.GetBehaviourInChildren<Text>(includeInactive: true);
        if (label is null)
        {
            Game.Log.Warning(SceneObject.Name + ": no \"" + ScoreEffectKey + "\" effect with a text label to show the points.");
            return;
        }
        label.Value = "+" + CutScore;
    }

    protected override IEnumerator AnimationFinish()
    {
        RigidBodySimpleMove mover = knifeMover;
        RigidBody? body = mover.rigidBody;
        EngineObject.Destroy(mover);
        EngineObject.Destroy(knife);
        if (body.IsAlive())
        {
            body.AddForce((new Vector3(1f, 0f, 0f) + new Vector3(0f, 1f, 0f)) * 10f, ForceMode.Impulse);
            EngineObject.Destroy(body.SceneObject, 2f);
        }
        yield return null;
    }
}
