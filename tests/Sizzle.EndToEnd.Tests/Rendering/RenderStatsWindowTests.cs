using System.Globalization;
using System.Text.RegularExpressions;
using Sizzle.Content.Sandbox;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Rendering;
using Xunit.Abstractions;

namespace Sizzle.EndToEnd.Tests.Rendering;

/// <summary>
/// The render budget counted where the window really draws: the sandbox drawn for some frames
/// reports, for its last frame alone, one draw per mesh the camera sees with that mesh's
/// triangles, the shadow casters among them, and a time for the passes that drew. The same scene
/// run headless tells which meshes there are. Reports a skip where no virtual X server is installed.
/// </summary>
public sealed class RenderStatsWindowTests
{
    private const int Frames = 30;

    private static readonly Regex Line = new(
        @"^render (\w+): (\d+) draws, (\d+) triangles, (\d+) shadow casters, ([\d.]+) ms", RegexOptions.Multiline | RegexOptions.CultureInvariant);

    private readonly ITestOutputHelper output;

    public RenderStatsWindowTests(ITestOutputHelper output) => this.output = output;

    private sealed record Pass(int Draws, long Triangles, int Casters, double Milliseconds);

    [SkippableFact]
    public void The_last_frame_counts_each_seen_mesh_once_with_its_triangles()
    {
        Skip.If(AppProcess.XvfbRun is null, "skipped: no display (xvfb-run not installed; scripts/install-display-deps.sh installs it)");
        string data = Path.Combine(Path.GetTempPath(), $"sizzle-render-stats-{Guid.NewGuid():N}");
        AppProcess.Result run;
        try
        {
            run = AppProcess.Run(
                ["--scene", SandboxScene.Name, "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--fixed-step", "--render-stats",
                 "--windowed", "360x640", "--data-dir", data],
                underXvfb: true, timeoutSeconds: 120);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
        output.WriteLine(run.Output + run.Error);
        Assert.True(run.ExitCode == 0, run.Error);
        Dictionary<string, Pass> passes = Line.Matches(run.Output).ToDictionary(m => m.Groups[1].Value, m => new Pass(
            int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), long.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture),
            int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture)));
        Assert.Equal(RenderStats.PassCount + 1, passes.Count);

        // What the scene holds, from the same scene run headless for the same frames.
        using var host = new HeadlessHost(screenWidth: 360, screenHeight: 640);
        SandboxScene.Register(host.Scenes);
        host.Scenes.Load(SandboxScene.Name);
        host.RunFrames(Frames);
        var meshes = host.Renderers.OfType<MeshRenderer>().Where(r => r.DrawnMesh is { VertexCount: > 0 } && r.SharedMaterial is not { Transparent: true }).ToList();
        var skinned = host.Renderers.OfType<SkinnedMeshRenderer>().Where(r => r.PoseMesh is { VertexCount: > 0 }).ToList();
        Camera camera = host.MainCamera!;
        // Meshes whose centre is on screen are certainly seen; none beyond the scene's own can be.
        int seen = meshes.Count(r => OnScreen(camera, r.Bounds.Center));
        long allTriangles = meshes.Sum(r => (long)r.DrawnMesh!.TriangleIndexCount / 3);
        long seenTriangles = meshes.Where(r => OnScreen(camera, r.Bounds.Center)).Sum(r => (long)r.DrawnMesh!.TriangleIndexCount / 3);
        output.WriteLine($"headless: {meshes.Count} opaque meshes ({seen} centred on screen), {skinned.Count} skinned");

        Pass drawn = passes["meshes"];
        Assert.InRange(drawn.Draws, seen, meshes.Count);
        Assert.InRange(drawn.Triangles, seenTriangles, allTriangles);
        Assert.Equal(skinned.Count, passes["skinned"].Draws);
        Assert.Equal(skinned.Sum(r => (long)r.PoseMesh!.TriangleIndexCount / 3), passes["skinned"].Triangles);
        Pass shadows = passes["shadows"];
        Assert.InRange(shadows.Casters, 1, meshes.Count(r => r.CastShadows) + skinned.Count(r => r.CastShadows));
        // Drawn anew, one draw a caster, or kept from the frame before when nothing moved.
        Assert.True(shadows.Draws == shadows.Casters || shadows.Draws == 0, $"{shadows.Draws} shadow draws for {shadows.Casters} casters");
        Assert.True(drawn.Milliseconds > 0, "the meshes pass reports no time");
        Pass total = passes["total"];
        Assert.Equal(passes.Where(p => p.Key != "total").Sum(p => p.Value.Draws), total.Draws);
        Assert.True(total.Milliseconds >= drawn.Milliseconds, "the whole drawing took less time than one of its passes");
    }

    private static bool OnScreen(Camera camera, System.Numerics.Vector3 world)
    {
        System.Numerics.Vector3 v = camera.WorldToViewportPoint(world);
        return v.Z > camera.NearClipPlane && v.X is > 0f and < 1f && v.Y is > 0f and < 1f;
    }
}
