using Sizzle.Engine.Physics;

namespace Sizzle.Benchmarks.Physics;

internal static class PhysicsProbeOptions
{
    /// <summary>
    /// "general" among the arguments: every pair through Jitter2's own test, as Jitter2 alone does;
    /// "serial": the engine's per-body work all on the stepping thread, even in a multithreaded step.
    /// </summary>
    public static string Apply(PhysicsWorld physics, string[] args)
    {
        bool general = args.Contains("general");
        physics.ClosedFormSphereContacts = !general;
        physics.Motion.InParallel = !args.Contains("serial");
        return (general ? "general test for every pair" : "closed-form sphere contacts")
            + (physics.Motion.InParallel ? "" : ", per-body work on the calling thread only");
    }
}
