using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Rendering.MeshBuilding;
using Sizzle.Engine.Scenes;
using Sizzle.Content.Effects;
using Sizzle.Content.Scenes.Level.Stations;

namespace Sizzle.Content.Scenes.Level;

/// <summary>
/// "SceneLevel": a sunny kitchen seen from in front of a marble counter. The oak cutting board
/// waits off to the left with the meal marker above it and slides to the middle in the intro;
/// the chef stands behind the counter, out of sight until the presentation, when the camera rises
/// to look at both. The scene also holds the level's controller, step runner, effects registry
/// and its steps, one station per cooking step (see Stations/).
/// </summary>
public sealed class LevelScene
{
    public const string Name = "SceneLevel";
    public const float BoardStartX = -5.5f;
    public static readonly Vector3 BoardSize = new(2.5f, 0.14f, 1.5f);
    // Steep enough that the board, the pots in front of it and the worktop behind fill the portrait view side to side.
    public static readonly Vector3 CameraPosition = new(0f, 5.6f, -3.6f);
    public static readonly Vector3 CameraLookAt = new(0f, 0f, 0.5f);
    // The chef presents the meal where the cutting left it, on the plate left of the board. These
    // are read when asked, not at type set-up: the stations' own fixed places read this type's
    // board size, and a field set-up here would see the plate's place before it is set (at zero).
    public static Vector3 ChefPosition => LevelStation.PlateBase + new Vector3(0.1f, -0.3f, 1.7f);
    // Far enough back that the whole plate fits across the portrait view, with the chef above it.
    public static Vector3 ChefCameraPosition => LevelStation.PlateBase + new Vector3(0f, 3.4f, -4.5f);
    public static Vector3 ChefCameraLookAt => LevelStation.PlateBase + new Vector3(0f, 0.85f, 0.9f);
    // The plating photo looks down on the plate from the diner's side, close enough for the rim to fill the frame.
    public static Vector3 PhotoPosition => LevelStation.PlateBase + new Vector3(0f, 2.75f, -2.0f);
    public static Vector3 PhotoLookAt => LevelStation.PlateBase + new Vector3(0f, 0.3f, -0.05f);
    public const float PhotoFieldOfView = 40f;
    public const string IntroStepName = "StepIntro", ChefStepName = "StepChef";

    /// <summary>The names of the steps a level scene may hold, in play order; a level has the sauce steps its meal asks for.</summary>
    public static readonly string[] StepNames =
    {
        IntroStepName, SeasoningStation.StepName, GrillStation.StepName, CuttingStation.StepName, SpoonRig.StepName, BottleRig.StepName, ChefStepName,
    };

    /// <summary>The kitchen seen from above the cutting board, in warm afternoon light.</summary>
    public static readonly Stage Look = new()
    {
        CameraPosition = CameraPosition,
        LookAt = CameraLookAt,
        FieldOfView = 48f,
        ClearColor = new Color(0.98f, 0.90f, 0.78f),
        SunAngles = new Vector3(48f, -28f, 0f),
        SunColor = new Color(1f, 0.96f, 0.88f),
        ShadowStrength = 0.7f,
        Ambient = new Color(0.44f, 0.40f, 0.40f),
    };

    private readonly GenericItem[] effects;

    public LevelScene(params GenericItem[] effects) => this.effects = effects;

    public void Build(Scene scene)
    {
        Camera camera = Look.Build(scene);
        SceneObject board = BuildKitchen(scene);

        SceneObject marker = scene.CreateObject(LevelGame.MealInstantiatePointName);
        marker.Transform.Position = new Vector3(BoardStartX, BoardSize.Y + 0.38f, board.Transform.Position.Z);

        ChefFigure.Parts chef = ChefFigure.Build(scene, ChefPosition);
        chef.Salt.SetActive(false);
        chef.Chef.SetActive(false);

        scene.CreateObject("LevelController").AddBehaviour<LevelController>();
        VFXManager vfx = scene.CreateObject("VFXManager").AddBehaviour<VFXManager>();
        vfx.autoInit = true;
        vfx.vfxAssets = effects;

        LevelStepIntro intro = scene.CreateObject(IntroStepName).AddBehaviour<LevelStepIntro>();
        intro.cuttingTable = board;

        SceneObject chefView = scene.CreateObject("ChefCameraTarget");
        chefView.Transform.Position = ChefCameraPosition;
        chefView.Transform.LookAt(ChefCameraLookAt);
        LevelStepChef chefStep = scene.CreateObject(ChefStepName).AddBehaviour<LevelStepChef>();
        chefStep.chef = chef.Chef;
        chefStep.salt = chef.Salt;
        chefStep.chefAnimator = chef.Animator;
        chefStep.cameraTarget = chefView.Transform;
        SceneObject photoView = scene.CreateObject("PlatePhotoView");
        photoView.Transform.Position = PhotoPosition;
        photoView.Transform.LookAt(PhotoLookAt);
        chefStep.photoView = photoView.Transform;
        chefStep.photoFieldOfView = PhotoFieldOfView;

        // The steps in their fixed order: intro, seasoning, grilling, cutting, sauce, chef. The
        // grilling and cutting steps reach their neighbours by index (steps[1], steps[2]).
        var station = new LevelStation(camera, board);
        LevelStep season = SeasoningStation.Build(scene, station);
        LevelStep grill = GrillStation.Build(scene, station);
        LevelStep cut = CuttingStation.Build(scene, station);
        LevelStep[] sauces = SauceStation.Build(scene, station);

        LevelGame game = scene.CreateObject("LevelGame").AddBehaviour<LevelGame>();
        game.gameCamera = camera;
        game.steps = [intro, season, grill, cut, .. sauces, chefStep];

        scene.CreateObject("LevelSceneBoot").AddBehaviour<LevelSceneBoot>();
    }

    /// <summary>The room, the counter with its props, and the cutting board at its starting place, which is returned.</summary>
    private static SceneObject BuildKitchen(Scene scene)
    {
        var marble = new Material("Counter", Color.White) { MainTexture = KitchenTextures.Marble() };
        marble.SetFloat(Material.Glossiness, 0.55f);
        SceneObject counter = Solid(scene, "Counter", MeshBuilders.Box(new Vector3(9f, 1.2f, 3.3f)), marble, new Vector3(0f, -0.6f, -0.65f));
        counter.AddBehaviour<BoxCollider>().Size = new Vector3(9f, 1.2f, 3.3f);
        var front = new Material("Cabinet", new Color(0.36f, 0.55f, 0.62f));
        Solid(scene, "Cabinets", MeshBuilders.Box(new Vector3(9f, 2f, 0.1f)), front, new Vector3(0f, -1.7f, -2.25f));

        var tiles = new Material("Wall", Color.White) { MainTexture = KitchenTextures.Tiles() };
        Solid(scene, "Back wall", MeshBuilders.Box(new Vector3(12f, 8f, 0.2f)), tiles, new Vector3(0f, 2f, 3.4f)).GetBehaviour<MeshRenderer>()!.CastShadows = false;
        var floor = new Material("Floor", Color.White) { MainTexture = KitchenTextures.Floor() };
        Solid(scene, "Floor", MeshBuilders.Quad(new Vector2(12f, 12f)), floor, new Vector3(0f, -1.2f, 2f));
        BuildBackCounter(scene, marble);

        var oak = new Material("Cutting board", Color.White) { MainTexture = KitchenTextures.Board() };
        oak.SetFloat(Material.Glossiness, 0.15f);
        SceneObject board = Solid(scene, "CuttingTable", MeshBuilders.Box(BoardSize), oak, new Vector3(BoardStartX, BoardSize.Y * 0.5f, -0.05f));
        BoxCollider boardCollider = board.AddBehaviour<BoxCollider>();
        boardCollider.Size = BoardSize;

        BuildShelf(scene);
        BuildProps(scene);
        return board;
    }

    // The hob stands inside the seasoning view, the bread inside the grill's, each clear of the edges of every view.
    private const float HobX = 0.1f, BreadX = 2.9f;

    /// <summary>The worktop along the wall behind the chef, with a pot simmering on a hob.</summary>
    private static void BuildBackCounter(Scene scene, Material top)
    {
        Solid(scene, "Back worktop", MeshBuilders.Box(new Vector3(9f, 0.12f, 1.15f)), top, new Vector3(0f, 0.04f, 2.8f));
        var paint = Glossy("Back cabinets", new Color(0.36f, 0.55f, 0.62f), 0.3f);
        Solid(scene, "Back cabinets", MeshBuilders.Box(new Vector3(9f, 1.2f, 1.05f)), paint, new Vector3(0f, -0.62f, 2.82f));
        var knob = Glossy("Cabinet knob", new Color(0.85f, 0.7f, 0.35f), 0.8f);
        // A knob is a few pixels across in any view: a coarse sphere, one mesh for all of them.
        Mesh seamMesh = MeshBuilders.Box(new Vector3(0.03f, 1.1f, 0.02f)), knobMesh = MeshBuilders.Sphere(0.05f, 6, 8);
        for (int i = -4; i <= 4; i++)
        {
            Solid(scene, "Cabinet seam", seamMesh, knob, new Vector3(i * 1.0f + 0.5f, -0.62f, 2.29f));
            Solid(scene, "Cabinet knob", knobMesh, knob, new Vector3(i * 1.0f + 0.38f, -0.2f, 2.27f));
        }
        var hob = Glossy("Hob", new Color(0.12f, 0.12f, 0.14f), 0.8f);
        Solid(scene, "Hob", MeshBuilders.Box(new Vector3(1.3f, 0.04f, 0.9f)), hob, new Vector3(HobX, 0.12f, 2.75f));
        var pot = Glossy("Pot", new Color(0.78f, 0.80f, 0.84f), 0.85f);
        Solid(scene, "Pot", MeshBuilders.Cylinder(0.42f, 0.5f, 32), pot, new Vector3(HobX, 0.39f, 2.75f));
        var soup = Glossy("Soup", new Color(0.92f, 0.45f, 0.12f), 0.6f);
        Solid(scene, "Soup", MeshBuilders.Cylinder(0.38f, 0.02f, 32), soup, new Vector3(HobX, 0.6f, 2.75f));
        var handle = Glossy("Pot handle", new Color(0.15f, 0.15f, 0.17f), 0.4f);
        foreach (float side in new[] { -1f, 1f })
            Solid(scene, "Pot handle", MeshBuilders.Box(new Vector3(0.18f, 0.06f, 0.1f)), handle, new Vector3(HobX + 0.5f * side, 0.56f, 2.75f));
        SceneObject steam = EngineObject.Instantiate(HeatEffect.Build(), new Vector3(HobX, 0.65f, 2.75f), Quaternion.Identity);
        steam.Name = "Pot steam";
        var board = Glossy("Bread board", new Color(0.7f, 0.5f, 0.3f), 0.1f);
        Solid(scene, "Bread board", MeshBuilders.Box(new Vector3(1.1f, 0.06f, 0.7f)), board, new Vector3(BreadX, 0.13f, 2.75f));
        var bread = Glossy("Bread", new Color(0.85f, 0.58f, 0.28f), 0.25f);
        SceneObject loaf = Solid(scene, "Bread", MeshBuilders.Capsule(0.22f, 0.5f, 8, 1, 24), bread, new Vector3(BreadX, 0.36f, 2.75f));
        loaf.Transform.LocalEulerAngles = new Vector3(0f, 10f, 90f);
        loaf.Transform.LocalScale = new Vector3(1f, 1f, 0.8f);
    }

    private static void BuildShelf(Scene scene)
    {
        var wood = new Material("Shelf", new Color(0.62f, 0.40f, 0.24f));
        Solid(scene, "Shelf", MeshBuilders.Box(new Vector3(5f, 0.1f, 0.5f)), wood, new Vector3(0f, 2.35f, 3.1f));
        (Color colour, float height)[] jars =
        {
            (new Color(0.95f, 0.55f, 0.15f), 0.45f), (new Color(0.85f, 0.2f, 0.15f), 0.35f), (new Color(0.45f, 0.65f, 0.25f), 0.5f),
            (new Color(0.95f, 0.85f, 0.35f), 0.4f), (new Color(0.55f, 0.3f, 0.2f), 0.3f), (new Color(0.9f, 0.9f, 0.85f), 0.45f),
        };
        var lid = new Material("Jar lid", new Color(0.2f, 0.2f, 0.24f));
        // The jars stand on the shelf's right half, above the board, where the presentation's view does not reach.
        for (int i = 0; i < jars.Length; i++)
        {
            float x = -0.55f + i * 0.42f;
            var glass = new Material("Jar", jars[i].colour);
            glass.SetFloat(Material.Glossiness, 0.7f);
            Solid(scene, "Jar", MeshBuilders.Cylinder(0.17f, jars[i].height, 24), glass, new Vector3(x, 2.4f + jars[i].height * 0.5f, 3.0f));
            Solid(scene, "Jar lid", MeshBuilders.Cylinder(0.18f, 0.06f, 24), lid, new Vector3(x, 2.43f + jars[i].height, 3.0f));
        }
    }

    // The oil bottle stands tall: left of the plate, out of the cutting and presentation views.
    private const float OilX = -5.6f;

    /// <summary>Fresh things on the counter either side of the board: tomatoes, a lemon, herbs, garlic and oil.</summary>
    private static void BuildProps(Scene scene)
    {
        var tomato = Glossy("Tomato", new Color(0.88f, 0.14f, 0.09f), 0.7f);
        var stem = Glossy("Stem", new Color(0.25f, 0.5f, 0.15f), 0.2f);
        // The tomatoes stand back right, behind the grill, out of the meal's way and inside the grill's view.
        foreach (Vector3 p in new[] { new Vector3(3.7f, 0.22f, 1.15f), new Vector3(3.25f, 0.2f, 1.3f), new Vector3(3.85f, 0.2f, 0.72f) })
        {
            SceneObject t = Solid(scene, "Tomato", MeshBuilders.Sphere(0.24f), tomato, p);
            t.Transform.LocalScale = new Vector3(1f, 0.85f, 1f);
            Solid(scene, "Stem", MeshBuilders.Cylinder(0.05f, 0.05f, 8), stem, p + new Vector3(0f, 0.21f, 0f));
        }
        SceneObject lemon = Solid(scene, "Lemon", MeshBuilders.Sphere(0.2f, 12, 20), Glossy("Lemon", new Color(0.99f, 0.85f, 0.18f), 0.5f), new Vector3(-2.4f, 0.18f, 1.0f));
        lemon.Transform.LocalScale = new Vector3(1.3f, 0.95f, 0.95f);
        lemon.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);

        var leaf = Glossy("Basil", new Color(0.22f, 0.58f, 0.2f), 0.35f);
        var rnd = new Random(3);
        // The leaves are small and flat (a sphere of fewer rings) and never move: one mesh for
        // the bunch, drawn at once, laid out around its middle.
        Mesh leafMesh = MeshBuilders.Sphere(0.12f, 4, 12);
        var bunch = new Vector3(-2.65f, 0.06f, 1.5f);
        var leaves = new (Mesh, Matrix4x4)[9];
        for (int i = 0; i < leaves.Length; i++)
        {
            var p = new Vector3(-2.85f + (float)rnd.NextDouble() * 0.4f, 0.06f, 1.35f + (float)rnd.NextDouble() * 0.3f);
            Quaternion turn = Rotation.Euler(0f, (float)rnd.NextDouble() * 180f, 0f);
            leaves[i] = (leafMesh, Matrix4x4.CreateScale(1f, 0.3f, 0.6f) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(p - bunch));
        }
        Solid(scene, "Basil", MeshBuilders.Combine("Basil leaves", leaves), leaf, bunch);
        var garlic = Glossy("Garlic", new Color(0.97f, 0.94f, 0.86f), 0.3f);
        Solid(scene, "Garlic", MeshBuilders.Sphere(0.15f, 10, 16), garlic, new Vector3(-2.65f, 0.12f, 1.2f)).Transform.LocalScale = new Vector3(1f, 0.8f, 1f);

        var oil = Glossy("Olive oil", new Color(0.55f, 0.62f, 0.12f), 0.85f);
        Solid(scene, "Oil bottle", MeshBuilders.Cylinder(0.16f, 0.8f, 24), oil, new Vector3(OilX, 0.4f, 1.55f));
        Solid(scene, "Oil neck", MeshBuilders.Cylinder(0.06f, 0.3f, 16), oil, new Vector3(OilX, 0.95f, 1.55f));
        var cork = Glossy("Cork", new Color(0.7f, 0.5f, 0.3f), 0.1f);
        Solid(scene, "Cork", MeshBuilders.Cylinder(0.065f, 0.1f, 16), cork, new Vector3(OilX, 1.13f, 1.55f));

        // The seasoning pots stand behind the board (see SeasoningStation).
    }

    private static Material Glossy(string name, Color colour, float gloss)
    {
        var m = new Material(name, colour);
        m.SetFloat(Material.Glossiness, gloss);
        return m;
    }

    private static SceneObject Solid(Scene scene, string name, Mesh mesh, Material material, Vector3 position)
        => Solids.Make(scene, name, mesh, material, position);
}
