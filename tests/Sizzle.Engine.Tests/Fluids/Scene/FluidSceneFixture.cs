/*
 * Sets up a headless scene host and the small fluid objects that the scene tests pour, move and
 * destroy. The constructor creates the host, makes its physics single-threaded and hooks a memory
 * sink into the log, so Warnings reads back what the fluid reported. The static builders make
 * solvers, emitters and trays without using the instance, while Lowest and Mean reduce a running
 * solver's active particles to one figure to assert on. Disposing the fixture disposes the host.
 */
using System.Numerics;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests.Fluids.Scene;

/// <summary>
/// A headless host whose every frame is one physics step, with small single-threaded solvers,
/// emitters and trays for the scene-side fluid tests.
/// </summary>
internal sealed class FluidSceneFixture : IDisposable
{
    public const float Step = 0.02f;

    public FluidSceneFixture(float frameDelta = Step)
    {
        Host = TestHosts.WithScene(frameDelta);
        Host.Physics.Threading = PhysicsThreading.SingleThreaded;
        Log = new MemoryLogSink();
        Host.Log.AddSink(Log);
    }

    public HeadlessHost Host { get; }

    public MemoryLogSink Log { get; }

    public IEnumerable<string> Warnings => Log.Texts(LogLevel.Warning);

    public static FluidSolverBehaviour Solver(string name = "solver", int maxParticles = 600, float damping = 0.1f)
    {
        var s = new SceneObject(name).AddBehaviour<FluidSolverBehaviour>();
        s.particleSpacing = 0.05f;
        s.maxParticles = maxParticles;
        s.threadCount = 1;
        s.damping = damping;
        return s;
    }

    public static FluidEmitterBehaviour Emitter(FluidSolverBehaviour solver, int capacity = 300, string name = "emitter")
    {
        var e = new SceneObject(name).AddBehaviour<FluidEmitterBehaviour>();
        e.solver = solver;
        e.capacity = capacity;
        e.viscosity = 0.5f;
        return e;
    }

    /// <summary>A kinematic tray whose top face is at y = 0.05, solid to the sauce through the given engine collider.</summary>
    public static FluidColliderBehaviour Tray(Func<SceneObject, Collider> collider, Vector3? scale = null, string name = "tray")
    {
        // Scale, engine collider and kinematic body go on first, so the fluid collider is added to
        // an object that already has them.
        var o = new SceneObject(name);
        if (scale is { } s) o.Transform.LocalScale = s;
        collider(o);
        RigidBody body = o.AddBehaviour<RigidBody>();
        body.IsKinematic = true;
        var fluid = o.AddBehaviour<FluidColliderBehaviour>();
        fluid.material = new FluidMaterial { Friction = 1f, Stickiness = 0.5f };
        return fluid;
    }

    public static float Lowest(FluidSolverBehaviour solver)
    {
        // Starts at the largest float so that the first particle replaces it; with no active
        // particle, that value is what comes back.
        float lowest = float.MaxValue;
        foreach (Vector3 p in solver.Solver!.ActivePositions) lowest = MathF.Min(lowest, p.Y);
        return lowest;
    }

    public static Vector3 Mean(FluidSolverBehaviour solver)
    {
        ReadOnlySpan<Vector3> positions = solver.Solver!.ActivePositions;
        Vector3 sum = Vector3.Zero;
        foreach (Vector3 p in positions) sum += p;
        // An empty solver gives zero instead of the NaN that 0 / 0 would.
        return positions.Length > 0 ? sum / positions.Length : Vector3.Zero;
    }

    public void Dispose() => Host.Dispose();
}
