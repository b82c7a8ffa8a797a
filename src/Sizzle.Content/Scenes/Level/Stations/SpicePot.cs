/*
 * Assembles a draggable seasoning pot from engine primitives and supplies the grain colours that
 * go with it. Build creates the physics body, mover and drag controller on an unscaled root, then
 * hangs a scaled model and a spawn point beneath it. BuildModel picks the shaker, the mill or the
 * common jar by kind and puts it together through Mat, which makes the materials, and Part, which
 * places each mesh. Colours stands apart from that path and returns a gradient for the caller to
 * hand on. Nothing is kept between calls, so each pot owns its objects, meshes and materials.
 */
using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Rendering.MeshBuilding;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Scenes.Level.Stations;

/// <summary>The kinds of seasoning pot the station can set out, each with its own model and grain colours.</summary>
public enum SpicePotKind
{
    Salt,
    Pepper,
    Paprika,
    /// <summary>
    /// Herbs has no arm of its own in the name and colour switches; it is what their default arms
    /// return.
    /// </summary>
    Herbs,
    Sesame,
    ChiliFlakes,
    Garlic,
}

/// <summary>
/// One seasoning pot as a scene object: a kinematic body driven by a goal mover and a drag
/// controller, its model as child 0 and its spawn point (the opening the grains fall from) as
/// child 1. The pot stands upright at home and is turned over the meal by its grab rotation.
/// </summary>
public static class SpicePot
{
    /// <summary>The models are built at a small size and scaled up by this much, to read well on a phone.</summary>
    public const float ModelScale = 1.45f;

    /// <summary>Height of every pot as it stands; its origin is at its middle.</summary>
    public const float Height = ModelHeight * ModelScale;

    /// <summary>
    /// Heights and vertical offsets of the model parts are mostly fractions of this, while radii
    /// are fixed numbers, so changing it stretches the pots without widening them. Scaled, 0.36 ×
    /// 1.45 gives a standing height of 0.522.
    /// </summary>
    private const float ModelHeight = 0.36f;

    /// <summary>How the pot is turned while held: tipped on its side past level, opening down towards the meal, seen side on.</summary>
    public static readonly Vector3 GrabRotation = new(0f, 0f, 135f);

    /// <summary>
    /// The returned controller is the caller's handle on the whole pot, whose root is its
    /// SceneObject. Plane and limits are passed in, so several pots can share the same drag space.
    /// </summary>
    public static DragDrop2 Build(Scene scene, SpicePotKind kind, Vector3 home, DragDrop2.DragPlane plane, Bounds limits)
    {
        // A kind added to the enum without arms of its own would be named a herb jar here and drop
        // herb-coloured grains, yet get the paprika jar from BuildModel, since the defaults
        // differ.
        SceneObject pot = scene.CreateObject(kind switch
        {
            SpicePotKind.Salt => "Salt shaker",
            SpicePotKind.Pepper => "Pepper mill",
            SpicePotKind.Paprika => "Paprika jar",
            SpicePotKind.Sesame => "Sesame jar",
            SpicePotKind.ChiliFlakes => "Chili jar",
            SpicePotKind.Garlic => "Garlic jar",
            _ => "Herb jar",
        });
        // Home is a point on the counter and the origin is mid-pot, so the pot is raised by half
        // its height, 0.261, to stand on its base.
        pot.Transform.Position = home + new Vector3(0f, Height * 0.5f, 0f);

        RigidBody body = pot.AddBehaviour<RigidBody>();
        // Kinematic, so forces and contacts do not push the pot; the mover alone carries it.
        body.IsKinematic = true;
        body.UseGravity = false;
        // A trigger, so falling grains never bounce off the pot that drops them.
        CapsuleCollider shape = pot.AddBehaviour<CapsuleCollider>();
        // The root is not scaled, so the model's scale is applied by hand: 0.12 × 1.45 = 0.174,
        // just outside the widest part, the jar lid at 0.118 before scaling.
        shape.Radius = 0.12f * ModelScale;
        shape.Height = Height;
        shape.IsTrigger = true;

        RigidBodySimpleMove mover = pot.AddBehaviour<RigidBodySimpleMove>();
        mover.rigidBody = body;
        mover.isKinematic = true;
        mover.dragRotation = 2f;
        // The pot swings a little against its motion, as a shaken pot does.
        mover.responsiveRotationMagnitude = 10f;

        DragDrop2 drag = pot.AddBehaviour<DragDrop2>();
        drag.target = mover;
        // The trigger capsule doubles as the shape the drag is tested against, so resizing it also
        // changes where the pot can be grabbed.
        drag.hitTarget = shape;
        // Input starts off and is not turned on here; the pot stays put until other code enables
        // it.
        drag.enableInput = false;
        drag.dragMove = 1.2f;
        drag.dragRelease = 1.5f;
        drag.dragRotation = 2f;
        drag.grabRotation = GrabRotation;
        drag.returnToOriginalRotation = true;
        drag.dragPlane = plane;
        drag.limits = limits;

        // The model is parented before the spawn point, which fixes their child indices at 0 and
        // 1; keep this order.
        SceneObject model = scene.CreateObject("Model");
        model.Transform.SetParent(pot.Transform, false);
        // Scaling only this child leaves the collider and the spawn point in full-size units.
        model.Transform.LocalScale = new Vector3(ModelScale);
        BuildModel(scene, model, kind);

        SceneObject spawn = scene.CreateObject("Spawn point");
        spawn.Transform.SetParent(pot.Transform, false);
        // Local height 0.261 + 0.02 = 0.281, just past the nominal top. With the pot turned 135°
        // about z this offset points downwards, about 0.2 below the pot's centre.
        spawn.Transform.LocalPosition = new Vector3(0f, Height * 0.5f + 0.02f, 0f);
        return drag;
    }

    /// <summary>The colours of the grains a pot of <paramref name="kind"/> drops.</summary>
    public static Gradient Colours(SpicePotKind kind) => kind switch
    {
        SpicePotKind.Salt => Gradient.Even(new Color(1f, 1f, 1f), new Color(0.93f, 0.93f, 0.95f), new Color(0.74f, 0.75f, 0.78f)),
        SpicePotKind.Pepper => Gradient.Even(new Color(0.06f, 0.05f, 0.05f), new Color(0.22f, 0.15f, 0.10f), new Color(0.40f, 0.28f, 0.18f)),
        SpicePotKind.Paprika => Gradient.Even(new Color(0.62f, 0.08f, 0.04f), new Color(0.86f, 0.20f, 0.06f), new Color(0.95f, 0.42f, 0.12f)),
        SpicePotKind.Sesame => Gradient.Even(new Color(0.97f, 0.92f, 0.76f), new Color(0.90f, 0.80f, 0.58f), new Color(0.10f, 0.09f, 0.08f)),
        SpicePotKind.ChiliFlakes => Gradient.Even(new Color(0.70f, 0.05f, 0.03f), new Color(0.92f, 0.22f, 0.05f), new Color(0.98f, 0.80f, 0.40f)),
        SpicePotKind.Garlic => Gradient.Even(new Color(0.99f, 0.95f, 0.82f), new Color(0.93f, 0.84f, 0.60f), new Color(0.84f, 0.70f, 0.44f)),
        _ => Gradient.Even(new Color(0.13f, 0.32f, 0.08f), new Color(0.28f, 0.52f, 0.14f), new Color(0.50f, 0.66f, 0.26f)),
    };

    /// <summary>
    /// Works in unscaled units around the middle of the pot, so bases sit at -h/2 = -0.18; the
    /// caller scales the model object.
    /// </summary>
    internal static void BuildModel(Scene scene, SceneObject model, SpicePotKind kind)
    {
        const float h = ModelHeight;
        switch (kind)
        {
            case SpicePotKind.Salt:
            {
                var glass = new Material("Shaker glass", new Color(0.82f, 0.90f, 0.95f, 0.38f)) { Transparent = true };
                glass.SetFloat(Material.Glossiness, 0.95f);
                var salt = Mat("Salt", new Color(0.97f, 0.97f, 0.98f), 0.2f);
                var metal = Mat("Shaker cap", new Color(0.80f, 0.82f, 0.86f), 0.95f);
                var hole = Mat("Cap hole", new Color(0.12f, 0.12f, 0.14f), 0.1f);
                Part(scene, model, MeshBuilders.Cylinder(0.085f, h * 0.5f, 24), salt, new Vector3(0f, -h * 0.2f, 0f));
                // Spans -0.5h to 0.28h, exactly where the cap begins. The salt inside is narrower
                // and stops at 0.05h, so the shaker looks partly filled.
                Part(scene, model, MeshBuilders.Cylinder(0.1f, h * 0.78f, 32), glass, new Vector3(0f, -h * 0.11f, 0f));
                Part(scene, model, MeshBuilders.Cylinder(0.104f, h * 0.2f, 32), metal, new Vector3(0f, h * 0.38f, 0f));
                // Part returns the object so that the sphere can be squashed into a low dome
                // afterwards.
                Part(scene, model, MeshBuilders.Sphere(0.1f), metal, new Vector3(0f, h * 0.47f, 0f)).Transform.LocalScale = new Vector3(1f, 0.35f, 1f);
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.PI / 3f;
                    Part(scene, model, MeshBuilders.Sphere(0.014f, 6, 8), hole, new Vector3(MathF.Cos(a) * 0.045f, h * 0.5f + 0.003f, MathF.Sin(a) * 0.045f));
                }
                break;
            }
            case SpicePotKind.Pepper:
            {
                var wood = Mat("Mill wood", new Color(0.42f, 0.24f, 0.12f), 0.55f);
                var dark = Mat("Mill band", new Color(0.25f, 0.13f, 0.07f), 0.5f);
                var steel = Mat("Mill knob", new Color(0.78f, 0.79f, 0.82f), 0.95f);
                // Foot, -0.5h to -0.32h; the shaft starts where it ends, and the band covers the
                // shaft's top at 0.14h.
                Part(scene, model, MeshBuilders.Cylinder(0.11f, h * 0.18f, 32), wood, new Vector3(0f, -h * 0.41f, 0f));
                Part(scene, model, MeshBuilders.Cylinder(0.085f, h * 0.46f, 32), wood, new Vector3(0f, -h * 0.09f, 0f));
                Part(scene, model, MeshBuilders.Cylinder(0.115f, h * 0.05f, 32), dark, new Vector3(0f, h * 0.16f, 0f));
                Part(scene, model, MeshBuilders.Sphere(0.11f), wood, new Vector3(0f, h * 0.3f, 0f)).Transform.LocalScale = new Vector3(1f, 0.9f, 1f);
                Part(scene, model, MeshBuilders.Sphere(0.04f), steel, new Vector3(0f, h * 0.5f, 0f));
                break;
            }
            // The remaining kinds share one jar and differ only in the fill's name and colour and
            // the lid's colour.
            default:
            {
                (string contents, Color fillColour, Color lidColour) = kind switch
                {
                    SpicePotKind.Herbs => ("Dried herbs", new Color(0.30f, 0.50f, 0.16f), new Color(0.16f, 0.36f, 0.18f)),
                    SpicePotKind.Sesame => ("Sesame seeds", new Color(0.93f, 0.85f, 0.64f), new Color(0.12f, 0.12f, 0.12f)),
                    SpicePotKind.ChiliFlakes => ("Chili flakes", new Color(0.80f, 0.14f, 0.05f), new Color(0.95f, 0.72f, 0.10f)),
                    SpicePotKind.Garlic => ("Garlic granules", new Color(0.96f, 0.88f, 0.66f), new Color(0.55f, 0.40f, 0.62f)),
                    _ => ("Paprika", new Color(0.82f, 0.17f, 0.06f), new Color(0.72f, 0.10f, 0.08f)),
                };
                var glass = new Material("Jar glass", new Color(0.86f, 0.92f, 0.94f, 0.35f)) { Transparent = true };
                glass.SetFloat(Material.Glossiness, 0.95f);
                var fill = Mat(contents, fillColour, 0.15f);
                var lid = Mat("Jar lid", lidColour, 0.6f);
                var label = Mat("Jar label", new Color(0.98f, 0.94f, 0.82f), 0.2f);
                Part(scene, model, MeshBuilders.Cylinder(0.1f, h * 0.62f, 32), fill, new Vector3(0f, -h * 0.17f, 0f));
                Part(scene, model, MeshBuilders.Cylinder(0.112f, h * 0.8f, 32), glass, new Vector3(0f, -h * 0.1f, 0f));
                // Its radius is 0.002 more than the glass, so the label lies outside it and the
                // two surfaces do not coincide.
                Part(scene, model, MeshBuilders.Cylinder(0.114f, h * 0.26f, 32), label, new Vector3(0f, -h * 0.12f, 0f));
                Part(scene, model, MeshBuilders.Cylinder(0.118f, h * 0.2f, 32), lid, new Vector3(0f, h * 0.4f, 0f));
                break;
            }
        }
    }

    private static Material Mat(string name, Color colour, float gloss)
    {
        var m = new Material(name, colour);
        m.SetFloat(Material.Glossiness, gloss);
        return m;
    }

    /// <summary>
    /// The object takes its material's name. Parts get no collider, so the root's capsule remains
    /// the pot's only shape in physics.
    /// </summary>
    private static SceneObject Part(Scene scene, SceneObject model, Mesh mesh, Material material, Vector3 local)
    {
        SceneObject o = scene.CreateObject(material.Name);
        o.Transform.SetParent(model.Transform, false);
        o.Transform.LocalPosition = local;
        o.AddBehaviour<MeshFilter>().SharedMesh = mesh;
        o.AddBehaviour<MeshRenderer>().SharedMaterial = material;
        return o;
    }
}
