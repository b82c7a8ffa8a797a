using Sizzle.Engine.Physics;

namespace Sizzle.Benchmarks.Physics;

internal static class PhysicsProbeOptions
{
    /// <summary>"general" among the arguments: every pair through Jitter2's own test, as Jitter2 alone does.</summary>
    public static string Apply(PhysicsWorld physics, string[] args)
    {
        bool general = args.Contains("general");
        physics.ClosedFormSphereContacts = !general;
        return general ? "general test for every pair" : "closed-form sphere contacts";
    }
}
