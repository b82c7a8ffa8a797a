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
/// The spoon step's props: a steel ladle high above the counter holding a ball of sauce in a cup of
/// colliders, the lid that keeps the sauce in on the way in, a ceiling and two side walls that keep
/// the poured sauce over the counter, and the sauce's own solver and renderer. The ladle rides at
/// <see cref="BowlHeight"/>, so the sauce starts above the step's start height and has fallen past
/// its goal height well before it reaches the food.
/// </summary>
public static class SpoonRig
{
    public const string StepName = "StepSauceSpoon";
    public const float BowlHeight = 5f;
    public const float BowlRadius = 0.34f, BowlDepth = 0.22f;
    public const float SauceSpacing = 0.03f;
    public const float BlobRadius = 0.18f;
    public const int SauceCapacity = 900;
    public const float CupWall = 0.12f;
    /// <summary>How far the finger may take the ladle left and right of the meal.</summary>
    public const float ReachLeft = 1.4f, ReachRight = 1.1f;

    /// <summary>Where the ladle waits, off to the right of the plate, before the step brings it in.</summary>
    public static readonly Vector3 StartPoint = new(LevelStation.PlateBase.X + 2.9f, BowlHeight, LevelStation.PlateBase.Z);

    public static LevelStepLiquid Build(Scene scene, Sauce sauce)
    {
        LevelStepLiquid step = scene.CreateObject(StepName).AddBehaviour<LevelStepLiquid>();
        step.cameraTarget = scene.CreateObject("Spoon camera target").Transform;

        SceneObject sauceRoot = scene.CreateObject("Spoon sauce");
        FluidSolverBehaviour solver = sauceRoot.AddBehaviour<FluidSolverBehaviour>();
        solver.particleSpacing = SauceSpacing;
        solver.maxParticles = SauceCapacity;
        // One sub-step a physics step holds a sauce this shallow close enough to its rest density, at half the cost of two.
        solver.substeps = 1;
        FluidRendererBehaviour renderer = sauceRoot.AddBehaviour<FluidRendererBehaviour>();
        renderer.solver = solver;
        renderer.Enabled = false;

        (DragDrop2 spoon, SceneObject idle, SceneObject contain) = BuildLadle(scene);

        SceneObject blobObject = scene.CreateObject("Spoon sauce blob");
        blobObject.Transform.SetParent(sauceRoot.Transform, false);
        FluidEmitterBehaviour emitter = blobObject.AddBehaviour<FluidEmitterBehaviour>();
        emitter.solver = solver;
        emitter.capacity = SauceCapacity;
        emitter.color = sauce.Colour;
        emitter.viscosity = sauce.Viscosity;
        emitter.stickiness = 2f;
        SauceBlob blob = blobObject.AddBehaviour<SauceBlob>();
        blob.emitter = emitter;
        blob.container = spoon.Transform;
        blob.offset = new Vector3(0f, -BowlDepth + BlobRadius + 0.02f, 0f);
        blob.radius = BlobRadius;
        sauceRoot.SetActive(false);

        step.spoon = spoon;
        step.liquidRoot = sauceRoot;
        step.liquidContainColliderGroup = contain;
        step.liquidIdleColliderGroup = idle;
        step.limitFlyCollider = Limit(scene, "Spoon fly limit", new Vector3(SauceStation.SpanCentreX, BowlHeight + 0.95f, LevelStation.PlateBase.Z), new Vector3(SauceStation.SpanWidth, 0.1f, 2.2f));
        step.limitLiquidWall = SideWalls(scene);
        step.fluidRenderer = renderer;
        step.fluidSolver = solver;
        step.fluidEmitter = emitter;
        return step;
    }

    /// <summary>The ladle and its controller; returns it with the cup that holds the sauce and the lid used on the way in.</summary>
    private static (DragDrop2 Spoon, SceneObject Idle, SceneObject Contain) BuildLadle(Scene scene)
    {
        SceneObject ladle = scene.CreateObject("Spoon");
        ladle.Transform.Position = StartPoint;
        RigidBody body = ladle.AddBehaviour<RigidBody>();
        body.Mass = 1f;
        body.UseGravity = false;
        body.AngularDamping = 2f;
        // The handle is what a finger would touch; the step makes it a trigger when it takes the spoon.
        CapsuleCollider handleCollider = ladle.AddBehaviour<CapsuleCollider>();
        handleCollider.Direction = CapsuleDirection.X;
        handleCollider.Radius = 0.08f;
        handleCollider.Height = 1.3f;
        handleCollider.Center = new Vector3(0.5f, 0.1f, 0f);

        RigidBodySimpleMove mover = ladle.AddBehaviour<RigidBodySimpleMove>();
        mover.rigidBody = body;
        // Slow enough on the way in that the cup carries the sauce along rather than sweeping through it.
        mover.dragMovement = 22f;
        mover.dragRotation = 2f;
        DragDrop2 drag = ladle.AddBehaviour<DragDrop2>();
        drag.target = mover;
        drag.hitTarget = handleCollider;
        drag.dragMove = 12f;
        drag.dragRotation = 6f;
        // The finger moves the ladle across a wall-like plane through the plate; its height barely changes.
        drag.dragPlane = new DragDrop2.DragPlane(new Vector3(0f, 0f, LevelStation.PlateBase.Z), Vector3.UnitZ);
        drag.limits = Bounds.FromMinMax(new Vector3(SauceStation.SpanMinX, BowlHeight - 0.05f, LevelStation.PlateBase.Z - 0.5f),
            new Vector3(SauceStation.SpanMaxX, BowlHeight + 0.25f, LevelStation.PlateBase.Z + 0.5f));

        var steel = new Material("Ladle steel", new Color(0.80f, 0.82f, 0.86f));
        steel.SetFloat(Material.Glossiness, 0.92f);
        Visual(scene, ladle, "Ladle bowl", LadleMesh.Bowl(BowlRadius, BowlDepth, 0.018f), steel, Vector3.Zero, Vector3.Zero);
        // The handle leaves the rim on the right and rises; the bowl pours over its left lip.
        Visual(scene, ladle, "Ladle neck", MeshBuilders.Capsule(0.028f, 0.34f, 6, 1, 16), steel, new Vector3(BowlRadius + 0.13f, 0.09f, 0f), new Vector3(0f, 0f, -55f));
        var grip = new Material("Ladle grip", new Color(0.55f, 0.32f, 0.16f));
        grip.SetFloat(Material.Glossiness, 0.35f);
        Visual(scene, ladle, "Ladle grip", MeshBuilders.Capsule(0.05f, 0.62f, 8, 1, 20), grip, new Vector3(BowlRadius + 0.62f, 0.27f, 0f), new Vector3(0f, 0f, -72f));

        // The cup of colliders that holds the sauce: a floor and eight walls inside the bowl.
        SceneObject idle = scene.CreateObject("Spoon idle colliders");
        idle.Transform.SetParent(ladle.Transform, false);
        // The walls are thick, and reach outside the thin steel, so a quick move cannot push the sauce through them.
        float inner = BowlRadius - 0.07f;
        const float thick = CupWall;
        Wall(scene, idle, "Cup floor", new Vector3(0f, -BowlDepth + 0.04f - thick / 2f, 0f), Vector3.Zero, new Vector3((inner + thick) * 2f, thick, (inner + thick) * 2f));
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f;
            Vector3 dir = Vector3.Transform(Vector3.UnitX, Rotation.Euler(0f, a, 0f));
            Wall(scene, idle, "Cup wall", dir * (inner + thick / 2f) + new Vector3(0f, -BowlDepth * 0.4f, 0f), new Vector3(0f, a, 0f),
                new Vector3(thick, BowlDepth * 1.6f, inner * 0.9f + thick * 0.9f));
        }

        SceneObject contain = scene.CreateObject("Spoon contain colliders");
        contain.Transform.SetParent(ladle.Transform, false);
        Wall(scene, contain, "Cup lid", new Vector3(0f, 0.03f + thick / 2f, 0f), Vector3.Zero, new Vector3((inner + thick) * 2f, thick, (inner + thick) * 2f));
        contain.SetActive(false);

        ladle.SetActive(false);
        return (drag, idle, contain);
    }

    /// <summary>Two tall walls in front of and behind the plate that keep a wide pour over the counter.</summary>
    private static SceneObject SideWalls(Scene scene)
    {
        SceneObject walls = scene.CreateObject("Spoon sauce walls");
        foreach (float side in new[] { -1f, 1f })
        {
            var centre = new Vector3(SauceStation.SpanCentreX, 3.2f, LevelStation.PlateBase.Z + side * 0.85f);
            SceneObject wall = Limit(scene, "Spoon sauce wall", centre, new Vector3(SauceStation.SpanWidth, 4.6f, 0.1f));
            wall.Transform.SetParent(walls.Transform, true);
            wall.SetActive(true);
        }
        walls.SetActive(false);
        return walls;
    }

    private static SceneObject Limit(Scene scene, string name, Vector3 centre, Vector3 size)
    {
        SceneObject o = scene.CreateObject(name);
        o.Transform.Position = centre;
        o.AddBehaviour<BoxCollider>().Size = size;
        o.AddBehaviour<FluidColliderBehaviour>().material = new FluidMaterial { Friction = 0.1f, Stickiness = 0f };
        o.SetActive(false);
        return o;
    }

    private static void Wall(Scene scene, SceneObject group, string name, Vector3 localPosition, Vector3 localEuler, Vector3 size)
    {
        SceneObject o = scene.CreateObject(name);
        o.Transform.SetParent(group.Transform, false);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalEulerAngles = localEuler;
        o.AddBehaviour<BoxCollider>().Size = size;
        o.AddBehaviour<FluidColliderBehaviour>().material = new FluidMaterial { Friction = 0.2f, Stickiness = 0.05f };
    }

    internal static SceneObject Visual(Scene scene, SceneObject parent, string name, Mesh mesh, Material material, Vector3 localPosition, Vector3 localEuler)
    {
        SceneObject o = scene.CreateObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalEulerAngles = localEuler;
        o.AddBehaviour<MeshFilter>().SharedMesh = mesh;
        o.AddBehaviour<MeshRenderer>().SharedMaterial = material;
        return o;
    }
}
