/*
 * Picks one run by the first argument, matched by exact case: a named probe writes to the console
 * and its result becomes the exit code, while anything else goes with all its arguments to
 * BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;
using Sizzle.Benchmarks.Soak;

namespace Sizzle.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 1 && args[0] == "soak")
        {
            int levels = args.Length >= 2 && int.TryParse(args[1], out int n) && n > 0 ? n : 100;
            return HeadlessSoak.Run(levels, Console.Out);
        }
        if (args.Length >= 1 && args[0] == "render")
        {
            // --held-only: the held view alone, for sampling it with a profiler.
            bool heldOnly = args.Contains("--held-only");
            // Dropped before the positions below are read, so the flag can stand anywhere after
            // "render" without shifting them.
            args = args.Where(a => a != "--held-only").ToArray();
            int frames = args.Length >= 2 && int.TryParse(args[1], out int f) && f > 0 ? f : 600;
            (int w, int h) = (540, 960);
            // "720x1280" gives (720, 1280); "720" or "0x100" keeps 540 by 960 without an error.
            if (args.Length >= 3 && args[2].Split('x') is [var ws, var hs] && int.TryParse(ws, out int pw) && int.TryParse(hs, out int ph) && pw > 0 && ph > 0) (w, h) = (pw, ph);
            // "-" holds the screenshot's place, so that a scene can be named after it without
            // taking a picture.
            string? shot = args.Length >= 4 && args[3] != "-" ? args[3] : null;
            string? scene = args.Length >= 5 ? args[4] : null;
            return Rendering.RenderBudget.Run(frames, w, h, shot, Console.Out, scene, heldOnly);
        }
        if (args.Length >= 1 && args[0] == "fluid-steps") return Fluids.FluidStepProbe.Run(args, Console.Out);
        if (args.Length >= 1 && args[0] == "fluid-passes") return Fluids.FluidPassProbe.Run(args, Console.Out);
        if (args.Length >= 1 && args[0] == "fluid-pool") return Fluids.FluidPoolProbe.Run(args, Console.Out);
        if (args.Length >= 1 && args[0] == "seasoning-stages") return Physics.PhysicsStageProbe.RunSeasoning(args, Console.Out);
        if (args.Length >= 1 && args[0] == "slicer-phases") return Slicing.SlicePhaseProbe.Run(args, Console.Out);
        if (args.Length >= 1 && args[0] == "physics-stages") return Physics.PhysicsStageProbe.Run(args, Console.Out);
        // The summaries are not looked at, so the exit code is 0 even when a benchmark fails
        // inside its run.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
