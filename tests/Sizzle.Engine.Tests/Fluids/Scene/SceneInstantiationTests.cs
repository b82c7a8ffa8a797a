/*
 * Checks that instantiating fluid objects, from a template or from a live object, gives copies
 * that share no running fluid state with their source or with each other. Station builds a
 * template whose emitter and renderer refer to the solver on its root, so a copy is right only if
 * those references lead to the copy's own solver. The tests instantiate, pour into the copies, run
 * frames, and compare solvers, actors and colliders by identity. Fluid materials are the
 * exception, being shared between copies.
 */
using System.Numerics;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering.MeshBuilding;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests.Fluids.Scene;

/// <summary>Copies of fluid objects get solvers, emitters and colliders of their own.</summary>
public class SceneInstantiationTests
{
    /// <summary>A sauce station: a solver with a bottle under it, its renderer, and a meal the sauce lands on.</summary>
    private static Template Station(FluidMaterial meat)
    {
        var template = new Template("station");
        FluidSolverBehaviour solver = template.Root.AddBehaviour<FluidSolverBehaviour>();
        solver.maxParticles = 400;
        solver.threadCount = 1;
        SceneObject bottle = template.CreateChild("bottle");
        var emitter = bottle.AddBehaviour<FluidEmitterBehaviour>();
        // A reference inside the template. In a copy it must lead to the copied solver and not
        // back to this one.
        emitter.solver = solver;
        emitter.capacity = 300;
        template.Root.AddBehaviour<FluidRendererBehaviour>().solver = solver;
        SceneObject meal = template.CreateChild("meal");
        meal.AddBehaviour<BoxCollider>().Size = new Vector3(1f, 0.1f, 1f);
        meal.AddBehaviour<FluidColliderBehaviour>().material = meat;
        return template;
    }

    [Fact]
    public void Each_copy_of_a_template_has_its_own_solver_emitter_and_colliders()
    {
        using var f = new FluidSceneFixture();
        var meat = new FluidMaterial { Friction = 0.7f };
        Template station = Station(meat);
        SceneObject a = EngineObject.Instantiate(station, new Vector3(-3f, 0f, 0f), Quaternion.Identity);
        SceneObject b = EngineObject.Instantiate(station, new Vector3(3f, 0f, 0f), Quaternion.Identity);
        FluidSolverBehaviour solverA = a.GetBehaviour<FluidSolverBehaviour>()!, solverB = b.GetBehaviour<FluidSolverBehaviour>()!;
        FluidEmitterBehaviour bottleA = a.GetBehaviourInChildren<FluidEmitterBehaviour>()!, bottleB = b.GetBehaviourInChildren<FluidEmitterBehaviour>()!;

        // 300 particles each would not fit one 400-particle solver.
        bottleA.LoadBlob(new Vector3(-3f, 0.4f, 0f), 0.15f);
        // A smaller blob than the first, so the two stations hold different counts and a mixed-up
        // solver cannot pass unnoticed.
        bottleB.LoadBlob(new Vector3(3f, 0.4f, 0f), 0.1f);
        f.Host.RunFrames(20);

        Assert.NotSame(solverA.Solver, solverB.Solver);
        // Shows that the emitter's solver reference was redirected within each copy.
        Assert.Same(solverA, bottleA.JoinedSolver);
        Assert.Same(solverB, bottleB.JoinedSolver);
        Assert.Same(bottleA.Emitter, Assert.Single(solverA.Actors));
        Assert.Same(bottleB.Emitter, Assert.Single(solverB.Actors));
        Assert.Equal(bottleA.ActiveParticleCount, solverA.ActiveParticleCount);
        Assert.Equal(bottleB.ActiveParticleCount, solverB.ActiveParticleCount);
        Assert.NotEqual(bottleA.ActiveParticleCount, bottleB.ActiveParticleCount);
        Assert.Same(solverA, a.GetBehaviour<FluidRendererBehaviour>()!.DrawnSolver);
        Assert.Same(solverB, b.GetBehaviour<FluidRendererBehaviour>()!.DrawnSolver);

        // Each meal is solid in both solvers through colliders of its own, with the shared material.
        FluidColliderBehaviour mealA = a.GetBehaviourInChildren<FluidColliderBehaviour>()!, mealB = b.GetBehaviourInChildren<FluidColliderBehaviour>()!;
        // Each meal has one fluid collider per solver, and with two stations in the scene that
        // makes two.
        Assert.Equal(2, mealA.FluidColliders.Count());
        Assert.Empty(mealA.FluidColliders.Intersect(mealB.FluidColliders));
        Assert.All(mealA.FluidColliders.Concat(mealB.FluidColliders), c => Assert.Same(meat, c.Material));
        // The meals are 0.1 thick and centred at y = 0, so resting sauce stays above 0.05.
        Assert.True(FluidSceneFixture.Lowest(solverA) > 0.05f && FluidSceneFixture.Lowest(solverB) > 0.05f);

        // The template itself never ran.
        Assert.Null(station.GetBehaviour<FluidSolverBehaviour>()!.Solver);
        Assert.Null(station.Root.GetBehaviourInChildren<FluidEmitterBehaviour>()!.Emitter);
    }

    [Fact]
    public void A_copy_of_a_live_meal_piece_is_solid_on_its_own()
    {
        using var f = new FluidSceneFixture();
        FluidSolverBehaviour solver = FluidSceneFixture.Solver();
        var piece = new SceneObject("piece");
        var hull = piece.AddBehaviour<MeshCollider>();
        hull.Convex = true;
        hull.Mesh = MeshBuilders.Box(new Vector3(0.6f, 0.1f, 0.6f));
        piece.AddBehaviour<FluidColliderBehaviour>();
        // One frame lets the original go live first, so the copy is taken from an object already
        // in use by the fluid.
        f.Host.RunFrames(1);

        SceneObject cut = EngineObject.Instantiate(piece, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        FluidEmitterBehaviour sauce = FluidSceneFixture.Emitter(solver, 200);
        sauce.LoadBlob(new Vector3(1f, 0.3f, 0f), 0.1f);
        // The original reaches only from x = -0.3 to 0.3 and the sauce is poured at x = 1, over
        // the copy. Destroying it also shows that the copy does not lean on its colliders.
        EngineObject.Destroy(piece);
        f.Host.RunFrames(30);

        FluidColliderBehaviour copy = cut.GetBehaviour<FluidColliderBehaviour>()!;
        FluidCollider only = Assert.Single(copy.FluidColliders);
        // The solver's only collider is the copy's: the original's has left and was not taken
        // over.
        Assert.Same(only, Assert.Single(solver.Solver!.Colliders));
        Assert.True(FluidSceneFixture.Lowest(solver) > 0.05f, $"lowest {FluidSceneFixture.Lowest(solver)}");
    }

    [Fact]
    public void A_copy_of_a_pouring_bottle_starts_empty_with_an_emitter_of_its_own()
    {
        using var f = new FluidSceneFixture();
        FluidSolverBehaviour solver = FluidSceneFixture.Solver();
        FluidEmitterBehaviour bottle = FluidSceneFixture.Emitter(solver, 250);
        bottle.emissionSpeed = 1.2f;
        f.Host.RunFrames(10);
        int poured = bottle.ActiveParticleCount;

        FluidEmitterBehaviour copy = EngineObject.Instantiate(bottle.SceneObject, new Vector3(1f, 0f, 0f), Quaternion.Identity).GetBehaviour<FluidEmitterBehaviour>()!;
        // The copy's own stream is stopped before its first frame, so any particle counted below
        // could only have come over from the bottle.
        copy.emissionSpeed = 0f;
        f.Host.RunFrames(1);

        Assert.NotSame(bottle.Emitter, copy.Emitter);
        // Both emitters fit the budget, 250 each out of 600, and join the same solver, since that
        // solver lies outside the copied object.
        Assert.Equal(2, solver.Actors.Count);
        Assert.Equal(0, copy.ActiveParticleCount);
        Assert.True(bottle.ActiveParticleCount >= poured);
    }
}
