/*
 * Tests how the fluid solver deals with bad numbers at two levels. Non-finite or unusable
 * arguments must throw when passed in and leave the simulation as it was, which is checked by
 * comparing a rig with an untouched twin. A particle that turns bad during a step, here because of
 * a collider shape that returns NaN, must be quarantined without spoiling others. Further tests
 * cover solver settings and the cost of an oversized blob.
 */
using System.Numerics;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Tests.Fluids;

/// <summary>
/// Numbers that are not finite, and shapes that are not shapes, are refused where they enter the
/// fluid; a particle that still goes wrong is taken out before its neighbours can read it.
/// </summary>
public class FluidBadInputTests
{
    private const float Dt = 0.02f;

    /// <summary>Two sauces side by side in a box with a turned hull, and a stream.</summary>
    public sealed class Rig : IDisposable
    {
        /// <summary>
        /// Construction takes no random or outside input, so two rigs start out alike and can be
        /// compared slot by slot. The two emitters reserve 800 of the 1200 slots.
        /// </summary>
        public Rig()
        {
            Solver = FluidTestScenes.Solver(maxParticles: 1200);
            FluidTestScenes.AddBox(Solver, 0.3f);
            Hull = new FluidCollider(FluidConvexShape.FromMesh(FluidTestScenes.Ellipsoid(new Vector3(0.15f, 0.06f, 0.1f))))
            {
                Position = new Vector3(0.1f, 0.08f, 0f),
                Rotation = Rotation.Euler(0f, 20f, 0f),
            };
            Solver.AddCollider(Hull);
            Ketchup = new FluidEmitter(new FluidBlueprint(400));
            // This emitter keeps pouring during the run, so a bad call that disturbed emission
            // would show up as different positions too.
            Mustard = new FluidEmitter(
                new FluidBlueprint(400),
                new NozzleShape { Position = new Vector3(-0.1f, 0.6f, 0f), Direction = -Vector3.UnitY, Radius = 0.05f })
            {
                EmissionSpeed = 1.2f,
            };
            Solver.AddActor(Ketchup);
            Solver.AddActor(Mustard);
            Ketchup.LoadBlob(new Vector3(0.05f, 0.3f, 0f), 0.12f);
        }

        public FluidSolver Solver { get; }
        public FluidCollider Hull { get; }
        public FluidEmitter Ketchup { get; }
        public FluidEmitter Mustard { get; }

        /// <summary>
        /// Returns a position for every slot up to MaxParticles, live or not, so a comparison also
        /// notices a particle born or lost in only one of the rigs.
        /// </summary>
        public Vector3[] Run(int steps)
        {
            for (int i = 0; i < steps; i++) Solver.Step(Dt);
            var positions = new Vector3[Solver.MaxParticles];
            for (int i = 0; i < positions.Length; i++) positions[i] = Solver.GetParticlePosition(i);
            return positions;
        }

        public void Dispose() => Solver.Dispose();
    }

    private static readonly float NaN = float.NaN, Inf = float.PositiveInfinity;

    /// <summary>
    /// Each entry pairs a label with a call that hands one bad value to a live rig. Where the value
    /// goes into a new shape, either the shape's constructor or the collider's setter may refuse
    /// it; the test accepts both. The all-zero quaternion is finite but has no length, so it cannot
    /// be normalised to a rotation, which shows that a finiteness check alone is not enough.
    /// </summary>
    public static TheoryData<string, Action<Rig>> BadCalls => new()
    {
        { "time step not a number", r => r.Solver.Step(NaN) },
        { "time step infinite", r => r.Solver.Step(Inf) },
        { "gravity not a number", r => r.Solver.Gravity = new Vector3(0f, NaN, 0f) },
        { "cohesion infinite", r => r.Solver.Cohesion = Inf },
        { "damping not a number", r => r.Solver.Damping = NaN },
        { "speed limit not a number", r => r.Solver.MaxSpeed = NaN },
        { "collider at no place", r => r.Hull.Position = new Vector3(Inf, 0f, 0f) },
        { "collider turned by nothing", r => r.Hull.Rotation = new Quaternion(0f, 0f, 0f, 0f) },
        { "collider turned by not a number", r => r.Hull.Rotation = new Quaternion(NaN, 0f, 0f, 1f) },
        { "box of infinite size", r => r.Hull.Shape = new FluidBoxShape(new Vector3(1f, Inf, 1f)) },
        { "sphere of no radius", r => r.Hull.Shape = new FluidSphereShape(NaN) },
        { "capsule of infinite length", r => r.Hull.Shape = new FluidCapsuleShape(0.1f, Inf) },
        { "convex planes with a zero normal", r => r.Hull.Shape = new FluidConvexShape(BoxPlanes(zeroNormalAt: 2)) },
        { "hull of a point not finite", r => r.Hull.Shape = FluidConvexShape.FromPoints([Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new Vector3(0f, 0f, NaN)]) },
        { "nozzle at no place", r => r.Mustard.Shape.Position = new Vector3(0f, NaN, 0f) },
        { "nozzle pointing to infinity", r => r.Mustard.Shape.Direction = new Vector3(0f, -Inf, 0f) },
        { "nozzle of no radius", r => r.Mustard.Shape.Radius = NaN },
        { "emission speed infinite", r => r.Mustard.EmissionSpeed = Inf },
        { "blob at no place", r => r.Ketchup.LoadBlob(new Vector3(NaN, 0.3f, 0f), 0.1f) },
        { "blob of infinite radius", r => r.Ketchup.LoadBlob(new Vector3(0f, 0.3f, 0f), Inf) },
        { "viscosity not a number", r => r.Ketchup.Blueprint.Viscosity = NaN },
        { "lifespan not a number", r => r.Mustard.Blueprint.Lifespan = NaN },
        { "stickiness infinite", r => r.Ketchup.Blueprint.Stickiness = -Inf },
        { "friction not a number", r => r.Hull.Material.Friction = NaN },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void A_bad_number_is_refused_at_the_call_and_never_reaches_the_particles(string name, Action<Rig> bad)
    {
        using var control = new Rig();
        using var rig = new Rig();
        Vector3[] expected = control.Run(10);
        // Shows first that two rigs agree exactly before any bad call. Without this, a difference
        // found later could come from the solver not being repeatable.
        Assert.Equal(expected, rig.Run(10));

        // ThrowsAny also accepts derived types such as ArgumentOutOfRangeException.
        Assert.ThrowsAny<ArgumentException>(() => bad(rig));

        // Everything goes on exactly as if the call had never been made.
        Assert.Equal(control.Run(20), rig.Run(20));
        Assert.Equal(0, rig.Solver.QuarantinedCount);
        // Checks that the stream is really running, so the comparison was not between two empty
        // fluids.
        Assert.True(rig.Mustard.ActiveParticleCount > 0, name);
    }

    /// <summary>
    /// Filling in the settings object does not throw; the refusal is expected from the solver's
    /// constructor. Some entries are finite and positive yet unusable: 1e-30 squared is already too
    /// small for a float and becomes zero, and 70,000 is more than the 65,536 values that 16 bits
    /// can number.
    /// </summary>
    public static TheoryData<string, FluidSolverSettings> BadSettings => new()
    {
        { "spacing not a number", new FluidSolverSettings { ParticleSpacing = NaN } },
        { "spacing infinite", new FluidSolverSettings { ParticleSpacing = Inf } },
        { "spacing too small for the kernels", new FluidSolverSettings { ParticleSpacing = 1e-30f } },
        { "support infinite", new FluidSolverSettings { SupportRatio = Inf } },
        { "support not a number", new FluidSolverSettings { SupportRatio = NaN } },
        { "support past any list", new FluidSolverSettings { SupportRatio = 1e6f } },
        { "no budget", new FluidSolverSettings { MaxParticles = 0 } },
        { "budget past 16-bit slots", new FluidSolverSettings { MaxParticles = 70_000 } },
        { "gravity infinite", new FluidSolverSettings { Gravity = new Vector3(0f, -Inf, 0f) } },
        { "surface tension not a number", new FluidSolverSettings { SurfaceTension = NaN } },
        { "speed limit of zero", new FluidSolverSettings { MaxSpeed = 0f } },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void A_solver_is_not_built_from_bad_settings(string name, FluidSolverSettings settings)
    {
        // Dispose is there for the failing case: if a solver did get built, it would be released
        // before the assertion reports the lack of an exception.
        var e = Assert.ThrowsAny<ArgumentException>(() => new FluidSolver(settings).Dispose());
        Assert.False(string.IsNullOrEmpty(e.Message), name);
    }

    /// <summary>A solid that answers nonsense in its right half, as a faulty custom shape might.</summary>
    private sealed class PoisonShape : FluidShape
    {
        private readonly FluidBoxShape box = new(new Vector3(0.2f, 0.1f, 0.2f));

        /// <summary>
        /// The bounds are those of the sound box, so the shape looks ordinary from outside and only
        /// its distance answers are bad.
        /// </summary>
        public override float BoundingRadius => box.BoundingRadius;

        public override Bounds LocalBounds => box.LocalBounds;

        public override float SignedDistance(Vector3 p, out Vector3 normal)
        {
            float d = box.SignedDistance(p, out normal);
            // The point is in the shape's own space, and the plane x = 0 belongs to the good half.
            // Beyond it, both the distance and the normal are NaN.
            if (p.X <= 0f) return d;
            normal = new Vector3(float.NaN);
            return float.NaN;
        }
    }

    [Fact]
    public void A_particle_whose_numbers_go_wrong_is_removed_before_any_neighbour_or_other_sauce_reads_them()
    {
        using FluidSolver solver = FluidTestScenes.Solver(maxParticles: 1000);
        FluidTestScenes.AddBox(solver, 0.3f);
        // The shape is not rotated, so its bad half is the part with world x above 0.1. The
        // ketchup blob is centred on that boundary, while the mustard reaches only to about x =
        // -0.05 and the box starts at 0.
        var poison = new FluidCollider(new PoisonShape()) { Position = new Vector3(0.1f, 0.05f, 0f) };
        solver.AddCollider(poison);
        // The ketchup lands across the bad half and the good half; the mustard lies against it, clear of the shape.
        var ketchup = new FluidEmitter(new FluidBlueprint(500));
        var mustard = new FluidEmitter(new FluidBlueprint(500));
        solver.AddActor(ketchup);
        solver.AddActor(mustard);
        int ketchupCount = ketchup.LoadBlob(new Vector3(0.1f, 0.25f, 0f), 0.1f);
        int mustardCount = mustard.LoadBlob(new Vector3(-0.15f, 0.1f, 0f), 0.1f);
        // Taken before the first step and limited to live slots, because a blob may load fewer
        // particles than the emitter has indices. Later it tells lost particles from slots that
        // were never filled.
        int[] poured = ketchup.SolverIndices.Where(solver.IsParticleActive).ToArray();

        for (int step = 0; step < 60; step++)
        {
            solver.Step(Dt);
            // Checked after each step, since a NaN that spread to neighbours could be quarantined
            // later and leave the final state looking clean.
            foreach (Vector3 p in solver.ActivePositions) Assert.True(MathX.IsFinite(p), $"step {step}: a live particle at {p}");
        }

        Assert.True(solver.QuarantinedCount > 0, "no particle ever met the bad half");
        Assert.Equal(mustardCount, mustard.ActiveParticleCount);
        // The ketchup's loss must equal the quarantine count exactly, so no particle disappears
        // for another reason or goes uncounted.
        Assert.Equal(ketchupCount - solver.QuarantinedCount, ketchup.ActiveParticleCount);
        Assert.True(ketchup.ActiveParticleCount > 0, "the whole of the ketchup was lost, not only what touched the bad half");
        foreach (int index in mustard.SolverIndices)
        {
            Assert.True(MathX.IsFinite(solver.GetParticlePosition(index)) && MathX.IsFinite(solver.GetParticleVelocity(index)));
        }
        // Removed where they went wrong: every lost particle was last seen at the bad half.
        foreach (int index in poured)
        {
            // Survivors are skipped; the position of a removed particle stays readable through its
            // index.
            if (solver.IsParticleActive(index)) continue;
            Vector3 last = solver.GetParticlePosition(index) - poison.Position;
            // The box is 0.1 high, so its half height is 0.05. One support radius of slack is
            // allowed in x and y, because a particle may be stopped near the surface and not
            // inside it.
            Assert.True(last.X > -solver.SupportRadius && MathF.Abs(last.Y) < 0.05f + solver.SupportRadius, $"a particle lost at {last} from the shape");
        }
    }

    [Fact]
    public void A_huge_blob_costs_no_more_than_the_emitter_can_hold_and_fills_from_the_centre()
    {
        using FluidSolver solver = FluidTestScenes.Solver(maxParticles: 600);
        var huge = new FluidEmitter(new FluidBlueprint(300));
        var small = new FluidEmitter(new FluidBlueprint(300));
        solver.AddActor(huge);
        solver.AddActor(small);

        // A radius of 10 000 spans 10¹⁵ lattice points; only the 300 nearest the centre are wanted.
        Assert.Equal(300, huge.LoadBlob(new Vector3(0f, 1f, 0f), 1e4f));
        Assert.Equal(300, small.LoadBlob(new Vector3(0f, 1f, 0f), 0.4f));

        var hugeOffsets = huge.SolverIndices.Select(i => solver.GetParticlePosition(i));
        var smallOffsets = small.SolverIndices.Select(i => solver.GetParticlePosition(i));
        // No step has run and both blobs share a centre, so world positions can be compared
        // directly. Equality in sequence shows that filling order does not depend on the radius.
        Assert.Equal(smallOffsets, hugeOffsets);
        Assert.Equal(new Vector3(0f, 1f, 0f), solver.GetParticlePosition(huge.SolverIndices[0]));
    }

    /// <summary>The six faces of a unit box, one of them with no normal if asked.</summary>
    private static Plane[] BoxPlanes(int zeroNormalAt = -1)
    {
        // A plane satisfies n·p + D = 0, so D = -0.5 puts each face half a unit out along its
        // normal, and points inside give negative values.
        var planes = new Plane[]
        {
            new(Vector3.UnitX, -0.5f), new(-Vector3.UnitX, -0.5f),
            new(Vector3.UnitY, -0.5f), new(-Vector3.UnitY, -0.5f),
            new(Vector3.UnitZ, -0.5f), new(-Vector3.UnitZ, -0.5f),
        };
        // The default of -1 leaves the box intact. An index from 0 to 5 replaces that face; 2, as
        // used above, is the one facing +Y.
        if (zeroNormalAt >= 0) planes[zeroNormalAt] = new Plane(Vector3.Zero, -0.5f);
        return planes;
    }
}
