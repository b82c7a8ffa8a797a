using System.Numerics;
using Sizzle.Content.Scenes;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Rendering.MeshBuilding;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Sandbox;

/// <summary>
/// Sauce on a steak: a squeeze bottle hanging upside down over a plate drizzles ketchup across a
/// steak in a zigzag for three seconds, as a player would. The sauce lands on the steak, runs off onto the plate
/// and the table, all of which are solid to it through their engine colliders, and a pepper mill
/// in front of the steak hides part of it.
/// </summary>
public static class FluidSandboxScene
{
    public const string Name = "FluidSandbox";

    /// <summary>
    /// Looks into the sauce for screenshots: the same drizzle as barbecue sauce, or drawn as one
    /// of the surface's buffers.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, FluidLook> Looks = new Dictionary<string, FluidLook>
    {
        ["FluidShot.Bbq"] = new() { Barbecue = true },
        ["FluidShot.Depth"] = new() { Output = FluidRendererOutput.Depth },
        ["FluidShot.Thickness"] = new() { Output = FluidRendererOutput.Thickness },
        ["FluidShot.Normals"] = new() { Output = FluidRendererOutput.Normals },
    };

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Name, Build);
        foreach ((string name, FluidLook look) in Looks) scenes.Register(name, scene => Build(scene, look));
    }

    /// <summary>The plate seen from the front and above, close enough to watch the sauce run.</summary>
    public static readonly Stage Stage = SandboxSet.Stage(new Vector3(0.15f, 3.1f, -2.6f), new Vector3(0f, 0.25f, 0.1f)) with { ShadowStrength = 0.8f };

    public static void Build(Scene scene) => Build(scene, new FluidLook());

    public static void Build(Scene scene, FluidLook look)
    {
        Stage.Build(scene);

        // The sauce's world: one solver for the bottle, fine enough for a drizzle.
        SceneObject sauce = scene.CreateObject("Sauce");
        FluidSolverBehaviour solver = sauce.AddBehaviour<FluidSolverBehaviour>();
        solver.particleSpacing = 0.03f;
        solver.maxParticles = 3000;
        var surface = sauce.AddBehaviour<FluidRendererBehaviour>();
        surface.solver = solver;
        surface.output = look.Output;
        var debugDots = sauce.AddBehaviour<FluidParticleRendererBehaviour>();
        debugDots.solver = solver;
        debugDots.Enabled = false;

        SceneObject table = SandboxSet.Table(scene, new Vector3(6f, 0.3f, 6f), new Vector3(0f, -0.15f, 0.8f));
        table.AddBehaviour<FluidColliderBehaviour>().material = new FluidMaterial { Friction = 0.4f, Stickiness = 0.2f };
        SandboxSet.BackWall(scene, new Vector3(0f, 3f, 3.4f));

        SceneObject plate = SandboxSet.Plate(scene, 1.05f, 0.06f, new Vector3(0f, 0.03f, 0.1f));
        var plateHull = plate.AddBehaviour<MeshCollider>();
        plateHull.Convex = true;
        plateHull.Mesh = plate.GetBehaviour<MeshFilter>()!.SharedMesh;
        plate.AddBehaviour<FluidColliderBehaviour>().material = new FluidMaterial { Friction = 0.3f, Stickiness = 0.2f };
        var rim = new Material("Plate rim", new Color(0.25f, 0.45f, 0.70f));
        Solids.Make(scene, "Plate rim", MeshBuilders.Cylinder(1.1f, 0.04f, 48), rim, new Vector3(0f, 0.02f, 0.1f));

        // A steak: a squashed ball whose mesh collider bakes the squash into the sauce's solid.
        Material steak = SandboxScene.SandboxSteak();
        SceneObject meal = Solids.Make(scene, "Steak", MeshBuilders.Sphere(0.5f, 24, 32), steak, new Vector3(0f, 0.2f, 0.1f));
        meal.Transform.LocalScale = new Vector3(1.25f, 0.32f, 0.85f);
        meal.Transform.EulerAngles = new Vector3(0f, 15f, 0f);
        var mealHull = meal.AddBehaviour<MeshCollider>();
        mealHull.Convex = true;
        mealHull.Mesh = meal.GetBehaviour<MeshFilter>()!.SharedMesh;
        meal.AddBehaviour<FluidColliderBehaviour>().material = new FluidMaterial { Friction = 0.7f, Stickiness = 0.5f };

        // A pepper mill in front of the steak, tall enough to hide the sauce on its near edge.
        SceneObject mill = Solids.Make(scene, "Pepper mill", MeshBuilders.Cylinder(0.13f, 0.8f, 32), new Material("Mill", new Color(0.18f, 0.20f, 0.26f)), new Vector3(-0.3f, 0.4f, -0.72f));
        mill.AddBehaviour<CapsuleCollider>().Radius = 0.13f;
        mill.GetBehaviour<CapsuleCollider>()!.Height = 0.8f;
        mill.AddBehaviour<FluidColliderBehaviour>();
        SceneObject cap = Solids.Make(scene, "Pepper cap", MeshBuilders.Sphere(0.13f), new Material("Cap", new Color(0.82f, 0.84f, 0.88f)), Vector3.Zero);
        cap.Transform.SetParent(mill.Transform, false);
        cap.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);

        BuildBottle(scene, solver, look.Barbecue);
    }

    /// <summary>An upside-down squeeze bottle: red body, white cap and tip, and the emitter at the tip pointing down.</summary>
    private static void BuildBottle(Scene scene, FluidSolverBehaviour solver, bool barbecue)
    {
        SceneObject bottle = scene.CreateObject("Squeeze bottle");
        bottle.Transform.Position = new Vector3(0f, 1.05f, 0f);
        var plastic = new Material("Bottle", barbecue ? new Color(0.3f, 0.12f, 0.05f) : new Color(0.82f, 0.08f, 0.05f));
        plastic.SetFloat(Material.Glossiness, 0.7f);
        var white = new Material("Bottle cap", new Color(0.95f, 0.95f, 0.92f));
        white.SetFloat(Material.Glossiness, 0.4f);
        Part(scene, bottle, "Body", MeshBuilders.Cylinder(0.17f, 0.55f, 32), plastic, new Vector3(0f, 0.5f, 0f));
        Part(scene, bottle, "Shoulder", MeshBuilders.Sphere(0.17f), plastic, new Vector3(0f, 0.22f, 0f));
        Part(scene, bottle, "Cap", MeshBuilders.Cylinder(0.09f, 0.1f, 24), white, new Vector3(0f, 0.1f, 0f));
        Part(scene, bottle, "Tip", MeshBuilders.Cylinder(0.025f, 0.1f, 16), white, new Vector3(0f, 0.02f, 0f));

        SceneObject nozzle = scene.CreateObject("Nozzle");
        nozzle.Transform.SetParent(bottle.Transform, false);
        nozzle.Transform.LocalPosition = new Vector3(0f, -0.04f, 0f);
        nozzle.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        FluidEmitterBehaviour emitter = nozzle.AddBehaviour<FluidEmitterBehaviour>();
        emitter.solver = solver;
        emitter.capacity = 2000;
        emitter.color = barbecue ? new Color(0.36f, 0.13f, 0.05f) : new Color(0.66f, 0.04f, 0.03f);
        emitter.viscosity = 0.5f;
        emitter.emissionSpeed = 1.2f;
        emitter.nozzleRadius = 0.045f;

        var hand = bottle.AddBehaviour<SqueezeBottleDrizzle>();
        hand.centre = new Vector3(0f, 1.05f, 0.1f);
        hand.nozzle = emitter;
    }

    private static void Part(Scene scene, SceneObject bottle, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        SceneObject part = Solids.Make(scene, name, mesh, material, Vector3.Zero);
        part.Transform.SetParent(bottle.Transform, false);
        part.Transform.LocalPosition = localPosition;
    }
}
