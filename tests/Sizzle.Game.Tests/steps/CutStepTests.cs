using System.Numerics;
using Sizzle.Content.Meals;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Rendering.MeshBuilding;
using Sizzle.Engine.Scenes;
using static LevelStepCut;

namespace Sizzle.Game.Tests.steps;

/// <summary>The cutting step on the real level: the knife played through the pointer, and single cuts of small pieces.</summary>
public sealed class CutStepTests
{
    [Theory]
    [InlineData("edge above the top")]
    [InlineData("sideways and up into the meal")]
    public void StrokesThatMustNotStartACut(string stroke)
    {
        using var stage = new CutStage();
        Bounds meal = stage.MealBox;
        float height = meal.Size.Y;
        stage.Press();
        if (stroke == "edge above the top")
        {
            // Back and forth along the whole meal, the edge just over its top.
            stage.Drag(stage.KnifeFor(meal.Min.X, stage.Top + 0.04f), 0.6f);
            stage.Drag(stage.KnifeFor(meal.Max.X, stage.Top + 0.04f), 0.8f);
            stage.Drag(stage.KnifeFor(meal.Center.X, stage.Top + 0.04f), 0.6f);
            Assert.True(stage.Edge > stage.Top);
        }
        else
        {
            // Over and down beside the meal's end, then sideways into it while rising.
            stage.Drag(stage.KnifeFor(meal.Max.X + 0.09f, stage.Top + 0.3f), 0.6f);
            stage.Drag(stage.KnifeFor(meal.Max.X + 0.09f, stage.Top - 0.8f * height), 0.6f);
            Assert.True(stage.Edge < stage.Top);
            stage.Drag(stage.KnifeFor(meal.Center.X, stage.Top - 0.3f * height), 1f);
            Assert.True(MathF.Abs(stage.KnifeAt.X - meal.Center.X) < 0.05f, $"knife {stage.KnifeAt} meal {meal} states {string.Join(",", stage.States.Distinct())}");
            Assert.True(stage.Edge < stage.Top);
        }
        Assert.All(stage.States, s => Assert.Equal(KnifeState.SliceCheck, s));
        Assert.Equal(0f, stage.Cut.progress);
        Assert.Empty(stage.Cut.MealSlices);
    }

    [Theory]
    [InlineData("no spice holder", "has no child \"spiceRoot\"")]
    [InlineData("no mesh filter", "has no mesh filter")]
    [InlineData("a mesh the slicer refuses", "a vertex position is not a finite number")]
    public void AStrokeThatCutsNothingLiftsTheKnifeAndPaysNothing(string fault, string line)
    {
        using var stage = new CutStage();
        SceneObject piece = stage.Meal.bakedMesh!.SceneObject;
        switch (fault)
        {
            case "no spice holder":
                EngineObject.Destroy(piece.Transform.Find("spiceRoot")!.SceneObject);
                break;
            case "no mesh filter":
                EngineObject.Destroy(piece.GetBehaviour<MeshFilter>());
                break;
            default:
                // The collider keeps the piece's shape, so the probe still finds it.
                Mesh broken = MeshBuilders.Box(Vector3.One);
                Vector3[] v = broken.Vertices.ToArray();
                v[0] = new Vector3(float.NaN, 0f, 0f);
                broken.SetVertices(v);
                piece.GetBehaviour<MeshFilter>()!.SharedMesh = broken;
                break;
        }
        stage.Frame();
        int score = stage.LevelScore;
        stage.Press();
        stage.Drag(stage.KnifeFor(stage.MealBox.Center.X, stage.Top + 0.3f), 0.5f);
        stage.States.Clear();
        Vector3 from = stage.KnifeAt, down = stage.KnifeFor(stage.MealBox.Center.X, stage.MealBox.Min.Y - stage.MealBox.Size.Y - 0.2f);
        var y = new List<float>();
        for (int i = 1; i <= 150; i++)
        {
            stage.Rig.Host.Script.MoveTo(ScreenOf(stage, Vector3.Lerp(from, down, MathF.Min(1f, i / 36f))));
            stage.Frame();
            y.Add(stage.KnifeAt.Y);
        }

        // It came down, took over, counted the stroke as made; nothing changed hands.
        int sliced = stage.States.IndexOf(KnifeState.Sliced);
        Assert.True(sliced > 0, "the knife never reached the cut");
        Assert.Contains(KnifeState.Slicing, stage.States.Take(sliced));
        Assert.Contains(stage.Rig.Problems, l => l.Contains("cannot be cut", StringComparison.Ordinal) && l.Contains(line, StringComparison.Ordinal));
        Assert.Equal(0f, stage.Cut.progress);
        Assert.Equal(score, stage.LevelScore);
        Assert.Empty(stage.Cut.MealSlices);
        Assert.Empty(stage.Cut.EmptySpaces);
        Assert.False(piece.IsDestroyed);

        // The knife rests where it cut for 0.3 s, then rises, though the finger is still held low.
        Assert.True(y[sliced + 15] - y[sliced] < 0.05f, $"the knife rose before 0.3 s: {y[sliced]} → {y[sliced + 15]}");
        Assert.True(y[sliced + 60] - y[sliced] > 0.5f, $"the knife did not rise: {y[sliced]} → {y[sliced + 60]}");
    }

    [Fact]
    public void HoldingTheFingerThroughACutDoesNotDragTheKnifeButANewPressDoes()
    {
        using var stage = new CutStage();
        Bounds meal = stage.MealBox;
        float x = meal.Min.X + meal.Size.X * 0.3f;
        stage.Press();
        stage.Drag(stage.KnifeFor(x, stage.Top + 0.3f), 0.5f);
        stage.Drag(stage.KnifeFor(x, meal.Min.Y - meal.Size.Y - 0.2f), 0.6f);
        stage.Seconds(1f);
        Assert.Equal(0.25f, stage.Cut.progress);
        Assert.Equal(KnifeState.SliceCheck, stage.Cut.knifeState);

        // Still held, the finger slides right: the knife stays.
        Vector3 at = stage.KnifeAt;
        stage.Drag(at + new Vector3(0.5f, 0.2f, 0f), 0.5f);
        Assert.InRange(stage.KnifeAt.X - at.X, -0.02f, 0.02f);

        // Lifted and pressed again, the same slide moves it.
        stage.Release();
        at = stage.KnifeAt;
        stage.Press();
        stage.Drag(at + new Vector3(0.5f, 0.2f, 0f), 0.5f);
        Assert.InRange(stage.KnifeAt.X - at.X, 0.45f, 0.55f);
    }

    [Fact]
    public void AStrokeInAGapCutsFirstBeyondTheNearerEndAndEveryPieceSlidesAwayFromEachCut()
    {
        using var stage = new CutStage();
        Bounds meal = stage.MealBox;
        // Left of the middle: the sliced piece keeps the larger, right-hand part.
        stage.Stroke(meal.Min.X + meal.Size.X * 0.3f);
        Assert.Equal(0.25f, stage.Cut.progress);
        SceneObject right = stage.Cut.MealSlices[0], left = stage.Cut.MealSlices[1];
        Assert.True(Centre(right).X > Centre(left).X);

        // Down again just right of the gap's middle: the knife itself is in the gap, so the cut
        // lies beyond the gap's right end by the knife's distance to it, and takes a sliver off the right piece.
        Segment gap = stage.Cut.EmptySpaces[0];
        float x = gap.midPoint.X + 0.01f;
        stage.Press();
        stage.Drag(stage.KnifeFor(x, stage.Top + 0.3f), 0.8f);
        Vector3 leftBefore = left.Transform.Position;
        float cutAt = float.NaN;
        int frames = 0, cutFrame = -1;
        var leftPath = new List<Vector3>();
        Vector3 down = stage.KnifeFor(x, meal.Min.Y - meal.Size.Y - 0.2f);
        Vector3 from = stage.KnifeAt;
        for (int i = 1; i <= 90; i++)
        {
            stage.Rig.Host.Script.MoveTo(ScreenOf(stage, Vector3.Lerp(from, down, MathF.Min(1f, i / 36f))));
            float knifeX = stage.KnifeAt.X;
            stage.Frame();
            frames++;
            if (cutFrame < 0 && stage.Cut.progress > 0.25f)
            {
                cutFrame = frames;
                cutAt = knifeX;
            }
            if (cutFrame >= 0) leftPath.Add(left.Transform.Position);
        }
        Assert.Equal(0.5f, stage.Cut.progress);
        Assert.InRange(cutAt, gap.startPoint.X, gap.endPoint.X);
        SceneObject sliver = stage.Cut.MealSlices[2];
        Bounds sliverBox = WorldBox(sliver);
        float nearEnd = MathF.Max(gap.startPoint.X, gap.endPoint.X);
        float expected = cutAt + (nearEnd - cutAt) * 2f;
        // The sliver runs from the right piece's cut face to the new cut, then slid one separation left with everything left of the cut.
        Assert.InRange(sliverBox.Max.X + Separation, expected - 0.004f, expected + 0.004f);
        Assert.InRange(sliverBox.Size.X, (expected - nearEnd) - 0.006f, (expected - nearEnd) + 0.006f);

        // The left piece, far from this cut, slid one separation further left over 0.4 s, easing out.
        Assert.Equal(-Separation, leftPath[^1].X - leftBefore.X, 4);
        Assert.Equal(leftBefore.Y, leftPath[^1].Y, 5);
        float half = leftPath[12].X - leftBefore.X;
        Assert.InRange(half, -Separation * 0.8f, -Separation * 0.7f);
        Assert.Equal(leftPath[24].X, leftPath[^1].X, 5);
    }

    private static Vector2 ScreenOf(CutStage stage, Vector3 world)
    {
        Vector3 s = stage.Rig.Host.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static Vector3 Centre(SceneObject piece) => piece.GetBehaviour<Renderer>()!.Bounds.Center;

    private static Bounds WorldBox(SceneObject piece)
    {
        Mesh mesh = piece.GetBehaviour<MeshFilter>()!.SharedMesh!;
        Matrix4x4 m = piece.Transform.LocalToWorldMatrix;
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (Vector3 v in mesh.Vertices)
        {
            Vector3 w = Vector3.Transform(v, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>A piece of its own at the top of the level scene: a mesh, a convex collider on the probe layer, a spice holder with grains.</summary>
    private static SceneObject Piece(CutStage stage, Mesh mesh, Vector3 at, float turnY, params Vector3[] grainsLocal)
    {
        Scene scene = stage.Meal.SceneObject.Scene!;
        var piece = new SceneObject("piece", scene) { Layer = PhysicsLayers.MeshCollider };
        piece.Transform.SetPositionAndRotation(at, Rotation.Euler(0f, turnY, 0f));
        piece.AddBehaviour<MeshFilter>().Mesh.CopyFrom(mesh);
        piece.AddBehaviour<MeshRenderer>();
        MeshCollider collider = piece.AddBehaviour<MeshCollider>();
        collider.Convex = true;
        collider.Mesh = piece.GetBehaviour<MeshFilter>()!.Mesh;
        var spices = new SceneObject("spiceRoot", scene);
        spices.Transform.SetParent(piece.Transform, false);
        for (int i = 0; i < grainsLocal.Length; i++)
        {
            var grain = new SceneObject("grain" + i, scene);
            grain.Transform.SetParent(spices.Transform, false);
            grain.Transform.LocalPosition = grainsLocal[i];
        }
        return piece;
    }

    public static TheoryData<string, float> TiedCuts => new()
    {
        { "box", 1f },
        { "box", -1f },
        { "sphere", 1f },
        { "sphere", -1f },
    };

    [Theory]
    [MemberData(nameof(TiedCuts))]
    public void EqualAreasLeaveTheNegativePartWithTheSlicedPiece(string shape, float normalX)
    {
        using var stage = new CutStage();
        Mesh mesh = shape == "box" ? MeshBuilders.Box(new Vector3(0.6f, 0.3f, 0.4f)) : MeshBuilders.Sphere(0.25f, 16, 24);
        Vector3 at = new(-3f, 1.5f, 0.5f);
        SceneObject piece = Piece(stage, mesh, at, 0f);
        var normal = new Vector3(normalX, 0f, 0f);
        Assert.True(stage.Cut.SliceObjects(at, normal, piece));

        SceneObject copy = stage.Cut.MealSlices[1];
        Assert.Same(piece, stage.Cut.MealSlices[0]);
        // Each piece's vertices lie on its own side of the plane: the kept one on the negative side.
        Assert.All(WorldVertices(piece), v => Assert.True(Vector3.Dot(normal, v - at) <= 1e-4f));
        Assert.All(WorldVertices(copy), v => Assert.True(Vector3.Dot(normal, v - at) >= -1e-4f));
    }

    [Theory]
    [InlineData(0f, false)]    // a tie: the new piece takes the positive part, so the grain on the plane stays
    [InlineData(-0.1f, true)]  // the positive part is larger and stays: the new piece is on the negative side, with the grain on the plane
    public void AGrainOnThePlaneCountsAsNotOnThePositiveSide(float cutX, bool grainGoesWithNewPiece)
    {
        using var stage = new CutStage();
        Vector3 at = new(-3f, 1.5f, 0.5f);
        SceneObject piece = Piece(stage, MeshBuilders.Box(new Vector3(0.6f, 0.3f, 0.4f)), at, 0f,
            new Vector3(cutX, 0.15f, 0f), new Vector3(0.2f, 0.15f, 0f), new Vector3(-0.25f, 0.15f, 0f));
        Transform spices = piece.Transform.Find("spiceRoot")!;
        Transform onPlane = spices.GetChild(0), right = spices.GetChild(1), left = spices.GetChild(2);
        Vector3 point = onPlane.Position; // the plane passes exactly through the grain
        Assert.True(stage.Cut.SliceObjects(point, Vector3.UnitX, piece));

        SceneObject copy = stage.Cut.MealSlices[1];
        SceneObject? Owner(Transform grain) => grain.Parent?.Parent?.SceneObject;
        Assert.Equal("spiceRoot", onPlane.Parent!.Name);
        Assert.Same(grainGoesWithNewPiece ? copy : piece, Owner(onPlane));
        // The other grains follow their own side: with the new piece when it is theirs.
        bool copyPositive = Centre(copy).X > point.X;
        Assert.Same(copyPositive ? copy : piece, Owner(right));
        Assert.Same(copyPositive ? piece : copy, Owner(left));
        // Moved keeping their world places (before the pieces slide apart).
        Assert.Equal(point.X, onPlane.Position.X, 4);
    }

    [Fact]
    public void ACutOfATurnedPieceFollowsTheWorldPlane()
    {
        using var stage = new CutStage();
        Vector3 at = new(-3f, 1.5f, 0.5f);
        // Long along its own z, which the turn lays along world x.
        SceneObject piece = Piece(stage, MeshBuilders.Box(new Vector3(0.3f, 0.3f, 1f)), at, 90f);
        Vector3 point = at + new Vector3(0.3f, 0f, 0f);
        Assert.True(stage.Cut.SliceObjects(point, Vector3.UnitX, piece));

        // The kept piece is the larger, world-left part; the new one the 0.2 on the right.
        Bounds kept = WorldBox(piece), made = WorldBox(stage.Cut.MealSlices[1]);
        Assert.Equal(at.X - 0.5f, kept.Min.X, 3);
        Assert.Equal(point.X, kept.Max.X, 3);
        Assert.Equal(point.X, made.Min.X, 3);
        Assert.Equal(at.X + 0.5f, made.Max.X, 3);
        Assert.Equal(0.3f, made.Size.Z, 3);
    }

    [Fact]
    public void AMealWithItsOwnStaticMeshIsAdoptedNotBaked()
    {
        using var stage = new CutStage(level: 3);
        Meal meal = stage.Meal;
        Assert.Equal(DrumstickMeal.Name, meal.SceneObject.Name);
        SceneObject piece = meal.bakedMesh!.SceneObject;
        Assert.Equal("Mesh", piece.Name);
        Assert.Null(stage.Rig.Host.Scenes.FindObject(BakedMealMeshName));

        // The authored holder became the piece's "spiceRoot"; the authored collider is still the meal's, now solid.
        Assert.Same(meal.spiceRootAlternative, piece.Transform.Find("spiceRoot"));
        Assert.Same(piece.GetBehaviour<MeshCollider>(), meal.meshCollider);
        Assert.False(meal.meshCollider!.IsTrigger);
        FluidColliderBehaviour fluid = piece.GetBehaviour<FluidColliderBehaviour>()!;
        Assert.Same(meal.meshCollider, fluid.collider);
        Assert.Same(meal.mealMaterial, fluid.material);
        // The holder made by the step's own preparation stays under the meal's root.
        Assert.NotNull(meal.Transform.Find("spiceRoot"));
    }

    private static IEnumerable<Vector3> WorldVertices(SceneObject piece)
    {
        Mesh mesh = piece.GetBehaviour<MeshFilter>()!.SharedMesh!;
        Matrix4x4 m = piece.Transform.LocalToWorldMatrix;
        return mesh.Vertices.ToArray().Select(v => Vector3.Transform(v, m));
    }
}
