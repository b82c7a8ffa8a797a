/*
 * Builds the kitchen-table test scene entirely in code when the scene manager runs the registered
 * builder. Build sets the camera and light first, then lays out the props from the table upwards,
 * with the table top at y = 0 as the height the others are worked out from. Solid makes a drawn
 * object and Collide adds a box to those that bodies should hit, so the two sizes have to be kept
 * equal by hand. The tomato and the sausage get their own builders because they carry rigid
 * bodies, and the sausage also needs its bones, bodies and skinned mesh to agree in number and
 * order.
 */
using System.Numerics;
using Sizzle.Content.Meals;
using Sizzle.Content.Scenes;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Rendering.MeshBuilding;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Sandbox;

/// <summary>
/// A lit kitchen table to try the engine on: a board with a seared steak, a plate with spice
/// grains, a skinned sausage of jointed bodies sagging over a block of cheese, a tomato to drag
/// about with the pointer, and a pepper pot, seen from above and in front like the cooking steps are.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    /// <summary>
    /// The shared stage is copied with a lower sun and a different ambient colour, so changing
    /// these values leaves the other sandbox scenes alone.
    /// </summary>
    public static void Build(Scene scene)
    {
        (SandboxSet.Stage(new Vector3(0f, 5.4f, -5.2f), new Vector3(0f, 0.1f, 0.2f)) with
        {
            SunAngles = new Vector3(42f, -35f, 0f),
            Ambient = new Color(0.34f, 0.35f, 0.42f),
        }).Build(scene);

        // Half of the 0.3 thickness lies below the centre at -0.15, which puts the top at y = 0.
        // Moving or thickening the table means shifting the props too, since their heights are
        // written as plain numbers.
        SandboxSet.Table(scene, new Vector3(5.2f, 0.3f, 7.5f), new Vector3(0, -0.15f, 0.6f));
        var tiles = new Material("Floor", Color.White) { MainTexture = SandboxTextures.Tiles() };
        // The quad has no thickness of its own, so its collider is given a thin 0.02 box.
        Collide(Solid(scene, "Floor", MeshBuilders.Quad(new Vector2(30f, 30f)), tiles, new Vector3(0, -3f, 0)), new Vector3(30f, 0.02f, 30f));
        SandboxSet.BackWall(scene, new Vector3(0, 3f, 5.2f));

        var board = new Material("Board", Color.White) { MainTexture = SandboxTextures.Wood(new Color(0.86f, 0.70f, 0.48f), new Color(0.78f, 0.60f, 0.40f)) };
        Collide(Solid(scene, "Cutting board", MeshBuilders.Box(new Vector3(2.0f, 0.12f, 1.3f)), board, new Vector3(-0.95f, 0.06f, -1.15f)), new Vector3(2.0f, 0.12f, 1.3f));

        Collide(SandboxSet.Plate(scene, 1.15f, 0.08f, new Vector3(0.35f, 0.04f, 0.9f)), new Vector3(1.9f, 0.08f, 1.9f));
        var rim = new Material("Plate rim", new Color(0.25f, 0.45f, 0.70f));
        // Wider than the plate by 0.05 and lower, with its top at 0.05 against the plate's 0.08,
        // so it shows only as a coloured ring round the edge.
        Solid(scene, "Plate rim", MeshBuilders.Cylinder(1.2f, 0.05f, 48), rim, new Vector3(0.35f, 0.025f, 0.9f));

        // A steak seared on top with grill stripes, raw underneath.
        Material steak = SandboxSteak();
        // The board's top is at 0.12 and half the steak is 0.11, hence the centre at 0.23.
        SceneObject steakObj = Solid(scene, "Steak", MeshBuilders.Box(new Vector3(1.1f, 0.22f, 0.75f)), steak, new Vector3(-1.0f, 0.23f, -1.15f));
        steakObj.Transform.EulerAngles = new Vector3(0, 12f, 0);
        Collide(steakObj, new Vector3(1.1f, 0.22f, 0.75f));

        // Stretched along x only, so the lemon still touches the table with its radius of 0.24. It
        // has no collider.
        Solid(scene, "Lemon", MeshBuilders.Sphere(0.24f), new Material("Lemon", new Color(0.98f, 0.84f, 0.20f)), new Vector3(-1.6f, 0.24f, 0.6f)).Transform.LocalScale = new Vector3(1.25f, 1f, 1f);
        var cheese = new Material("Cheese", new Color(1.0f, 0.80f, 0.32f));
        SceneObject cheeseObj = Solid(scene, "Cheese", MeshBuilders.Box(new Vector3(0.5f, 0.4f, 0.5f)), cheese, new Vector3(0.7f, 0.2f, -1.3f));
        Collide(cheeseObj, new Vector3(0.5f, 0.4f, 0.5f));

        // Pepper pot: a dark body with a silver cap.
        SceneObject pot = Solid(scene, "Pepper pot", MeshBuilders.Cylinder(0.2f, 0.7f, 32), new Material("Pot", new Color(0.18f, 0.20f, 0.26f)), new Vector3(1.55f, 0.35f, 1.6f));
        Collide(pot, new Vector3(0.4f, 0.7f, 0.4f));
        SceneObject cap = Solid(scene, "Pepper cap", MeshBuilders.Sphere(0.2f), new Material("Cap", new Color(0.82f, 0.84f, 0.88f)), Vector3.Zero);
        cap.Transform.SetParent(pot.Transform, false);
        // The pot's top is 0.35 above its centre, so a ball centred at 0.36 shows its upper half
        // as a dome.
        cap.Transform.LocalPosition = new Vector3(0, 0.36f, 0);

        BuildDraggableTomato(scene, new Vector3(1.35f, 0.33f, -0.2f));
        // Same x and z as the cheese, whose top is at 0.4, so the middle of the sausage comes down
        // on it.
        BuildSausage(scene, new Vector3(0.7f, 0.75f, -1.3f));
        ScatterSpice(scene, new Vector3(0.35f, 0.1f, 0.9f), 0.95f, 90);
    }

    /// <summary>
    /// Adds a collider but no RigidBody; in this scene only the tomato and the sausage's balls get
    /// one.
    /// </summary>
    private static void Collide(SceneObject o, Vector3 size) => o.AddBehaviour<BoxCollider>().Size = size;

    /// <summary>A tomato the pointer drags across the table on a level plane; let go, it drops.</summary>
    private static void BuildDraggableTomato(Scene scene, Vector3 position)
    {
        SceneObject tomato = Solid(scene, "Tomato", MeshBuilders.Sphere(0.32f), new Material("Tomato", new Color(0.86f, 0.16f, 0.10f)), position);
        var collider = tomato.AddBehaviour<SphereCollider>();
        collider.Radius = 0.32f;
        var body = tomato.AddBehaviour<RigidBody>();
        body.Mass = 0.3f;
        body.AngularDamping = 0.5f;
        var mover = tomato.AddBehaviour<RigidBodySimpleMove>();
        var drag = tomato.AddBehaviour<DragDrop2>();
        drag.target = mover;
        drag.hitTarget = collider;
        // A level plane at y = 0.9, above the cheese's top at 0.4, so a held tomato travels over
        // the props on the table.
        drag.dragPlane = new DragDrop2.DragPlane(new Vector3(0, 0.9f, 0), Vector3.UnitY);
        drag.limits = new Bounds(new Vector3(0, 0.9f, 0.6f), new Vector3(4.6f, 2f, 6.8f));
        drag.grabFromCenter = false;
        drag.gravityOnGrab = false;
        drag.gravityOnRelease = true;
    }

    /// <summary>
    /// A sausage whose skeleton follows a chain of small balls tied by ball joints, dropped across
    /// the cheese: the ends sag onto the table and the skinned mesh bends with them.
    /// </summary>
    private static void BuildSausage(Scene scene, Vector3 position)
    {
        const float length = 1.9f, radius = 0.2f;
        const int boneCount = 5;
        SceneObject root = scene.CreateObject("Sausage");
        root.Transform.Position = position;
        Vector3[] bonePositions = Meals.MealMeshes.ChainPositions(length, boneCount);
        // Length per bone: 1.9 / 5 = 0.38. Ball size and joint anchors both derive from it, so
        // they follow a change of length or bone count.
        float spacing = length / boneCount;
        var bones = new Transform?[boneCount];
        var bodies = new RigidBody[boneCount];
        for (int i = 0; i < boneCount; i++)
        {
            SceneObject bone = scene.CreateObject("Bone " + i);
            bone.Transform.SetParent(root.Transform, false);
            bone.Transform.LocalPosition = bonePositions[i];
            bones[i] = bone.Transform;

            // The bodies stay at the scene root, apart from each other so that neighbours never
            // collide; the bones only copy where they are.
            SceneObject ball = scene.CreateObject("Sausage body " + i);
            // Adding the two vectors gives the bone's world position only because the root is
            // neither turned nor scaled.
            ball.Transform.Position = position + bonePositions[i];
            // 0.47 of the spacing is a radius of about 0.179, so two balls 0.38 apart keep a gap
            // of about 0.02. At 0.5 or more they would touch.
            ball.AddBehaviour<SphereCollider>().Radius = spacing * 0.47f;
            RigidBody body = ball.AddBehaviour<RigidBody>();
            body.Mass = 0.08f;
            body.LinearDamping = 0.3f;
            body.AngularDamping = 1f;
            if (i > 0)
            {
                // The joint sits on the previous body, anchored half a spacing along x, midway to
                // this one. Five bodies therefore get four joints, and the previous entry must
                // already be stored when this runs.
                var joint = bodies[i - 1].SceneObject.AddBehaviour<BallSocketJoint>();
                joint.Anchor = new Vector3(spacing * 0.5f, 0, 0);
                joint.ConnectedBody = body;
            }
            bodies[i] = body;
        }
        var skin = root.AddBehaviour<SkinnedMeshRenderer>();
        // Takes the same length and bone count as the chain above, so that the mesh's bones match
        // the array given to the renderer.
        skin.SharedMesh = Meals.MealMeshes.Sausage(length, radius, boneCount, 20, 24, "Sausage");
        skin.Bones = bones;
        Material meat = MeatShader.Material("Sausage", null, 0.45f, new Color(0.98f, 0.66f, 0.42f), new Color(0.62f, 0.33f, 0.17f), new Color(0.16f, 0.08f, 0.04f), 1.2f, 7f);
        meat.Color = new Color(0.88f, 0.52f, 0.48f);
        meat.SetFloat(MeatShader.FaceZero, 0.25f);
        meat.SetFloat(MeatShader.FaceOne, 0.75f);
        skin.SharedMaterial = meat;
        SausageRig rig = root.AddBehaviour<SausageRig>();
        // Both arrays share one index: body i belongs to bone i.
        rig.bodies = bodies;
        rig.bones = bones;
    }

    private static SceneObject Solid(Scene scene, string name, Mesh mesh, Material material, Vector3 position)
        => Solids.Make(scene, name, mesh, material, position);

    /// <summary>
    /// Scatters flat sprites without colliders over a disc, so bodies pass through them.
    /// </summary>
    private static void ScatterSpice(Scene scene, Vector3 centre, float radius, int count)
    {
        // The fixed seed repeats the same layout on each run. Each grain draws angle, distance and
        // size in that order, so an extra draw would shift all the grains after it.
        var rng = new Random(7);
        var colours = new[] { new Color(0.12f, 0.10f, 0.09f), new Color(0.70f, 0.18f, 0.08f), new Color(0.35f, 0.55f, 0.20f) };
        SceneObject holder = scene.CreateObject("spiceRoot");
        for (int i = 0; i < count; i++)
        {
            float a = (float)(rng.NextDouble() * MathF.Tau);
            // The square root spreads grains evenly by area. A draw of 0.25 gives half the radius,
            // and that inner disc holds a quarter of the area; without the root they would crowd
            // the centre.
            float r = radius * MathF.Sqrt((float)rng.NextDouble());
            SceneObject grain = scene.CreateObject("Grain");
            grain.Transform.SetParent(holder.Transform, false);
            grain.Transform.Position = centre + new Vector3(MathF.Cos(a) * r, 0.02f, MathF.Sin(a) * r);
            var sprite = grain.AddBehaviour<SpriteRenderer>();
            sprite.Color = colours[i % colours.Length];
            float s = 0.035f + (float)rng.NextDouble() * 0.03f;
            sprite.Size = new Vector2(s, s);
        }
    }

    /// <summary>A plain steak seared on top with grill stripes, raw underneath.</summary>
    internal static Material SandboxSteak()
    {
        // Passes null where the steak meal passes its beef texture, so the raw colour is set on
        // the material below. Each call makes a new material, and the fluid sandbox uses this one
        // too, so edits here show in both scenes.
        Material steak = MeatShader.Material("Steak", null, 0.5f, new Color(0.85f, 0.52f, 0.36f), new Color(0.45f, 0.24f, 0.14f), new Color(0.10f, 0.05f, 0.03f), 3.5f, 3.5f);
        steak.Color = new Color(0.80f, 0.32f, 0.30f);
        steak.SetFloat(MeatShader.FaceOne, 0.95f);
        return steak;
    }
}
