using System.Globalization;
using Sizzle.Content;
using Sizzle.Content.Bots;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Rendering;

namespace Sizzle.Benchmarks.Rendering;

/// <summary>
/// The processor cost of drawing the heaviest view of a level, in a real window (run it under a
/// virtual X server): level 3 played by the autoplay finger through seasoning, grilling, cutting
/// and both sauces, then held (time scale 0) the moment the chef step begins, with the grains on
/// the pieces and the glaze and herb sauce on the plate. It then draws that view
/// <c>frames</c> times and prints, per pass and in total, the draw commands, triangles and shadow
/// casters, and the median and 95th percentile of two times: the wall time around our drawing
/// code (as the debug view shows it) and the drawing thread's own processor time over the same
/// stretch, which leaves out the time the thread was blocked waiting for the driver.
/// What is timed: everything the window host does from the start of a frame's drawing up to the
/// swap (gathering the renderers, every pass, the interface, the debug view when on). Not timed:
/// the game's update (physics, fluid, behaviours) and the swap itself with its wait.
/// Run it with <c>xvfb-run -a dotnet run -c Release --project bench/Sizzle.Benchmarks -- render [frames] [WxH]</c>.
/// </summary>
public static class RenderBudget
{
    private const int Level = 3;
    private const int WarmFrames = 120;

    public static int Run(int frames, int width, int height, string? screenshot, TextWriter output, string? scene = null, bool heldOnly = false)
    {
        string data = Path.Combine(Path.GetTempPath(), "sizzle-render-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new WindowHost(new WindowHostOptions
            {
                VSync = false,
                WindowWidth = width,
                WindowHeight = height,
                FixedFrameTime = 1f / 60f,
                PauseOnFocusLoss = false,
                Seed = 7,
            });
            host.DataFolder = data;
            host.Physics.Threading = Sizzle.Engine.Physics.PhysicsThreading.SingleThreaded;
            ContentRegistry.Register(host);
            int played = 0;
            if (scene is not null)
            {
                // A sandbox scene instead of the level, to look at one pass quickly: it runs for five seconds first.
                Sizzle.Content.Sandbox.FluidSandboxScene.Register(host.Scenes);
                Sizzle.Content.Sandbox.SpiceSandboxScene.Register(host.Scenes);
                host.Scenes.Load(scene);
                for (; played < 300; played++) host.Step();
            }
            else
            {
                host.Scenes.Load("SceneMainMenu");
                host.Step();
                global::Global.Instance.gameMain.GoToLevel(Level);
                var player = new AutoPlayer(host, waitSeconds: float.PositiveInfinity);
                // The way there is played without drawing the window: nobody looks at it.
                host.DrawsWindow = false;
                for (; played < 60 * 180 && !AtChef(host); played++)
                {
                    player.Step();
                    host.Step();
                }
                if (!AtChef(host))
                {
                    output.WriteLine($"render: level {Level} did not reach its chef step in {played} frames.");
                    return 1;
                }
            }
            // Hold the view: nothing moves, so every measured frame draws the same picture.
            host.Clock.TimeScale = 0f;
            host.DrawsWindow = true;
            int particles = 0;
            foreach (var s in host.Fluids.Solvers) particles += s.ActiveParticleCount;
            output.WriteLine($"// {(scene ?? $"level {Level}")} held {(scene is null ? "at its chef step " : "")}after {played} frames: {host.Renderers.Count} renderers, {particles} sauce particles, window {width}x{height}");

            bool threadClock = host.RenderStats.ThreadClock is not null;
            output.WriteLine($"// {frames} frames each; times in ms; wall = Stopwatch around the pass, thread = the drawing thread's processor time{(threadClock ? "" : " (no thread clock here)")}");
            ListMeshes(host, output);
            Measure(host, frames, "as drawn: the shadow map and the sauce's buffers kept while nothing moves", output);
            if (!heldOnly)
            {
                host.RedrawAll = true;
                Measure(host, frames, "everything drawn anew every frame, as while the meal, tools or camera move", output);
                host.RedrawAll = false;
            }

            if (screenshot is not null)
            {
                // The view as the player sees it, for comparing pictures; the same view drawn anew
                // (its kept buffers redrawn), which should not differ; then with the debug view.
                host.RequestScreenshot(screenshot);
                host.Step();
                string redrawnShot = Path.ChangeExtension(screenshot, null) + "-redrawn" + Path.GetExtension(screenshot);
                host.RedrawAll = true;
                host.RequestScreenshot(redrawnShot);
                host.Step();
                host.RedrawAll = false;
                output.WriteLine($"// screenshot drawn anew: {redrawnShot}");
                string debugShot = Path.ChangeExtension(screenshot, null) + "-debug" + Path.GetExtension(screenshot);
                host.ShowDebug = true;
                for (int i = 0; i < 40; i++) host.Step();
                host.RequestScreenshot(debugShot);
                host.Step();
                host.ShowDebug = false;
                output.WriteLine($"// screenshots: {screenshot}, with the debug view: {debugShot}");
            }
            return 0;
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    private static void Measure(WindowHost host, int frames, string label, TextWriter output)
    {
        for (int i = 0; i < WarmFrames; i++) host.Step();
        var wall = new double[RenderStats.PassCount + 1][];
        var cpu = new double[RenderStats.PassCount + 1][];
        for (int p = 0; p <= RenderStats.PassCount; p++)
        {
            wall[p] = new double[frames];
            cpu[p] = new double[frames];
        }
        output.WriteLine($"// measuring: {label}");
        output.Flush();
        long allocated = GC.GetAllocatedBytesForCurrentThread(), drawingAllocated = 0;
        var whole = new double[frames];
        Func<long>? threadClock = host.RenderStats.ThreadClock;
        for (int f = 0; f < frames; f++)
        {
            long before = threadClock?.Invoke() ?? 0;
            host.Step();
            whole[f] = ((threadClock?.Invoke() ?? 0) - before) / 1e6;
            RenderStats stats = host.RenderStats;
            drawingAllocated += stats.FrameAllocatedBytes;
            for (int p = 0; p < RenderStats.PassCount; p++)
            {
                wall[p][f] = stats[(RenderPass)p].Milliseconds;
                cpu[p][f] = stats[(RenderPass)p].ThreadNanoseconds / 1e6;
            }
            wall[RenderStats.PassCount][f] = stats.FrameMilliseconds;
            cpu[RenderStats.PassCount][f] = stats.FrameThreadNanoseconds / 1e6;
        }

        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        RenderStats last = host.RenderStats;
        output.WriteLine();
        output.WriteLine($"// {label}; allocated on the main thread per frame: {drawingAllocated / (double)frames:0.#} B drawing, {allocated / (double)frames:0.#} B the whole frame");
        output.WriteLine("| pass | draws | triangles | shadow casters | wall median | wall p95 | thread median | thread p95 |");
        output.WriteLine("|---|---|---|---|---|---|---|---|");
        for (int p = 0; p < RenderStats.PassCount; p++)
        {
            PassCounters c = last[(RenderPass)p];
            output.WriteLine(Row(((RenderPass)p).ToString().ToLowerInvariant(), c, wall[p], cpu[p]));
        }
        output.WriteLine(Row("whole drawing", last.Total, wall[RenderStats.PassCount], cpu[RenderStats.PassCount]));
        if (threadClock is not null)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// the whole frame on the drawing thread (update, drawing, swap): thread median {Percentile(whole, 0.5):0.000} ms, p95 {Percentile(whole, 0.95):0.000} ms"));
    }

    /// <summary>The meshes the view draws, most triangles first, with the share of the picture their box covers.</summary>
    private static void ListMeshes(GameHost host, TextWriter output)
    {
        Camera? cam = host.MainCamera;
        if (cam is null) return;
        var queue = new RenderQueue();
        System.Numerics.Matrix4x4 worldToClip = cam.WorldToCameraMatrix * cam.ProjectionMatrix;
        queue.Collect(host.Renderers, cam.Transform.Position, System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, cam.Transform.Rotation), worldToClip, cam.NearClipPlane);
        var items = queue.Meshes.Concat(queue.Skinned).Concat(queue.Transparent).OrderByDescending(i => i.Triangles).ToList();
        output.WriteLine($"// the view's meshes ({items.Count}), most triangles first: name (mesh, material), triangles, vertices, share of the picture the box covers");
        foreach (MeshItem item in items)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"//   {item.Renderer.SceneObject.Name} ({item.Mesh.Name}, {item.Renderer.SharedMaterial?.Name ?? "no material"}): {item.Triangles:N0} triangles, {item.Mesh.VertexCount:N0} vertices, {ScreenShare(item.Bounds, worldToClip):P1}"));
        }
    }

    /// <summary>The part of the picture covered by the screen rectangle around a box (0 to 1).</summary>
    private static float ScreenShare(Sizzle.Engine.Mathematics.Bounds b, System.Numerics.Matrix4x4 worldToClip)
    {
        float x0 = 1, y0 = 1, x1 = -1, y1 = -1;
        for (int c = 0; c < 8; c++)
        {
            var p = new System.Numerics.Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
            System.Numerics.Vector4 q = System.Numerics.Vector4.Transform(new System.Numerics.Vector4(p, 1f), worldToClip);
            if (q.W <= 1e-4f) return 1f;
            x0 = MathF.Min(x0, q.X / q.W); x1 = MathF.Max(x1, q.X / q.W);
            y0 = MathF.Min(y0, q.Y / q.W); y1 = MathF.Max(y1, q.Y / q.W);
        }
        float w = Math.Clamp(x1, -1f, 1f) - Math.Clamp(x0, -1f, 1f), h = Math.Clamp(y1, -1f, 1f) - Math.Clamp(y0, -1f, 1f);
        return MathF.Max(0f, w) * MathF.Max(0f, h) / 4f;
    }

    private static bool AtChef(GameHost host) => host.Scenes.FindFirstObjectByType<LevelGame>()?.currentLevelStep is LevelStepChef;

    private static string Row(string name, PassCounters c, double[] wall, double[] cpu)
        => string.Create(CultureInfo.InvariantCulture,
            $"| {name} | {c.DrawCalls} | {c.Triangles:N0} | {c.ShadowCasters} | {Percentile(wall, 0.5):0.000} | {Percentile(wall, 0.95):0.000} | {Percentile(cpu, 0.5):0.000} | {Percentile(cpu, 0.95):0.000} |");

    private static double Percentile(double[] values, double q)
    {
        double[] sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int i = (int)Math.Clamp(Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }
}
