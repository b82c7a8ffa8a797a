/*
 * Checks that a NaN or infinite number set on a scene object is kept out of the running fluid and
 * reported once. Build sets up a healthy rig, each BadObjects row supplies one action that spoils
 * it plus the name of the object at fault, and the theory runs the rig, applies the action and
 * runs on. The spoiling has to come after the first frames, because the particle count taken then
 * is the one the final count is held against.
 */
using System.Numerics;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests.Fluids.Scene;

/// <summary>Scene objects that hand the fluid numbers it cannot use: each is skipped, said once, and no particle suffers.</summary>
public class SceneBadInputTests
{
    private static readonly float NaN = float.NaN, Inf = float.PositiveInfinity;

    /// <summary>A solver, a tray the sauce lies on, and a bottle streaming onto it.</summary>
    public sealed record Rig(FluidSolverBehaviour Solver, FluidColliderBehaviour Tray, FluidEmitterBehaviour Bottle);

    private static Rig Build()
    {
        // The budget of 800 covers the bottle's 400 and the blob's 300 together, so neither is
        // refused for lack of room.
        FluidSolverBehaviour solver = FluidSceneFixture.Solver(maxParticles: 800);
        var tray = new SceneObject("tray");
        tray.AddBehaviour<BoxCollider>().Size = new Vector3(1.2f, 0.1f, 1.2f);
        FluidColliderBehaviour fluid = tray.AddBehaviour<FluidColliderBehaviour>();
        FluidEmitterBehaviour bottle = FluidSceneFixture.Emitter(solver, 400, "bottle");
        bottle.Transform.Position = new Vector3(0f, 0.6f, 0f);
        bottle.Transform.SetForward(-Vector3.UnitY);
        bottle.emissionSpeed = 1.2f;
        FluidEmitterBehaviour blob = FluidSceneFixture.Emitter(solver, 300, "blob");
        blob.LoadBlob(new Vector3(0.3f, 0.25f, 0f), 0.18f);
        return new Rig(solver, fluid, bottle);
    }

    public static TheoryData<string, Action<Rig>, string> BadObjects => new()
    {
        { "collider sent to no place", r => r.Tray.Transform.Position = new Vector3(NaN, 0f, 0f), "tray" },
        { "collider scaled to infinity", r => r.Tray.Transform.LocalScale = new Vector3(Inf, 1f, 1f), "tray" },
        { "emitter sent to no place", r => r.Bottle.Transform.Position = new Vector3(0f, Inf, 0f), "bottle" },
        { "emission speed not a number", r => r.Bottle.emissionSpeed = NaN, "bottle" },
        { "viscosity infinite", r => r.Bottle.viscosity = Inf, "bottle" },
        { "damping not a number", r => r.Solver.damping = NaN, "solver" },
        { "cohesion infinite", r => r.Solver.cohesion = -Inf, "solver" },
    };

    [Theory]
    [MemberData(nameof(BadObjects))]
    public void A_bad_number_from_a_scene_object_is_skipped_with_one_log_line(string name, Action<Rig> bad, string culprit)
    {
        using var f = new FluidSceneFixture();
        Rig rig = Build();
        f.Host.RunFrames(10);
        int before = rig.Solver.ActiveParticleCount;
        // Sauce must be lying in the scene and the stream must be running first, or the checks
        // below would have little to examine.
        Assert.True(before > 100 && rig.Bottle.ActiveParticleCount > 0, $"{name}: {before} particles");

        bad(rig);
        f.Host.RunFrames(30);

        FluidSolver solver = rig.Solver.Solver!;
        foreach (Vector3 p in solver.ActivePositions) Assert.True(MathX.IsFinite(p), $"{name}: a particle at {p}");
        Assert.Equal(0, solver.QuarantinedCount);
        // The count may rise if the bottle pours on, but a drop would mean particles were lost.
        Assert.True(solver.ActiveParticleCount >= before, $"{name}: {before} particles became {solver.ActiveParticleCount}");
        // The bad value stays in place for 30 frames, so a report repeated on each frame would
        // give many lines here and fail.
        string line = Assert.Single(f.Warnings, w => w.StartsWith("Fluid", StringComparison.Ordinal));
        Assert.Contains(culprit, line, StringComparison.Ordinal);
    }
}
