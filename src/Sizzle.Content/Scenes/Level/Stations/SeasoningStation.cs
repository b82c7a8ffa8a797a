using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Scenes.Level.Stations;

/// <summary>
/// The seasoning station of the level scene: the meal's pots standing on the counter behind the
/// board, each dragged on a level plane over the board and turned over the meal, the grain
/// template, low invisible walls around the board that keep lost grains from rolling off while the
/// step runs, and the step object.
/// </summary>
public static class SeasoningStation
{
    public const string StepName = "StepSeason";

    /// <summary>Height of the pots' drag plane: about where the step brings a pot, above the meal on the board.</summary>
    public static readonly float PlaneHeight = LevelStation.BoardTop.Y + 0.2f + LevelStepSeason.PotHeightAboveMeal;

    /// <summary>Where the pots stand on the counter, first to last: in a row in front of the board, near the finger and in view.</summary>
    public static readonly Vector3[] Homes = { new(-0.75f, 0f, -1.3f), new(0f, 0f, -1.36f), new(0.75f, 0f, -1.3f) };

    /// <summary>Builds the station for the meal the game is about to play and returns its step.</summary>
    public static LevelStep Build(Scene scene, LevelStation station)
    {
        string? meal = scene.Host?.Scenes.FindFirstObjectByType<global::Global>()?.gameMain?.currentLevelData?.meal?.Name;
        return Build(scene, station, SeasoningRecipe.For(meal));
    }

    public static LevelStepSeason Build(Scene scene, LevelStation station, SpicePotKind[] kinds)
    {
        var plane = new DragDrop2.DragPlane(new Vector3(0f, PlaneHeight, 0f), Vector3.UnitY);
        Vector3 board = LevelStation.BoardTop;
        var limits = new Bounds(new Vector3(board.X, PlaneHeight, board.Z), new Vector3(2.3f, 0.6f, 1.3f));

        Texture grainSheet = GrainPictures.Sheet();
        var pots = new DragDrop2[kinds.Length];
        var colours = new Gradient[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            pots[i] = SpicePot.Build(scene, kinds[i], Homes[i % Homes.Length], plane, limits);
            colours[i] = SpicePot.Colours(kinds[i]);
            var grain = GrainPictures.For(kinds[i]);
            SpiceLook look = pots[i].SceneObject.AddBehaviour<SpiceLook>();
            look.picture = grainSheet;
            look.region = grain.Region;
            look.size = grain.Size;
            look.sizeVariation = grain.Variation;
        }

        LevelStepSeason step = scene.CreateObject(StepName).AddBehaviour<LevelStepSeason>();
        step.spice = SpiceGrain.Build();
        step.pots = pots;
        step.spiceColor = colours;
        step.mask = LayerMask.DefaultRaycastLayers;
        step.bounds = BuildBounds(scene, board);

        SceneObject view = scene.CreateObject("SeasonCameraTarget");
        view.Transform.Position = LevelScene.CameraPosition;
        view.Transform.LookAt(LevelScene.CameraLookAt);
        step.cameraTarget = view.Transform;
        return step;
    }

    private static SceneObject BuildBounds(Scene scene, Vector3 board)
    {
        SceneObject bounds = scene.CreateObject("SeasonBounds");
        Vector3 size = LevelScene.BoardSize;
        const float wall = 0.1f, height = 0.5f, margin = 0.25f;
        float halfX = size.X * 0.5f + margin, halfZ = size.Z * 0.5f + margin;
        (Vector3 at, Vector3 extent)[] walls =
        {
            (new Vector3(-halfX, height * 0.5f, board.Z), new Vector3(wall, height, halfZ * 2f)),
            (new Vector3(halfX, height * 0.5f, board.Z), new Vector3(wall, height, halfZ * 2f)),
            (new Vector3(0f, height * 0.5f, board.Z - halfZ), new Vector3(halfX * 2f, height, wall)),
            (new Vector3(0f, height * 0.5f, board.Z + halfZ), new Vector3(halfX * 2f, height, wall)),
        };
        foreach ((Vector3 at, Vector3 extent) in walls)
        {
            SceneObject w = scene.CreateObject("Season wall");
            w.Transform.SetParent(bounds.Transform, false);
            w.Transform.Position = at;
            w.AddBehaviour<BoxCollider>().Size = extent;
        }
        bounds.SetActive(false);
        return bounds;
    }
}
