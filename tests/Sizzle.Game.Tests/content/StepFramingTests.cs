using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Game.Tests.content;

/// <summary>
/// What a step's view shows once its camera has arrived: every prop on the counter and every tool
/// is either wholly on the screen or wholly off it, never cut by the screen's edge; the food and
/// the step's own tools are on it. The room itself (walls, floor, counters, cabinets, shelf) runs
/// past the edges, as a room does.
/// </summary>
public sealed class StepFramingTests
{
    private static readonly HashSet<string> Room = new(StringComparer.Ordinal)
    {
        "Counter", "Cabinets", "Back wall", "Floor", "Back worktop", "Back cabinets", "Cabinet seam", "Cabinet knob", "Shelf",
    };

    // Level 3 has both sauce tools, so every tool of the kitchen is in the scene.
    [Theory]
    [InlineData(3, "StepSeason")]
    [InlineData(3, "StepCooking")]
    [InlineData(3, "StepCut")]
    [InlineData(3, "StepChef")]
    [InlineData(1, "StepSeason")]
    [InlineData(5, "StepCut")]
    [InlineData(8, "StepSauceBottle")]
    [InlineData(10, "StepChef")]
    public void NoPropIsCutByTheEdgeOfTheStepsView(int level, string stepName)
    {
        using var rig = new ContentRig();
        rig.GameMain.GoToLevel(level);
        LevelStep? step = null;
        Camera? camera = null;
        int settled = 0;
        // Judged a second after the step's entry is over (the chef's, once its camera is there): the tools have come to hand.
        Assert.True(rig.PlayUntil(() =>
        {
            step ??= rig.Host.Scenes.FindObject(stepName)?.GetBehaviour<LevelStep>();
            camera = rig.Host.MainCamera;
            bool there = step is { currentStep: true } && step.cameraTarget is { } target && camera is not null
                && Vector3.Distance(camera.Transform.Position, target.Position) < 1e-3f && (step.playing || step is LevelStepChef);
            settled = there ? settled + 1 : 0;
            return settled >= 60 || (step is LevelStepChef && settled >= 1);
        }, 60 * 120), $"{stepName} of level {level} never came with its camera in place");

        var cut = new List<string>();
        foreach (Renderer r in Renderers(rig.Host))
        {
            if (Room.Contains(r.SceneObject.Name) || !r.SceneObject.ActiveInHierarchy || !r.Enabled) continue;
            (Vector2 min, Vector2 max, bool behind) = OnScreen(camera!, Corners(r));
            bool inside = !behind && min.X >= -0.005f && min.Y >= -0.005f && max.X <= 1.005f && max.Y <= 1.005f;
            bool outside = behind || max.X <= 0f || max.Y <= 0f || min.X >= 1f || min.Y >= 1f;
            if (!inside && !outside) cut.Add($"{r.SceneObject.Name} ({min.X:0.00}..{max.X:0.00}, {min.Y:0.00}..{max.Y:0.00})");
        }
        Assert.True(cut.Count == 0, $"cut by the edge of {stepName}'s view: {string.Join("; ", cut.Distinct())}");
    }

    private static IEnumerable<Renderer> Renderers(Sizzle.Engine.Hosting.GameHost host)
    {
        var meshes = new List<MeshRenderer>();
        host.Scenes.FindObjectsByType(meshes);
        var skins = new List<SkinnedMeshRenderer>();
        host.Scenes.FindObjectsByType(skins);
        return meshes.Cast<Renderer>().Concat(skins);
    }

    /// <summary>The points that outline a renderer in the world: its mesh's vertices, or a skin's box corners.</summary>
    private static IEnumerable<Vector3> Corners(Renderer r)
    {
        if (r is MeshRenderer && r.SceneObject.GetBehaviour<MeshFilter>()?.SharedMesh is { VertexCount: > 0 } mesh)
        {
            Matrix4x4 toWorld = r.Transform.LocalToWorldMatrix;
            var points = new Vector3[mesh.VertexCount];
            ReadOnlySpan<Vector3> local = mesh.Vertices;
            for (int i = 0; i < points.Length; i++) points[i] = Vector3.Transform(local[i], toWorld);
            return points;
        }
        Bounds box = r.Bounds;
        return Enumerable.Range(0, 8).Select(i => new Vector3(i % 2 == 0 ? box.Min.X : box.Max.X, (i / 2) % 2 == 0 ? box.Min.Y : box.Max.Y, i / 4 == 0 ? box.Min.Z : box.Max.Z));
    }

    /// <summary>The viewport rectangle that a set of world points covers; behind when all of them are behind the camera.</summary>
    private static (Vector2 Min, Vector2 Max, bool Behind) OnScreen(Camera camera, IEnumerable<Vector3> points)
    {
        Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        bool allBehind = true;
        foreach (Vector3 point in points)
        {
            Vector3 v = camera.WorldToViewportPoint(point);
            if (v.Z <= 0f) continue;
            allBehind = false;
            min = Vector2.Min(min, new Vector2(v.X, v.Y));
            max = Vector2.Max(max, new Vector2(v.X, v.Y));
        }
        return (min, max, allBehind);
    }
}
