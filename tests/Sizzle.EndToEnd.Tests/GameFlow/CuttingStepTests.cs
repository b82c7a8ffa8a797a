using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.EndToEnd.Tests.GameFlow;

/// <summary>Level 1's cutting step with the real content, played by the autoplay finger's four strokes.</summary>
public sealed class CuttingStepTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sizzle-e2e-cut-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void FourStrokesCutTheSausageIntoFiveClosedPiecesThatLieApartAndTheKnifeFliesOff()
    {
        using var game = new GameSession(folder);
        game.Open();
        var menu = game.Host.Scenes.FindFirstObjectByType<MainMenuController>()!;
        Assert.True(game.RunUntil(() => menu.buttonPlay!.SceneObject.ActiveInHierarchy, 3f));
        game.Host.RunSeconds(2f);
        game.Tap(menu.buttonPlay!);

        LevelStepCut? cut = null;
        // The autoplay finger seasons and grills the meal first.
        Assert.True(game.PlayUntil(() => (cut = game.Host.Scenes.FindFirstObjectByType<LevelStepCut>()) is { currentStep: true }, 240f),
            "the cut did not start; log: " + string.Join(" | ", game.InfoLines.TakeLast(8)));
        LevelController level = LevelController.Instance;
        int scoreBefore = level.score;
        SceneObject knife = cut!.knife!.SceneObject;

        // Follow the step frame by frame: its progress, the baked meal's volume, the frame it finishes in.
        var progressSeen = new List<float> { cut.progress };
        float bakedVolume = 0f;
        bool finishedWithLastCut = false;
        int finishLines = 0;
        Assert.True(game.PlayUntil(() =>
        {
            Meal meal = level.levelGame.mealInstance!;
            if (bakedVolume == 0f && meal.bakedMesh is { } baked && cut.MealSlices.Count == 0)
                bakedVolume = VolumeOf(baked.SceneObject);
            if (cut.progress != progressSeen[^1])
            {
                progressSeen.Add(cut.progress);
                // The frame of the fourth cut is the frame the step finishes in.
                if (cut.progress >= 1f) finishedWithLastCut = !cut.playing && game.InfoLines.Count(l => l == "StepCut.finishStart") == 1;
            }
            finishLines = game.InfoLines.Count(l => l == "StepCut.finishStart");
            return finishLines > 0;
        }, 40f), "the cut did not finish; log: " + string.Join(" | ", game.InfoLines.TakeLast(8)));

        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, progressSeen);
        Assert.True(finishedWithLastCut);
        Assert.Equal(scoreBefore + 400, level.score);

        // Five pieces, each closed, together as big as the meal was.
        IReadOnlyList<SceneObject> pieces = cut.MealSlices;
        Assert.Equal(5, pieces.Count);
        Assert.Same(level.levelGame.mealInstance!.bakedMesh!.SceneObject, pieces[0]);
        foreach (SceneObject piece in pieces)
        {
            Mesh mesh = piece.GetBehaviour<MeshFilter>()!.SharedMesh!;
            Assert.Equal(0, OpenEdges(mesh.Vertices, mesh.Triangles));
        }
        Assert.True(bakedVolume > 0f);
        Assert.InRange(pieces.Sum(VolumeOf), bakedVolume * 0.999f, bakedVolume * 1.001f);

        // Once the slides are over, each piece lies apart from its neighbours along the sausage. The
        // last cut leans the slices outwards, so the gap is measured between points at the same
        // height: a leaning slice's box reaches over its neighbour's where no point of it does.
        game.Host.RunSeconds(0.5f);
        Vector3[][] points = pieces.Select(WorldPoints).OrderBy(p => p.Average(v => v.X)).ToArray();
        for (int i = 1; i < points.Length; i++)
        {
            float gap = float.PositiveInfinity;
            foreach (Vector3 p in points[i - 1])
                foreach (Vector3 q in points[i])
                    if (MathF.Abs(p.Y - q.Y) < 0.02f) gap = MathF.Min(gap, q.X - p.X);
            Assert.True(gap > 0.05f && gap < float.PositiveInfinity, $"pieces {i - 1} and {i} lie only {gap:0.000} apart at the same height");
        }

        // The knife was flung up and to the right, and is gone 2 s after the finish.
        Vector3 flung = knife.Transform.Position;
        game.Host.RunSeconds(1.35f);
        Assert.False(knife.IsDestroyed);
        game.Host.RunSeconds(0.3f);
        Assert.True(knife.IsDestroyed);
        Assert.True(flung.X > points[^1].Max(v => v.X) || flung.Y > 1f, $"the knife stayed at {flung}");
    }

    /// <summary>The piece's vertices in the world.</summary>
    private static Vector3[] WorldPoints(SceneObject piece)
    {
        Matrix4x4 m = piece.Transform.LocalToWorldMatrix;
        return piece.GetBehaviour<MeshFilter>()!.SharedMesh!.Vertices.ToArray().Select(v => Vector3.Transform(v, m)).ToArray();
    }

    private static float VolumeOf(SceneObject piece)
    {
        Mesh mesh = piece.GetBehaviour<MeshFilter>()!.SharedMesh!;
        Vector3 s = piece.Transform.LossyScale;
        return mesh.SignedVolume() * s.X * s.Y * s.Z;
    }

    /// <summary>Directed edges without a reversed twin, after joining vertices at one position.</summary>
    private static int OpenEdges(ReadOnlySpan<Vector3> v, ReadOnlySpan<int> t)
    {
        // Vertices closer than the weld are one point: seams and cut outlines repeat a position
        // with float noise. Neighbouring cells are searched too, so a point just across a cell
        // border still finds its twin.
        const float Weld = 1e-4f;
        var cells = new Dictionary<(int, int, int), List<int>>();
        var weld = new int[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            var c = ((int)MathF.Floor(v[i].X / Weld), (int)MathF.Floor(v[i].Y / Weld), (int)MathF.Floor(v[i].Z / Weld));
            weld[i] = i;
            for (int dx = -1; dx <= 1 && weld[i] == i; dx++)
                for (int dy = -1; dy <= 1 && weld[i] == i; dy++)
                    for (int dz = -1; dz <= 1 && weld[i] == i; dz++)
                        if (cells.TryGetValue((c.Item1 + dx, c.Item2 + dy, c.Item3 + dz), out List<int>? near))
                            foreach (int j in near)
                                if (Vector3.Distance(v[i], v[j]) <= Weld) { weld[i] = weld[j]; break; }
            if (!cells.TryGetValue(c, out List<int>? list)) cells[c] = list = new List<int>();
            list.Add(i);
        }
        var edges = new Dictionary<(int, int), int>();
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = weld[t[i]], b = weld[t[i + 1]], c = weld[t[i + 2]];
            if (a == b || b == c || a == c) continue;
            foreach ((int p, int q) in new[] { (a, b), (b, c), (c, a) }) edges[(p, q)] = edges.GetValueOrDefault((p, q)) + 1;
        }
        return edges.Count(e => edges.GetValueOrDefault((e.Key.Item2, e.Key.Item1)) != e.Value);
    }
}
