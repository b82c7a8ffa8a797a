using System.Numerics;
using Sizzle.Content.Meals;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Rendering.MeshBuilding;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Scenes.Level.Stations;

/// <summary>
/// The bottle step's props: a soft plastic squeeze bottle in the sauce's colour, held upside down
/// off to the upper left until the step takes it, with the nozzle's emitter at its tip, and the
/// sauce's own solver and renderers. The finger moves it over a level plane a hand's width above
/// the food.
/// </summary>
public static class BottleRig
{
    public const string StepName = "StepSauceBottle";
    public const float SauceSpacing = 0.03f;
    public const int SauceCapacity = 900;
    /// <summary>Height of the plane the finger moves the bottle on.</summary>
    public const float HandHeight = 1.25f;

    /// <summary>Where the bottle waits: high up left of the plate, out of every earlier step's view, and flies in from there.</summary>
    public static readonly Vector3 StartPoint = new(LevelStation.PlateBase.X - 3.0f, 2.6f, LevelStation.PlateBase.Z + 0.6f);

    public static LevelStepLiquid2 Build(Scene scene, Sauce sauce)
    {
        LevelStepLiquid2 step = scene.CreateObject(StepName).AddBehaviour<LevelStepLiquid2>();
        step.cameraTarget = scene.CreateObject("Bottle camera target").Transform;

        SceneObject sauceRoot = scene.CreateObject("Bottle sauce");
        FluidSolverBehaviour solver = sauceRoot.AddBehaviour<FluidSolverBehaviour>();
        solver.particleSpacing = SauceSpacing;
        solver.maxParticles = SauceCapacity;
        // One sub-step a physics step holds a sauce this shallow close enough to its rest density, at half the cost of two.
        solver.substeps = 1;
        FluidRendererBehaviour renderer = sauceRoot.AddBehaviour<FluidRendererBehaviour>();
        renderer.solver = solver;
        FluidParticleRendererBehaviour dots = sauceRoot.AddBehaviour<FluidParticleRendererBehaviour>();
        dots.solver = solver;
        dots.Enabled = false;

        SceneObject bottle = scene.CreateObject("Squeeze bottle");
        bottle.Transform.Position = StartPoint;
        RigidBody body = bottle.AddBehaviour<RigidBody>();
        body.Mass = 0.6f;
        body.UseGravity = false;
        body.AngularDamping = 2f;
        CapsuleCollider grip = bottle.AddBehaviour<CapsuleCollider>();
        grip.Radius = 0.19f;
        grip.Height = 0.9f;
        grip.Center = new Vector3(0f, 0.45f, 0f);
        RigidBodySimpleMove mover = bottle.AddBehaviour<RigidBodySimpleMove>();
        mover.rigidBody = body;
        mover.dragMovement = 4f;
        mover.responsiveRotationMagnitude = 1.5f;
        DragDrop2 drag = bottle.AddBehaviour<DragDrop2>();
        drag.target = mover;
        drag.hitTarget = grip;
        drag.dragMove = 3f;
        drag.dragRotation = 2f;
        drag.grabRotation = new Vector3(0f, 0f, -12f);
        drag.gravityOnGrab = false;
        drag.dragPlane = new DragDrop2.DragPlane(new Vector3(0f, HandHeight, 0f), Vector3.UnitY);
        drag.limits = Bounds.FromMinMax(new Vector3(SauceStation.SpanMinX, 0.9f, LevelStation.PlateBase.Z - 1.1f),
            new Vector3(SauceStation.SpanMaxX, 1.7f, LevelStation.PlateBase.Z + 1.0f));
        BuildLooks(scene, bottle, sauce);

        SceneObject nozzle = scene.CreateObject("Nozzle");
        nozzle.Transform.SetParent(bottle.Transform, false);
        nozzle.Transform.LocalPosition = new Vector3(0f, -0.06f, 0f);
        nozzle.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        FluidEmitterBehaviour emitter = nozzle.AddBehaviour<FluidEmitterBehaviour>();
        emitter.solver = solver;
        emitter.capacity = SauceCapacity;
        emitter.color = sauce.Colour;
        emitter.viscosity = sauce.Viscosity;
        emitter.stickiness = 2f;
        emitter.nozzleRadius = 0.045f;
        emitter.emissionSpeed = 0f;

        step.bbqSauce = drag;
        step.fluidRenderer = renderer;
        step.fluidSolver = solver;
        step.fluidEmitter = emitter;
        step.particleRenderer = dots;
        return step;
    }

    /// <summary>Upside down: the body above, the shoulder, the white cap and the pointed tip below.</summary>
    private static void BuildLooks(Scene scene, SceneObject bottle, Sauce sauce)
    {
        Color c = sauce.Colour;
        // The plastic is the sauce's colour, a little lighter, so the bottle says what it holds.
        var plastic = new Material("Bottle " + sauce.Name, new Color(MathF.Min(1f, c.R * 1.15f + 0.06f), MathF.Min(1f, c.G * 1.15f + 0.04f), MathF.Min(1f, c.B * 1.15f + 0.03f)));
        plastic.SetFloat(Material.Glossiness, 0.75f);
        var white = new Material("Bottle cap", new Color(0.96f, 0.96f, 0.93f));
        white.SetFloat(Material.Glossiness, 0.45f);
        var label = new Material("Bottle label", new Color(0.99f, 0.93f, 0.70f));
        label.SetFloat(Material.Glossiness, 0.2f);
        SpoonRig.Visual(scene, bottle, "Bottle body", MeshBuilders.Cylinder(0.18f, 0.62f, 32), plastic, new Vector3(0f, 0.56f, 0f), Vector3.Zero);
        SpoonRig.Visual(scene, bottle, "Bottle label", MeshBuilders.Cylinder(0.185f, 0.22f, 32), label, new Vector3(0f, 0.58f, 0f), Vector3.Zero);
        SpoonRig.Visual(scene, bottle, "Bottle base", MeshBuilders.Cylinder(0.16f, 0.04f, 32), plastic, new Vector3(0f, 0.88f, 0f), Vector3.Zero);
        SpoonRig.Visual(scene, bottle, "Bottle shoulder", MeshBuilders.Sphere(0.18f), plastic, new Vector3(0f, 0.25f, 0f), Vector3.Zero);
        SpoonRig.Visual(scene, bottle, "Bottle cap", MeshBuilders.Cylinder(0.095f, 0.11f, 24), white, new Vector3(0f, 0.11f, 0f), Vector3.Zero);
        SpoonRig.Visual(scene, bottle, "Bottle tip", MeshBuilders.Capsule(0.03f, 0.08f, 6, 1, 16), white, new Vector3(0f, 0.0f, 0f), Vector3.Zero);
    }
}
