/*
 * Builds and drives a playable level for tests of the grilling step. The constructor gives the
 * levels a test meal, registers one builder for the level scene and one for the interface scene,
 * then goes to the level and processes the pending loads, which runs the builders and fills Step,
 * Grill and CookHint. The meal's properties look it up through the current LevelController on each
 * read, so they work only once the level has created its meal. Tests then advance time with Frame
 * or RunUntil, usually after UntilResting, and dispose the rig to end the game.
 */
using System.Numerics;
using Sizzle.Engine.Effects;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Rendering.MeshBuilding;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;
using Sizzle.Game.Tests.game;

namespace Sizzle.Game.Tests.steps;

/// <summary>
/// A level whose third step is the grilling step, on a small hand-built scene: a flat grill (one
/// box on its own layer, top at y = 0) under the meal's drop, a camera looking at it, and the two
/// panels the step uses. The meal is one solid box body with a box shape collider, its mover,
/// drag controller and a drawn mesh. Frames last 1/64 s, so game times are exact binary numbers.
/// </summary>
internal sealed class CookingRig : IDisposable
{
    /// <summary>
    /// Used both as the grill's layer and as the bit in the step's ground mask, 1 &lt;&lt; 9; the
    /// two must agree or the step would not recognise the grill as ground.
    /// </summary>
    public const int GrillLayer = 9;
    public const float FrameDelta = 1f / 64f;
    /// <summary>
    /// Shared by the solid collider, the shape collider and the drawn box, so the three coincide.
    /// </summary>
    public static readonly Vector3 MealSize = new(1f, 0.3f, 0.6f);

    /// <summary>
    /// The order matters: meals and scene builders must be in place before GoToLevel asks for the
    /// scenes. The configure callback is not run here directly but during the level's build, when
    /// the step has its default settings.
    /// </summary>
    public CookingRig(int level = 1, Action<LevelStepCooking>? configure = null)
    {
        PhysicsLayers.Define(GrillLayer, "Grill");
        Game = new GameRig(levelCount: 3, frameDelta: FrameDelta);
        Log = new FrameLog(Game.Host);
        foreach (LevelData data in Game.Levels.levels) data.meal = MealTemplate();
        Game.Host.Scenes.Register(GameMain.LevelSceneName, scene => BuildLevel(configure));
        Game.Host.Scenes.Register(GameMain.LevelUISceneName, _ => BuildInterface());
        Game.GameMain.GoToLevel(level);
        Game.Host.Scenes.ProcessPendingLoads();
    }

    public GameRig Game { get; }
    public FrameLog Log { get; }
    public LevelStepCooking Step { get; private set; } = null!;
    public SceneObject Grill { get; private set; } = null!;
    public SceneObject CookHint { get; private set; } = null!;
    /// <summary>
    /// Read anew on each access and not cached; it fails if no level controller or no meal exists
    /// yet.
    /// </summary>
    public Meal Meal => LevelController.Instance.levelGame.mealInstance!;
    public RigidBody Body => Meal.mainBody!;
    /// <summary>
    /// The shared material of the drawn mesh, so a test sees changes made to the look of the meal.
    /// </summary>
    public Material Look => Meal.bakedMesh!.SharedMaterial!;

    /// <summary>
    /// Wires a meal by hand: the drag controller moves the simple mover, which moves the rigid
    /// body. The references between the parts are set within the template.
    /// </summary>
    private static Template MealTemplate()
    {
        var template = new Template("test meal");
        Meal meal = template.Root.AddBehaviour<Meal>();
        SceneObject body = template.CreateChild("Body");
        meal.mainBody = body.AddBehaviour<RigidBody>();
        meal.mainBody.Mass = 1f;
        meal.mainBody.AngularDamping = 0.5f;
        BoxCollider solid = body.AddBehaviour<BoxCollider>();
        solid.Size = MealSize;
        meal.bodyColliders = new Collider[] { solid };
        SceneObject shape = template.CreateChild("Shape", body);
        BoxCollider shapeBox = shape.AddBehaviour<BoxCollider>();
        shapeBox.Size = MealSize;
        // It fills the same space as the solid box, so it is a trigger and does not add a second
        // set of contacts.
        shapeBox.IsTrigger = true;
        meal.meshCollider = shapeBox;
        meal.rigidBodySM = body.AddBehaviour<RigidBodySimpleMove>();
        meal.rigidBodySM.rigidBody = meal.mainBody;
        DragDrop2 drag = body.AddBehaviour<DragDrop2>();
        drag.target = meal.rigidBodySM;
        // A plane through the origin with its normal along z, so dragging happens in x and y.
        drag.dragPlane = new DragDrop2.DragPlane(Vector3.Zero, Vector3.UnitZ);
        meal.dragDrop = drag;
        SceneObject renderRoot = template.CreateChild("RenderRoot", body);
        meal.renderRoot = renderRoot.Transform;
        SceneObject mesh = template.CreateChild("Mesh", renderRoot);
        mesh.AddBehaviour<MeshFilter>().SharedMesh = MeshBuilders.Box(MealSize);
        meal.bakedMesh = mesh.AddBehaviour<MeshRenderer>();
        meal.bakedMesh.SharedMaterial = new Material("meat");
        meal.throwForceFactor = 5f;
        // A constant curve gives 1 whatever it is asked for, which keeps the height limit out of
        // the tests' arithmetic.
        meal.throwHeightLimit = AnimationCurve.Constant(1f);
        return template;
    }

    /// <summary>
    /// Runs when the level scene loads. The controller and effects come first, then the camera and
    /// grill, then the steps, and last the LevelGame that receives them.
    /// </summary>
    private void BuildLevel(Action<LevelStepCooking>? configure)
    {
        new SceneObject("LevelController").AddBehaviour<LevelController>();
        VFXManager vfx = new SceneObject("VFXManager").AddBehaviour<VFXManager>();
        vfx.autoInit = true;
        var score = new Template("Score");
        score.CreateChild("Label").AddBehaviour<Text>();
        vfx.vfxAssets = new[] { new GenericItem(score, "Score") };
        // Starts the meal to the left of the grill, which covers only x = -1.5 to 1.5.
        new SceneObject(LevelGame.MealInstantiatePointName).Transform.Position = new Vector3(-3f, 0.5f, 0f);

        Camera camera = new SceneObject("Camera").AddBehaviour<Camera>();
        camera.Transform.Position = new Vector3(0f, 3f, -6f);
        camera.Transform.LookAt(new Vector3(0f, 0.5f, 0f));

        Grill = new SceneObject("grill");
        Grill.Layer = GrillLayer;
        // The box is 0.2 high, so a centre at -0.1 puts its top at y = 0.
        Grill.Transform.Position = new Vector3(0f, -0.1f, 0f);
        BoxCollider grillBox = Grill.AddBehaviour<BoxCollider>();
        grillBox.Size = new Vector3(3f, 0.2f, 1.5f);
        var center = new SceneObject("grill center");

        var heat = new Template("heat");
        heat.Root.AddBehaviour<ParticleEffect>().playOnAwake = false;

        // The first two steps are pass-through ones that lead on to the third. Its slot is a
        // placeholder until the cooking step is built and stored below.
        var steps = new LevelStep[] { new SceneObject("step0").AddBehaviour<LevelStepPassThrough>(), new SceneObject("step1").AddBehaviour<LevelStepPassThrough>(), null! };
        Step = new SceneObject("cooking").AddBehaviour<LevelStepCooking>();
        Step.grillCenter = center.Transform;
        Step.groundMask = new LayerMask(1 << GrillLayer);
        // Rises from 0 to 1 over an input range of half a unit.
        Step.flipCurve = AnimationCurve.Linear(0f, 0f, 0.5f, 1f);
        Step.bounds = new SceneObject("bounds");
        Step.frictionlessMaterial = new PhysicsMaterial("frictionless", 0f, 0f);
        Step.grillCollider = grillBox;
        Step.mealHeatVFX = heat;
        // Called after the defaults, so a test can override any of them, and before the step is
        // handed to the game.
        configure?.Invoke(Step);
        steps[2] = Step;

        LevelGame game = new SceneObject("LevelGame").AddBehaviour<LevelGame>();
        game.gameCamera = camera;
        game.steps = steps;
    }

    private void BuildInterface()
    {
        GameUIController ui = new SceneObject("GameUI").AddBehaviour<GameUIController>();
        UIPanelInGame inGame = Panel<UIPanelInGame>(GameUIController.PlayingLevelPanel);
        inGame.progressBar = RectTransform.Create("bar", inGame.root!.Transform).SceneObject;
        inGame.progressBarLandmarks = RectTransform.Create("landmarks", inGame.root.Transform).SceneObject;
        UIPanelTutorials hints = Panel<UIPanelTutorials>(GameUIController.TutorialsPanel);
        CookHint = RectTransform.Create("cook hint", hints.root!.Transform).SceneObject;
        // Starts hidden, so a test that finds it active knows the step has shown it.
        CookHint.SetActive(false);
        hints.cookTutorial = CookHint;
        ui.panels = new UIPanel[] { inGame, hints };
    }

    /// <summary>
    /// The holder is inactive while the panel is added and given its key and root, so both are set
    /// before the panel first becomes active.
    /// </summary>
    private static T Panel<T>(string key) where T : UIPanel, new()
    {
        RectTransform holder = RectTransform.Create("panel " + key);
        holder.SceneObject.SetActive(false);
        T panel = holder.SceneObject.AddBehaviour<T>();
        panel.name = key;
        panel.root = RectTransform.Create("content", holder.Transform);
        holder.SceneObject.SetActive(true);
        return panel;
    }

    public void Frame() => Game.Frame();

    /// <summary>
    /// Turns game seconds into a frame limit: 10 s is 640 frames. The cast drops fractions, so a
    /// time shorter than 1/64 s gives a limit of 0.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float seconds) => Game.Host.RunUntil(condition, (int)(seconds / FrameDelta));

    /// <summary>Runs until the step plays and the meal has lain still on its face 0 for a moment.</summary>
    public void UntilResting()
    {
        Assert.True(RunUntil(() => Step.playing, 10f), "the grilling step did not start playing");
        // Speed alone is not enough, since a meal at the top of a toss is slow too; it must also
        // be grounded on side 0.
        Assert.True(RunUntil(() => Step.grounded && Step.sideGrounded == 0 && Body.Velocity.Length() < 0.05f, 5f), "the meal did not come to rest on the grill");
    }

    /// <summary>A press on the screen's middle that lasts one frame.</summary>
    public void Tap()
    {
        Vector2 middle = new(Game.Host.ScreenWidth / 2f, Game.Host.ScreenHeight / 2f);
        Game.Host.Script.Press(middle);
        // Press and release each get a frame of their own, so the game can see the finger down
        // before it is lifted.
        Frame();
        Game.Host.Script.Release(middle);
        Frame();
    }

    public void Dispose() => Game.Dispose();
}
