/*
 * Tests how colliders hold and carry fluid: whether a collider acts at all, whether sauce stays
 * above a tilted surface, and whether it travels with a moving one. Each test adds a collider and
 * an emitter to a solver, steps it by 0.02 s at a time, and then judges the live particles by
 * position. Limits are given with some slack, because the sauce flows and its exact shape is not
 * the point.
 */
using System.Numerics;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Tests.Fluids;

public class FluidColliderTests
{
    private const float Dt = 0.02f;

    private sealed class Switchable : IFluidColliderSource
    {
        public bool Present = true;

        /// <summary>
        /// The pose is filled in even when false is returned, since out parameters must be
        /// assigned. The collider has to go by the result and not by the values.
        /// </summary>
        public bool TryGetPose(out Vector3 position, out Quaternion rotation)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return Present;
        }
    }

    public static TheoryData<string, bool> Presence => new()
    {
        { "present", true },
        { "collider disabled", false },
        { "source gone", false },
    };

    [Theory]
    [MemberData(nameof(Presence))]
    public void A_collider_holds_fluid_only_while_its_source_reports_a_pose_and_it_is_enabled(string state, bool holds)
    {
        using FluidSolver solver = FluidTestScenes.Solver();
        var source = new Switchable();
        var floor = new FluidCollider(new FluidBoxShape(new Vector3(2f, 0.1f, 2f)), source: source);
        solver.AddCollider(floor);
        var emitter = new FluidEmitter(new FluidBlueprint(200));
        solver.AddActor(emitter);
        emitter.LoadBlob(new Vector3(0f, 0.3f, 0f), 0.12f);
        // The state is switched before the first step, so the fluid never meets a working floor in
        // the two negative cases.
        if (state == "collider disabled") floor.Enabled = false;
        if (state == "source gone") source.Present = false;

        for (int step = 0; step < 40; step++) solver.Step(Dt);

        float lowest = float.MaxValue;
        foreach (Vector3 p in solver.ActivePositions) lowest = MathF.Min(lowest, p.Y);
        // The floor is 0.1 thick and centred on the origin, so its top is at 0.05. Without it, the
        // 0.8 s run takes even the highest particles well below -0.5.
        if (holds) Assert.True(lowest > 0.05f, $"lowest {lowest}");
        else Assert.True(lowest < -0.5f, $"lowest {lowest}");
    }

    [Fact]
    public void Sauce_rests_on_a_tilted_box_without_sinking_into_it()
    {
        using FluidSolver solver = FluidTestScenes.Solver();
        Quaternion tilt = Rotation.Euler(0f, 0f, 20f);
        var board = new FluidCollider(new FluidBoxShape(new Vector3(3f, 0.05f, 1f)), new FluidMaterial { Friction = 0.8f, Stickiness = 0.5f })
        {
            Rotation = tilt,
        };
        solver.AddCollider(board);
        var emitter = new FluidEmitter(new FluidBlueprint(300));
        solver.AddActor(emitter);
        emitter.LoadBlob(new Vector3(0f, 0.35f, 0f), 0.15f);
        // The board passes through the origin, so the dot product of a position with this vector
        // is its height above the board's middle plane, whatever the tilt.
        Vector3 up = Vector3.Transform(Vector3.UnitY, tilt);
        for (int step = 0; step < 100; step++)
        {
            solver.Step(Dt);
            foreach (Vector3 p in solver.ActivePositions)
            {
                // The board reaches 1.5 either way along its length. Particles beyond 1.4 are at
                // the end or already running off it, where being below the surface is no sign of
                // sinking.
                if (MathF.Abs(Vector3.Dot(p, Vector3.Transform(Vector3.UnitX, tilt))) > 1.4f) continue;
                // The top lies 0.025 above the middle plane. A resting particle's centre should be
                // one radius higher, and a tenth of a radius is allowed for softness in the
                // contact.
                Assert.True(Vector3.Dot(p, up) > 0.025f + solver.ParticleRadius * 0.9f, $"step {step}: {p} sank into the board");
            }
        }
    }

    [Fact]
    public void Sauce_poured_onto_a_moving_meal_follows_it()
    {
        using FluidSolver solver = FluidTestScenes.Solver();
        var material = new FluidMaterial { Friction = 0.8f, Stickiness = 0.6f };
        var meal = new FluidCollider(FluidConvexShape.FromMesh(FluidTestScenes.Ellipsoid(new Vector3(0.5f, 0.15f, 0.4f))), material);
        solver.AddCollider(meal);
        var emitter = new FluidEmitter(
            new FluidBlueprint(400),
            new NozzleShape { Position = new Vector3(0f, 0.6f, 0f), Direction = -Vector3.UnitY, Radius = 0.05f })
        {
            EmissionSpeed = 1.2f,
        };
        solver.AddActor(emitter);
        for (int step = 0; step < 60; step++) solver.Step(Dt);
        // Pouring ends before the meal moves, and the 40 steps that follow let the sauce settle.
        // New particles falling at the nozzle would otherwise pull the mean away from the meal.
        emitter.EmissionSpeed = 0f;
        for (int step = 0; step < 40; step++) solver.Step(Dt);
        Assert.True(emitter.ActiveParticleCount > 100, $"only {emitter.ActiveParticleCount} emitted");

        // The meal glides sideways and turns a little, as a plate pushed along the table would.
        Vector3 before = MeanOnTop(solver);
        const int glide = 50;
        Vector3 velocity = new(0.6f, 0f, 0.2f);
        for (int step = 1; step <= glide; step++)
        {
            // The pose is set from the step number and not added up, so no rounding error builds
            // up. After 50 steps of 0.02 s the meal stands at (0.6, 0, 0.2), turned by 20.
            meal.Position = velocity * (step * Dt);
            meal.Rotation = Rotation.Euler(0f, step * 0.4f, 0f);
            solver.Step(Dt);
        }
        Vector3 moved = MeanOnTop(solver) - before;
        Vector3 expected = velocity * (glide * Dt);
        // The meal travels about 0.632, so the sauce's mean may differ from that by about 0.158.
        Assert.True(Vector3.Distance(moved, expected) < 0.25f * expected.Length(), $"sauce moved {moved}, meal {expected}");

        int onTop = 0;
        foreach (Vector3 p in solver.ActivePositions)
        {
            // Counts sauce above the height cut and within 0.5 horizontally of the meal's new
            // centre. The mean alone could look right while much of the sauce had been left
            // behind.
            if (p.Y > 0.1f && Vector3.Distance(new Vector3(p.X, 0f, p.Z), new Vector3(expected.X, 0f, expected.Z)) < 0.5f) onTop++;
        }
        Assert.True(onTop > emitter.ActiveParticleCount * 0.8f, $"{onTop} of {emitter.ActiveParticleCount} stayed on the meal");
    }

    private static Vector3 MeanOnTop(FluidSolver solver)
    {
        Vector3 sum = Vector3.Zero;
        int count = 0;
        foreach (Vector3 p in solver.ActivePositions)
        {
            // Sauce below 0.1 has run off the meal and is left out, so the mean follows only what
            // is still carried.
            if (p.Y < 0.1f) continue;
            sum += p;
            count++;
        }
        // Guards the division: with no particle counted, the mean would be NaN and the later
        // distance check would fail with a confusing message.
        Assert.True(count > 0);
        return sum / count;
    }
}
