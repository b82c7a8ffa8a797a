/*
 * Builds a playable level around one sauce step, either the spoon or the bottle, for tests to run
 * frame by frame. The constructor only registers two scene builders; Start asks for the level and
 * processes the pending loads, which runs BuildLevel and BuildInterface and fills the scene
 * properties. Those properties are null until then, so a test changes the set-up through the
 * configure callback, which BuildLevel invokes once the step is wired. RunUntilPlaying then
 * carries the level through the step's entry.
 */
using System.Numerics;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;
using Sizzle.Game.Tests.game;

namespace Sizzle.Game.Tests.steps;

/// <summary>
/// A level of one sauce step on a small hand-built scene: a meal record with a render root, a
/// camera looking at it, a tool (a box body with its mover and drag controller) and a fluid solver
/// with the step's emitter; the interface has the in-game display and the tutorial hints with a
/// sauce hint. <see cref="configure"/> may change the fluid's set-up before the level starts.
/// </summary>
internal sealed class SauceRig : IDisposable
{
    public static readonly Vector3 MealPoint = new(0f, 0.3f, 0f);

    private readonly bool bottle;

    public SauceRig(bool bottle, Action<SauceRig>? configure = null, int levelCount = 2)
    {
        this.bottle = bottle;
        Configure = configure;
        Game = new GameRig(levelCount: levelCount);
        Log = new FrameLog(Game.Host);
        // The meal is assigned to each level, so Start works with any level number the rig was
        // given.
        foreach (LevelData level in Game.Levels.levels) level.meal = MealTemplate();
        Game.Host.Scenes.Register(GameMain.LevelSceneName, BuildLevel);
        Game.Host.Scenes.Register(GameMain.LevelUISceneName, BuildInterface);
    }

    public GameRig Game { get; }
    public FrameLog Log { get; }
    public Action<SauceRig>? Configure { get; }

    public FluidSolverBehaviour Solver { get; private set; } = null!;
    public FluidEmitterBehaviour Emitter { get; private set; } = null!;
    public DragDrop2 Tool { get; private set; } = null!;
    public LevelStepLiquid Spoon { get; private set; } = null!;
    public LevelStepLiquid2 Bottle { get; private set; } = null!;
    public SceneObject IdleGroup { get; private set; } = null!;
    public SceneObject SauceHint { get; private set; } = null!;
    /// <summary>
    /// Only the chosen step is built; the property of the other one stays null.
    /// </summary>
    public LevelStep Step => bottle ? Bottle : Spoon;

    /// <summary>Where the emitter places its blob when the sauce comes into play; none places nothing.</summary>
    public (Vector3 Center, float Radius)? Blob { get; set; }

    /// <summary>A solid shelf just under the blob, so the sauce stays where it was placed.</summary>
    public bool Shelf { get; set; }

    /// <summary>
    /// HasInstance is asked first, so this can be polled before the level scene has made a
    /// controller.
    /// </summary>
    public bool Ended => LevelController.HasInstance() && LevelController.Instance.currentState == LevelController.LevelState.Ended;

    private static Template MealTemplate()
    {
        var template = new Template("sauce test meal");
        Meal meal = template.Root.AddBehaviour<Meal>();
        meal.renderRoot = template.CreateChild("renderRoot").Transform;
        return template;
    }

    private void BuildLevel(Scene scene)
    {
        scene.CreateObject("LevelController").AddBehaviour<LevelController>();
        VFXManager vfx = scene.CreateObject("VFXManager").AddBehaviour<VFXManager>();
        vfx.autoInit = true;
        var score = new Template("Score");
        score.CreateChild("label").AddBehaviour<Text>();
        // The score effect is registered under the key the bottle step declares, with a Text in a
        // child object of the template.
        vfx.vfxAssets = new[] { new GenericItem(score, LevelStepLiquid2.ScoreEffectKey) };
        scene.CreateObject(LevelGame.MealInstantiatePointName).Transform.Position = MealPoint;

        SceneObject cameraObject = scene.CreateObject("camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = MealPoint + new Vector3(0f, 3f, -6f);
        cameraObject.Transform.LookAt(MealPoint + new Vector3(0f, 2f, 0f));
        Camera camera = cameraObject.AddBehaviour<Camera>();

        SceneObject sauce = scene.CreateObject("sauce");
        Solver = sauce.AddBehaviour<FluidSolverBehaviour>();
        Solver.particleSpacing = 0.05f;
        // The solver's limit of 200 leaves room for the emitter's 100 particles. A test that
        // raises the capacity to 500 goes past it and gets an actor that is listed but not loaded.
        Solver.maxParticles = 200;
        Solver.threadCount = 1;
        SceneObject emitterObject = scene.CreateObject("emitter");
        emitterObject.Transform.SetParent(sauce.Transform, false);
        emitterObject.Transform.Position = MealPoint + new Vector3(0f, 1f, 0f);
        emitterObject.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        Emitter = emitterObject.AddBehaviour<FluidEmitterBehaviour>();
        Emitter.solver = Solver;
        Emitter.capacity = 100;
        Emitter.nozzleRadius = 0.05f;
        // The loader reads the rig's blob in its own Start, not here, so a blob set later by the
        // configure callback is still used.
        emitterObject.AddBehaviour<BlobLoader>().rig = this;

        SceneObject tool = scene.CreateObject("tool");
        // The spoon starts at (2, 5.1, 0) and the bottle at (2, 1.8, 0). Both have the z of the
        // meal point and so lie in the drag plane set below, whose normal is the z axis.
        tool.Transform.Position = MealPoint + new Vector3(2f, bottle ? 1.5f : 4.8f, 0f);
        RigidBody body = tool.AddBehaviour<RigidBody>();
        body.UseGravity = false;
        BoxCollider hit = tool.AddBehaviour<BoxCollider>();
        hit.Size = new Vector3(0.3f);
        RigidBodySimpleMove mover = tool.AddBehaviour<RigidBodySimpleMove>();
        mover.rigidBody = body;
        Tool = tool.AddBehaviour<DragDrop2>();
        Tool.target = mover;
        Tool.hitTarget = hit;
        Tool.dragPlane = new DragDrop2.DragPlane(MealPoint, Vector3.UnitZ);

        LevelStep step;
        if (bottle)
        {
            Bottle = scene.CreateObject("bottle step").AddBehaviour<LevelStepLiquid2>();
            Bottle.bbqSauce = Tool;
            Bottle.fluidSolver = Solver;
            Bottle.fluidEmitter = Emitter;
            step = Bottle;
        }
        else
        {
            // The sauce, with the emitter under it, keeps its world pose when it moves below the
            // root, and is then switched off with it. The spoon step switches the root on during
            // its entry, so the blob is not placed before that.
            SceneObject root = scene.CreateObject("liquid root");
            sauce.Transform.SetParent(root.Transform, true);
            root.SetActive(false);
            IdleGroup = scene.CreateObject("idle group");
            // The group sits at the tool's origin and follows its pose, so its local rotation
            // shows only the lean the step adds.
            IdleGroup.Transform.SetParent(tool.Transform, false);
            tool.SetActive(false);
            Spoon = scene.CreateObject("spoon step").AddBehaviour<LevelStepLiquid>();
            Spoon.spoon = Tool;
            Spoon.liquidRoot = root;
            Spoon.liquidIdleColliderGroup = IdleGroup;
            Spoon.fluidSolver = Solver;
            Spoon.fluidEmitter = Emitter;
            step = Spoon;
        }
        // The callback runs after the tool, fluid and step exist, so it can alter or destroy them,
        // and before the shelf is decided and LevelGame is created, so Blob and Shelf can be set
        // in it.
        Configure?.Invoke(this);
        if (Blob is { } b && Shelf)
        {
            SceneObject shelf = scene.CreateObject("shelf");
            // The box is 0.1 thick, so its top lies 0.05 below the blob. With a blob at height 5
            // and radius 0.06, the shelf's centre is at 4.84, its top at 4.89 and the blob's
            // underside at 4.94.
            shelf.Transform.Position = b.Center - new Vector3(0f, b.Radius + 0.1f, 0f);
            shelf.AddBehaviour<BoxCollider>().Size = new Vector3(1f, 0.1f, 1f);
            shelf.AddBehaviour<FluidColliderBehaviour>();
        }

        LevelGame game = scene.CreateObject("LevelGame").AddBehaviour<LevelGame>();
        game.gameCamera = camera;
        game.steps = new[] { step };
    }

    /// <summary>
    /// Panels carry the names that GameUIController declares for them. The sauce hint starts
    /// switched off, so a test that finds it active knows that something showed it.
    /// </summary>
    private void BuildInterface(Scene scene)
    {
        GameUIController ui = new SceneObject("GameUI").AddBehaviour<GameUIController>();
        UIPanelInGame display = RectTransform.Create("display").SceneObject.AddBehaviour<UIPanelInGame>();
        display.name = GameUIController.PlayingLevelPanel;
        UIPanelTutorials hints = RectTransform.Create("hints").SceneObject.AddBehaviour<UIPanelTutorials>();
        hints.name = GameUIController.TutorialsPanel;
        SauceHint = RectTransform.Create("sauce hint", hints.Transform).SceneObject;
        SauceHint.SetActive(false);
        hints.sauceTutorial = SauceHint;
        ui.panels = new UIPanel[] { display, hints };
    }

    /// <summary>Starts the given level and builds its scenes at once.</summary>
    public void Start(int level = 1)
    {
        // GoToLevel leaves the scene loads pending; processing them here lets a test use the rig's
        // objects before any frame has run.
        Game.GameMain.GoToLevel(level);
        Game.Host.Scenes.ProcessPendingLoads();
    }

    public void Frame() => Game.Frame();

    /// <summary>Frames until the step is playing; false if it never was.</summary>
    public bool RunUntilPlaying(int maxFrames = 600) => Game.Host.RunUntil(() => Step.playing, maxFrames);

    public void Dispose() => Game.Dispose();

    /// <summary>Places the rig's blob once the emitter comes into play.</summary>
    private sealed class BlobLoader : Behaviour
    {
        public SauceRig? rig;

        protected override void Start()
        {
            // Without a blob nothing is loaded, and the emitter is not touched, which matters when
            // a test has destroyed it.
            if (rig?.Blob is { } blob) rig.Emitter.LoadBlob(blob.Center, blob.Radius);
        }
    }
}
