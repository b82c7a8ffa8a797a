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
        if (args.Length >= 1 && args[0] == "fluid-steps") return Fluids.FluidStepProbe.Run(args, Console.Out);
        if (args.Length >= 1 && args[0] == "seasoning-stages") return Physics.PhysicsStageProbe.RunSeasoning(args, Console.Out);
        if (args.Length >= 1 && args[0] == "physics-stages") return Physics.PhysicsStageProbe.Run(args, Console.Out);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
