using Sizzle.Content;
using Sizzle.Content.Bots;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Scenes;

namespace Sizzle.Benchmarks.Soak;

/// <summary>
/// Plays many levels headless with the autoplay finger and reports what a long session holds:
/// the managed heap after a full collection when each level ends, the number of scene objects on the
/// first frame of each level (against the first level of the same meal: whatever an earlier level
/// left behind shows there) and on its end panel, and every error line. Run it with <c>dotnet run -c Release --project bench/Sizzle.Benchmarks -- soak 100</c>.
/// It fails (exit 1) if the heap at any checkpoint is more than 10 % above level 10's, if the
/// objects do not come back to their count after the first level, or if an error is logged.
/// </summary>
public static class HeadlessSoak
{
    public static int Run(int levels, TextWriter output)
    {
        using var host = new HeadlessHost();
        var errors = new MemoryLogSink();
        host.Log.AddSink(errors);
        ContentRegistry.Register(host);
        host.Scenes.Load("SceneMainMenu");
        var bot = new AutoPlayer(host);
        var report = new LevelRunReport(host);
        var heap = new Dictionary<int, long>();
        // Each meal builds its own objects: a level is compared with the first level of the same meal.
        var baseline = new Dictionary<string, int>();
        bool objectsGrew = false;
        long frames = 0;
        LevelController? seenLevel = null;
        int startObjects = 0;
        while (report.Entries.Count < levels)
        {
            host.Frame();
            bot.Step();
            report.AfterFrame();
            LevelController? current = host.Scenes.FindFirstObjectByType<LevelController>();
            if (!ReferenceEquals(current, seenLevel))
            {
                seenLevel = current;
                if (current is not null)
                {
                    startObjects = CountObjects(host);
                    string starting = host.Scenes.FindFirstObjectByType<global::Global>()?.gameMain.currentLevelData?.name ?? "?";
                    if (!baseline.TryAdd(starting, startObjects) && startObjects != baseline[starting])
                    {
                        objectsGrew = true;
                        output.WriteLine($"  {starting} starts with {startObjects - baseline[starting]:+0;-0} objects against its first level");
                    }
                }
            }
            if (++frames > (long)levels * 60 * 300)
            {
                output.WriteLine($"soak: stopped after {report.Entries.Count} levels, the last one never ended.");
                return 1;
            }
            if (report.Entries.Count == 0 || heap.ContainsKey(report.Entries.Count)) continue;
            int level = report.Entries.Count;
            long bytes = GC.GetTotalMemory(forceFullCollection: true);
            heap[level] = bytes;
            // On the end panel the count also holds the grains that stuck and the pieces cut, which the physics varies.
            int objects = CountObjects(host);
            output.WriteLine($"{report.Entries[^1]}   heap {bytes / (1024.0 * 1024.0),7:0.00} MB   objects at start {startObjects}, at the end {objects}");
        }
        int errorLines = errors.Texts(LogLevel.Error).Count();
        long reference = heap.GetValueOrDefault(Math.Min(10, levels));
        var checkpoints = new[] { 10, 50, 100 }.Where(heap.ContainsKey).ToArray();
        bool heapFlat = checkpoints.All(l => heap[l] <= reference * 1.10);
        output.WriteLine($"soak: {levels} levels, heap at {string.Join(", ", checkpoints.Select(l => $"level {l} {heap[l] / (1024.0 * 1024.0):0.00} MB"))}; "
            + $"objects at each level's start {(objectsGrew ? "differ from" : "equal")} its meal's first level; {errorLines} error lines.");
        foreach (string e in errors.Texts(LogLevel.Error).Take(5)) output.WriteLine("  error: " + e);
        return heapFlat && !objectsGrew && errorLines == 0 ? 0 : 1;
    }

    // Scene objects of every loaded scene, counted the same way after each level (on the end panel).
    private static int CountObjects(GameHost host)
    {
        int count = 0;
        foreach (Scene scene in host.Scenes.LoadedScenes)
            foreach (SceneObject o in scene.Roots)
                count += Count(o.Transform);
        return count;
    }

    private static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }
}
