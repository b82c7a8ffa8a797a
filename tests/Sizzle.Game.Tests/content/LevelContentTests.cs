using System.Numerics;
using Sizzle.Content.Bots;
using Sizzle.Content.Levels;
using Sizzle.Content.Meals;
using Sizzle.Content.Scenes.Level;
using Sizzle.Content.Scenes.Level.Stations;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Game.Tests.content;

public sealed class LevelContentTests
{
    // The level's steps in their fixed order, with the sauce steps of the level's meal; each runs its entry and its exit once.
    private static string[] StepOrder(string meal)
    {
        SauceRecipes.Recipe recipe = SauceRecipes.For(meal);
        var order = new List<string> { "StepIntro", "StepSeason", "StepCooking", "StepCut" };
        if (recipe.Spoon is not null) order.Add(SpoonRig.StepName);
        if (recipe.Bottle is not null) order.Add(BottleRig.StepName);
        order.Add("StepChef");
        return order.ToArray();
    }

    private static void AssertEveryStepRanOnceInOrder(IEnumerable<string> infos, string meal)
    {
        string[] lines = infos.Where(l => l.StartsWith("Step", StringComparison.Ordinal)).ToArray();
        string[] starts = lines.Where(l => l.EndsWith(".initStart", StringComparison.Ordinal)).Select(l => l[..l.IndexOf('.')]).ToArray();
        Assert.Equal(StepOrder(meal), starts);
        foreach (string step in starts)
            foreach (string phase in new[] { ".initStart", ".initEnd", ".finishStart", ".finishEnd" })
                Assert.Single(lines, l => l == step + phase);
    }

    [Fact]
    public void ALevelOfTheRealSceneRunsFromTheTableSlidingInToTheEnd()
    {
        using var rig = new ContentRig();
        rig.GameMain.GoToLevel(1);
        Assert.True(rig.PlayUntil(() => rig.LevelEnded, 60 * 240));

        AssertEveryStepRanOnceInOrder(rig.Infos, SausageMeal.Name);
        Assert.Empty(rig.Problems);

        // The board has come to the middle; the meal of level 1, cut in five, lies on the plate left of it.
        Meal meal = LevelController.Instance.levelGame.mealInstance!;
        Assert.Equal(SausageMeal.Name, meal.SceneObject.Name);
        SceneObject board = rig.Host.Scenes.FindObject("CuttingTable")!;
        Assert.Equal(0f, board.Transform.Position.X);
        Assert.Null(meal.Transform.Parent);
        Vector3 plate = rig.Host.Scenes.FindObject(Sizzle.Content.Scenes.Level.Stations.CuttingStation.PlateName)!.Transform.Position;
        LevelStepCut cut = rig.Host.Scenes.FindFirstObjectByType<LevelStepCut>()!;
        Assert.Equal(1f, cut.progress);
        Assert.Equal(5, cut.MealSlices.Count);
        // Every piece lies on the plate: over it, and its underside at the plate's height, not in it or far above.
        foreach (SceneObject piece in cut.MealSlices)
        {
            Bounds box = piece.GetBehaviour<MeshRenderer>()!.Bounds;
            Assert.InRange(box.Center.X - plate.X, -1.3f, 1.3f);
            Assert.InRange(box.Min.Y - plate.Y, -0.08f, 0.35f);
        }

        // The chef stays out with the salt; the camera stands at the presentation pose.
        LevelStepChef chef = rig.Host.Scenes.FindFirstObjectByType<LevelStepChef>()!;
        Assert.True(chef.chef!.ActiveSelf && chef.salt!.ActiveSelf);
        Assert.True(Vector3.Distance(chef.cameraTarget!.Position, rig.Host.MainCamera!.Transform.Position) < 1e-3f);
        Assert.Equal(1, rig.GameMain.user.lastPlayedLevel);
    }

    // Each meal has its own size and pose on the plate; the knife must cut every one of them.
    [Theory]
    [InlineData(1, SausageMeal.Name)]
    [InlineData(2, SteakMeal.Name)]
    [InlineData(3, DrumstickMeal.Name)]
    [InlineData(4, SalmonMeal.Name)]
    [InlineData(5, TofuMeal.Name)]
    [InlineData(6, AubergineMeal.Name)]
    [InlineData(7, PorkChopMeal.Name)]
    [InlineData(8, ChickenBreastMeal.Name)]
    [InlineData(9, HalloumiMeal.Name)]
    [InlineData(10, BurgerPattyMeal.Name)]
    public void TheAutoplayFingerCutsEveryMealIntoFivePieces(int level, string meal)
    {
        using var rig = new ContentRig();
        rig.GameMain.GoToLevel(level);
        LevelStepCut? cut = null;
        float probeZ = float.NaN, mealFrontZ = float.NaN;
        Assert.True(rig.PlayUntil(() =>
        {
            cut = rig.Host.Scenes.FindFirstObjectByType<LevelStepCut>();
            if (cut is { playing: true })
            {
                // The probe ray starts at the middle of the knife's collider; a ray that starts inside
                // a piece does not see it, so that point must stay in front of every piece.
                Bounds knife = cut.knife!.target!.collider!.Bounds;
                probeZ = float.IsNaN(probeZ) ? knife.Center.Z : MathF.Max(probeZ, knife.Center.Z);
                foreach (Collider piece in cut.MealSlices.Select(p => p.GetBehaviour<Collider>()!).Append(LevelController.Instance.levelGame.mealInstance!.meshCollider!))
                    mealFrontZ = float.IsNaN(mealFrontZ) ? piece.Bounds.Min.Z : MathF.Min(mealFrontZ, piece.Bounds.Min.Z);
            }
            return cut is { currentStep: false, progress: >= 1f };
        }, 7200), $"the cut of level {level} did not finish at {cut?.progress}; log: " + string.Join(" | ", rig.Infos.TakeLast(12)));
        Assert.True(probeZ < mealFrontZ - 0.05f, $"the probe starts at z {probeZ}, inside the meal, whose front is at z {mealFrontZ}");
        Assert.Equal(meal, LevelController.Instance.levelGame.mealInstance!.SceneObject.Name);
        Assert.Equal(5, cut!.MealSlices.Count);
        Assert.DoesNotContain(rig.Infos, l => l.EndsWith("the stroke cut nothing.", StringComparison.Ordinal));
        Assert.Empty(rig.Problems);

        // Once the last slide apart is over, every piece lies on the plate: its lowest point on the
        // plate's top (neither floating over it nor sunk into it) and all of it inside the rim.
        rig.PlayUntil(() => false, 40);
        SceneObject plate = cut.plate!;
        float plateTop = plate.Transform.Position.Y + CuttingStation.PlateWell;
        Vector3 centre = plate.Transform.Position;
        foreach (SceneObject piece in cut.MealSlices)
        {
            (Vector3 low, float farthest) = Footprint(piece, centre);
            Assert.True(MathF.Abs(low.Y - plateTop) < 0.012f, $"{piece.Name}'s lowest point is {low.Y - plateTop:+0.000;-0.000} from the plate's top");
            Assert.True(farthest < CuttingStation.PlateRadius, $"{piece.Name} reaches {farthest:0.00} from the plate's middle, past its rim at {CuttingStation.PlateRadius}");
        }

        // The slices lie apart, each gap open wider than one slide, and fan out from the middle: the
        // end slices lean outwards by the plating lean, so their cut faces turn up to the camera.
        SceneObject[] row = cut.MealSlices.OrderBy(p => p.GetBehaviour<Renderer>()!.Bounds.Center.X).ToArray();
        for (int i = 0; i + 1 < row.Length; i++)
        {
            float gap = GapAcross(row[i], row[i + 1]);
            Assert.True(gap > 1.6f * LevelStepCut.Separation, $"slices {i} and {i + 1} of {meal} lie only {gap:0.000} apart");
        }
        // An end slice leans out by the full lean, or by half where that would take it over the rim.
        foreach ((SceneObject end, float outwards) in new[] { (row[0], -1f), (row[^1], 1f) })
        {
            Vector3 up = end.Transform.Up;
            float lean = MathF.Atan2(up.X * outwards, up.Y) * 180f / MathF.PI;
            Assert.True(MathF.Abs(lean - CuttingStation.PlatingLean) < 1f || MathF.Abs(lean - CuttingStation.PlatingLean * 0.5f) < 1f,
                $"the end slice of {meal} leans {lean:0.0}° outwards");
        }
        Vector3 middleUp = row[row.Length / 2].Transform.Up;
        Assert.True(MathF.Abs(MathF.Atan2(middleUp.X, middleUp.Y)) < CuttingStation.PlatingLean * 0.5f * MathF.PI / 180f, $"the middle slice of {meal} leans {middleUp}");
    }

    /// <summary>
    /// The narrowest gap along x between <paramref name="left"/> and <paramref name="right"/>, taken
    /// between points of the two at about the same height (a leaning slice's top may reach over the
    /// lifted foot of the next without coming near it).
    /// </summary>
    private static float GapAcross(SceneObject left, SceneObject right)
    {
        Vector3[] a = WorldPoints(left), b = WorldPoints(right);
        float gap = float.PositiveInfinity;
        foreach (Vector3 p in a)
            foreach (Vector3 q in b)
                if (MathF.Abs(p.Y - q.Y) < 0.04f) gap = MathF.Min(gap, q.X - p.X);
        Assert.True(gap < float.PositiveInfinity, $"{left.Name} and {right.Name} have no points at the same height");
        return gap;
    }

    private static Vector3[] WorldPoints(SceneObject piece)
    {
        Matrix4x4 toWorld = piece.Transform.LocalToWorldMatrix;
        return piece.GetBehaviour<MeshFilter>()!.Mesh.Vertices.ToArray().Select(v => Vector3.Transform(v, toWorld)).ToArray();
    }

    /// <summary>The lowest point of a piece's mesh in the world, and how far its farthest point lies from <paramref name="centre"/> across the counter.</summary>
    private static (Vector3 Lowest, float Farthest) Footprint(SceneObject piece, Vector3 centre)
    {
        Matrix4x4 toWorld = piece.Transform.LocalToWorldMatrix;
        Vector3 lowest = new(0f, float.PositiveInfinity, 0f);
        float farthest = 0f;
        foreach (Vector3 v in piece.GetBehaviour<MeshFilter>()!.Mesh.Vertices)
        {
            Vector3 w = Vector3.Transform(v, toWorld);
            if (w.Y < lowest.Y) lowest = w;
            farthest = MathF.Max(farthest, new Vector2(w.X - centre.X, w.Z - centre.Z).Length());
        }
        return (lowest, farthest);
    }

    [Fact]
    public void ThePlatesColliderIsTheDrawnPlatesWellAsWideAsItsRim()
    {
        using var rig = new ContentRig();
        rig.GameMain.GoToLevel(1);
        Assert.True(rig.Host.RunUntil(() => LevelController.HasInstance() && LevelController.Instance.levelGame?.mealInstance is not null, 60));
        SceneObject plate = rig.Host.Scenes.FindFirstObjectByType<LevelStepCut>()!.plate!;
        Assert.Same(plate, rig.Host.Scenes.FindObject(CuttingStation.PlateName));
        Bounds drawn = plate.GetBehaviour<MeshRenderer>()!.Bounds;
        Bounds solid = plate.GetBehaviour<Collider>()!.Bounds;
        Assert.False(plate.GetBehaviour<Collider>()!.IsTrigger);
        // Across: as wide and as deep as the drawn plate (a disc, so not past it at the corners).
        Assert.Equal(drawn.Size.X, solid.Size.X, 0.02f);
        Assert.Equal(drawn.Size.Z, solid.Size.Z, 0.02f);
        Assert.Equal(drawn.Center.X, solid.Center.X, 0.01f);
        Assert.Equal(drawn.Center.Z, solid.Center.Z, 0.01f);
        // Its top is the well the food lies in.
        Assert.Equal(plate.Transform.Position.Y + CuttingStation.PlateWell, solid.Max.Y, 0.005f);
        // Food lying near the rim, on either axis or across, has the plate under it; past the rim, nothing.
        foreach (Vector3 way in new[] { Vector3.UnitX, -Vector3.UnitZ, Vector3.Normalize(new Vector3(-1f, 0f, 1f)) })
        {
            Vector3 above = plate.Transform.Position + way * CuttingStation.PlateRadius * 0.95f + Vector3.UnitY;
            Assert.True(rig.Host.Physics.Raycast(new Ray(above, -Vector3.UnitY), out RaycastHit hit, 1.5f) && hit.Collider?.SceneObject == plate,
                $"nothing holds food at {way} near the rim");
        }
        Vector3 corner = plate.Transform.Position + new Vector3(0.75f, 1f, 0.75f) * CuttingStation.PlateRadius;
        Assert.False(rig.Host.Physics.Raycast(new Ray(corner, -Vector3.UnitY), out RaycastHit past, 0.99f),
            $"something solid stands past the rim: {past.Collider?.SceneObject.Name}");
    }

    [Fact]
    public void OpeningTheLevelSceneAloneStartsLevelOneWithItsInterface()
    {
        using var rig = new ContentRig();
        rig.Host.Scenes.Load(LevelScene.Name);
        Assert.True(rig.PlayUntil(() => rig.LevelEnded, 60 * 240));
        Assert.Equal(1, rig.GameMain.currentLevel);
        AssertEveryStepRanOnceInOrder(rig.Infos, SausageMeal.Name);
        Assert.Single(rig.Host.Scenes.LoadedScenes, s => s.Name == GameMain.LevelSceneName);
    }

    [Theory]
    [InlineData(1, SausageMeal.Name)]
    [InlineData(2, SteakMeal.Name)]
    [InlineData(3, DrumstickMeal.Name)]
    [InlineData(10, BurgerPattyMeal.Name)]
    [InlineData(11, SausageMeal.Name)] // after the last level the list plays again from its start
    [InlineData(20, BurgerPattyMeal.Name)]
    [InlineData(25, TofuMeal.Name)]
    public void TheLevelListCyclesThroughItsMeals(int level, string meal)
    {
        using var rig = new ContentRig();
        Assert.Equal(LevelList.Name, rig.GameMain.levelsSet!.name);
        rig.GameMain.GoToLevel(level);
        Assert.True(rig.Host.RunUntil(() => LevelController.HasInstance() && LevelController.Instance.levelGame?.mealInstance is not null, 60));
        Assert.Equal(meal, LevelController.Instance.levelGame.mealInstance!.SceneObject.Name);
        Assert.Equal(meal, rig.GameMain.currentLevelData!.meal!.Name);
    }
}
