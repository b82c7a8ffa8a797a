using System.Numerics;
using Sizzle.Engine.Animation;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;
using Sizzle.Game.Tests.game;

namespace Sizzle.Game.Tests.steps;

/// <summary>
/// A level of two steps, the intro and the chef, on a small hand-built level scene: a cutting
/// table off to the side, turned and scaled so that local and world poses differ, the meal marker
/// above it, a camera with the chef step's camera target, and a chef (switched off) holding an
/// animation controller and a salt object. The meal is a <see cref="Meal"/> with a render root and
/// a drag controller, no physics, so its pose is only what the steps give it.
/// </summary>
internal sealed class StepRig : IDisposable
{
    public static readonly Vector3 TableStart = new(-4f, 0.3f, 1.5f);
    public static readonly Vector3 MarkerPoint = new(-3.6f, 0.6f, 1.2f);
    public static readonly Vector3 CameraStart = new(0f, 4f, -5f);
    public static readonly Vector3 TargetPosition = new(0.5f, 2.5f, -3f);
    public static readonly Vector3 TargetEuler = new(20f, -10f, 0f);
    public const float RotationOnSeasoning = 35f;

    public StepRig(float frameDelta = 1f / 60f)
    {
        Game = new GameRig(levelCount: 1, frameDelta: frameDelta);
        Log = new FrameLog(Game.Host);
        Game.Levels.levels[0].meal = MealTemplate();
        Game.Host.Scenes.Register(GameMain.LevelSceneName, BuildLevel);
        Game.Host.Scenes.Register(GameMain.LevelUISceneName, _ =>
        {
            GameUIController ui = new SceneObject("GameUI").AddBehaviour<GameUIController>();
            ui.panels = new UIPanel[] { GameRig.Panel<TestPanel>(GameUIController.PlayingLevelPanel, Game.Journal) };
        });
    }

    public GameRig Game { get; }

    public FrameLog Log { get; }

    public SceneObject Table { get; private set; } = null!;

    public LevelStepIntro Intro { get; private set; } = null!;

    public LevelStepChef Chef { get; private set; } = null!;

    public Camera Camera { get; private set; } = null!;

    public Meal Meal => LevelController.Instance.levelGame.mealInstance!;

    public bool Ended => LevelController.HasInstance() && LevelController.Instance.currentState == LevelController.LevelState.Ended;

    private static Template MealTemplate()
    {
        var template = new Template("test meal");
        Meal meal = template.Root.AddBehaviour<Meal>();
        meal.renderRoot = template.CreateChild("renderRoot").Transform;
        meal.renderRoot.LocalPosition = new Vector3(0f, 0.1f, 0f);
        meal.dragDrop = template.Root.AddBehaviour<DragDrop2>();
        meal.rotationOnSeasoning = RotationOnSeasoning;
        return template;
    }

    private void BuildLevel(Scene scene)
    {
        scene.CreateObject("LevelController").AddBehaviour<LevelController>();
        VFXManager vfx = scene.CreateObject("VFXManager").AddBehaviour<VFXManager>();
        vfx.autoInit = true;
        scene.CreateObject(LevelGame.MealInstantiatePointName).Transform.Position = MarkerPoint;

        Table = scene.CreateObject("table");
        Table.Transform.SetPositionAndRotation(TableStart, Rotation.Euler(0f, 10f, 0f));
        Table.Transform.LocalScale = new Vector3(1.25f);

        Camera = scene.CreateObject("camera").AddBehaviour<Camera>();
        Camera.Transform.Position = CameraStart;
        SceneObject target = scene.CreateObject("chef camera target");
        target.Transform.SetPositionAndRotation(TargetPosition, Rotation.Euler(TargetEuler));

        SceneObject chef = scene.CreateObject("chef");
        AnimationController animator = chef.AddBehaviour<AnimationController>();
        animator.AddState("idle", 1f, loop: true);
        animator.AddState(LevelStepChef.SpicingParameter, 0.5f, loop: true);
        animator.AddTransition("idle", LevelStepChef.SpicingParameter, LevelStepChef.SpicingParameter, true);
        animator.AddTransition(LevelStepChef.SpicingParameter, "idle", LevelStepChef.SpicingParameter, false);
        SceneObject salt = scene.CreateObject("salt");
        salt.Transform.SetParent(chef.Transform, false);
        salt.SetActive(false);
        chef.SetActive(false);

        Intro = scene.CreateObject("intro").AddBehaviour<LevelStepIntro>();
        Intro.cuttingTable = Table;
        Chef = scene.CreateObject("chef step").AddBehaviour<LevelStepChef>();
        Chef.chef = chef;
        Chef.salt = salt;
        Chef.chefAnimator = animator;
        Chef.cameraTarget = target.Transform;

        LevelGame game = scene.CreateObject("LevelGame").AddBehaviour<LevelGame>();
        game.gameCamera = Camera;
        game.steps = new LevelStep[] { Intro, Chef };
    }

    /// <summary>Asks for level 1 and builds its scenes at once, before any frame runs.</summary>
    public void Start()
    {
        Game.GameMain.GoToLevel(1);
        Game.Host.Scenes.ProcessPendingLoads();
    }

    public void Frame() => Game.Frame();

    public void Dispose() => Game.Dispose();
}
