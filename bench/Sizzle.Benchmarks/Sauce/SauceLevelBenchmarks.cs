using BenchmarkDotNet.Attributes;
using Sizzle.Content;
using Sizzle.Content.Bots;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Scenes;

namespace Sizzle.Benchmarks.Sauce;

/// <summary>
/// The real level 3 (drumstick: honey glaze from the spoon, then green herb sauce from the bottle),
/// played headless by the autoplay finger until both sauces have been poured and the level has
/// ended, so all the sauce lies on the food and the plate. <see cref="FluidStep"/> is one physics
/// step of both sauces' solvers as if both were live (the worst case, which the level meets while
/// the glaze is still settling as the bottle starts), with every collider of the level, at
/// <see cref="Threads"/> threads per solver; <see cref="Frame"/> is a whole headless frame of that
/// level with the sauce on screen (the end panel over it, its animations done, the sauce at rest
/// and its solvers switched off, as the level leaves them).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SauceLevelBenchmarks
{
    private HeadlessHost host = null!;
    private FluidSolver[] solvers = Array.Empty<FluidSolver>();

    [Params(1, 8)]
    public int Threads;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost { DataFolder = Path.Combine(Path.GetTempPath(), "sizzle-bench-" + Guid.NewGuid().ToString("N")) };
        ContentRegistry.Register(host);
        // The solvers are made on first need, after the scene is built: give them their threads first.
        host.Scenes.SceneLoaded += (scene, _) =>
        {
            var solvers = new List<FluidSolverBehaviour>();
            host.Scenes.FindObjectsByType(solvers);
            foreach (FluidSolverBehaviour s in solvers) s.threadCount = Threads;
        };
        host.Scenes.Load("SceneMainMenu");
        host.Frame();
        global::Global.Instance.gameMain.GoToLevel(3);
        var player = new AutoPlayer(host, waitSeconds: float.PositiveInfinity);
        for (int i = 0; i < 60 * 60 && !Ended; i++)
        {
            player.Step();
            host.Frame();
        }
        if (!Ended) throw new InvalidOperationException("The level did not end in a minute of play.");
        // The end panel's stars and coin count run their course.
        host.RunFrames(60 * 8);
        solvers = host.Fluids.Solvers.Select(s => s.Solver!).ToArray();
        int particles = 0;
        foreach (FluidSolverBehaviour s in host.Fluids.Solvers) particles += s.ActiveParticleCount;
        Console.WriteLine($"// sauce particles: {particles} in {host.Fluids.Solvers.Count} solvers, {host.Fluids.Colliders.Count} fluid colliders");
    }

    private static bool Ended => LevelController.HasInstance() && LevelController.Instance.currentState == LevelController.LevelState.Ended;

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FluidStep()
    {
        foreach (FluidSolver s in solvers) s.Step(0.02f);
    }

    [Benchmark]
    public void Frame() => host.Frame();
}
