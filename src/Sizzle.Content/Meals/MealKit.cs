using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;
using Sizzle.Content.Scenes.Level.Stations;
using Zorvan.Glosary;

namespace Sizzle.Content.Meals;

/// <summary>
/// The common build of a meal template. The root carries the <see cref="Meal"/> record; its child
/// "Body" is the main rigid body with the meal's mover, drag controller, trigger and shape
/// collider, and holds the render root. A deformable meal adds a "Rig" beside the body: the
/// skinned mesh and its "Skeleton" of sub-bodies, tied in a chain by ball joints, stiffened by a
/// <see cref="MealFlex"/> and tied to the main body at the middle. The rig is not under the main body
/// on purpose: a body below a moving body would be carried twice, once by its joint and once by
/// its parent.
/// </summary>
internal static class MealKit
{
    public static readonly PhysicsMaterial MeatSurface = new("Meat", 0.8f, 0.05f);

    public static Meal Begin(Template template, Vector3 size, float bodyMass)
    {
        SceneObject root = template.Root;
        Meal meal = root.AddBehaviour<Meal>();
        root.AddBehaviour<MeatLook>().meal = meal;

        SceneObject body = template.CreateChild("Body");
        body.Tag = Glosary.mealTag;
        meal.mainBody = body.AddBehaviour<RigidBody>();
        meal.mainBody.Mass = bodyMass;
        meal.mainBody.AngularDamping = 0.8f;
        meal.mainBody.LinearDamping = 0.1f;

        BoxCollider trigger = body.AddBehaviour<BoxCollider>();
        trigger.Size = size * 1.05f;
        trigger.IsTrigger = true;
        meal.trigerCollider = trigger;

        meal.rigidBodySM = body.AddBehaviour<RigidBodySimpleMove>();
        meal.rigidBodySM.rigidBody = meal.mainBody;

        DragDrop2 drag = body.AddBehaviour<DragDrop2>();
        drag.target = meal.rigidBodySM;
        drag.hitTarget = trigger;
        // Only the grill drags the meal by its own controller: an upright plane through the grill,
        // facing the camera, so the finger lifts the meal up and down and from side to side.
        drag.dragPlane = new DragDrop2.DragPlane(GrillStation.Center, Vector3.UnitZ);
        drag.limits = new Bounds(new Vector3(0f, 1f, 0f), new Vector3(4f, 3f, 4f));
        meal.dragDrop = drag;

        SceneObject renderRoot = template.CreateChild("RenderRoot", body);
        meal.renderRoot = renderRoot.Transform;
        meal.spiceRootAlternative = template.CreateChild("Spice holder", renderRoot).Transform;

        meal.throwForceFactor = 1f;
        // The higher the meal already is above the grill, the gentler the next throw.
        meal.throwHeightLimit = AnimationCurve.EaseInOut(0f, 1f, 1f, 0.25f);
        meal.plateOffset = new Vector3(0f, 0.12f, 0f);
        meal.knifeCutLimitsOffset = 0.1f;
        meal.knifeCutLimitsCenterOffset = 0f;
        return meal;
    }

    /// <summary>The collider that stands for the meal's shape: a trigger hull of the mesh, moving with the main body.</summary>
    public static void ShapeCollider(Template template, Meal meal, Mesh mesh)
    {
        SceneObject holder = template.CreateChild("Shape", meal.mainBody!.SceneObject);
        holder.Tag = Glosary.mealTag;
        MeshCollider shape = holder.AddBehaviour<MeshCollider>();
        shape.Convex = true;
        shape.Mesh = mesh;
        shape.IsTrigger = true;
        meal.meshCollider = shape;
    }

    /// <summary>
    /// A skinned mesh on a chain of sub-bodies at <paramref name="bones"/> (in the mesh's space).
    /// Every other bone from the first is solid, the ones between are triggers, so neighbours never
    /// collide with each other while the ends and the middle still rest on what is below.
    /// </summary>
    public static void SkinnedChain(Template template, Meal meal, Mesh mesh, Material material, Vector3[] bones,
        Func<SceneObject, bool, Collider> boneCollider, float massPerBone, float stiffness, float damping)
    {
        SceneObject rig = template.CreateChild("Rig");
        SceneObject skinObject = template.CreateChild("Skin", rig);
        SkinnedMeshRenderer skin = skinObject.AddBehaviour<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.SharedMaterial = material;

        SceneObject skeleton = template.CreateChild("Skeleton", rig);
        var bodies = new RigidBody[bones.Length];
        var boneTransforms = new Transform?[bones.Length];
        var colliders = new List<Collider>();
        float spacing = bones.Length > 1 ? bones[1].X - bones[0].X : 0f;
        for (int i = 0; i < bones.Length; i++)
        {
            SceneObject bone = template.CreateChild("Bone " + i, skeleton);
            bone.Tag = Glosary.mealTag;
            bone.Transform.LocalPosition = bones[i];
            Collider c = boneCollider(bone, i % 2 == 0 || i == bones.Length - 1);
            c.Material = MeatSurface;
            colliders.Add(c);
            RigidBody body = bone.AddBehaviour<RigidBody>();
            body.Mass = massPerBone;
            body.LinearDamping = 0.4f;
            body.AngularDamping = 2f;
            bodies[i] = body;
            boneTransforms[i] = bone.Transform;
            if (i > 0)
            {
                BallSocketJoint joint = bodies[i - 1].SceneObject.AddBehaviour<BallSocketJoint>();
                joint.Anchor = new Vector3(spacing * 0.5f, 0f, 0f);
                joint.ConnectedBody = body;
            }
        }
        skin.Bones = boneTransforms;

        MealFlex flex = skeleton.AddBehaviour<MealFlex>();
        flex.bodies = bodies;
        flex.stiffness = stiffness;
        flex.damping = damping;

        // The main body rides at the middle of the chain; moving it moves the meal.
        FixedJoint hold = meal.mainBody!.SceneObject.AddBehaviour<FixedJoint>();
        hold.ConnectedBody = bodies[bones.Length / 2];

        meal.skinnedMesh = skin;
        meal.subBodies = bodies;
        meal.bodyColliders = colliders.ToArray();
    }

    /// <summary>
    /// A flat skinned piece (a steak, a fillet, a chop) on a chain of <paramref name="boneCount"/>
    /// sub-bodies with box colliders: the solid ones as long as their share of the piece, the
    /// triggers between them short, so the piece lies flat and bends between them.
    /// </summary>
    public static void SlabChain(Template template, Meal meal, Mesh mesh, Material material, Vector3 size, int boneCount,
        float massPerBone, float stiffness, float damping)
    {
        Vector3[] bones = MealMeshes.ChainPositions(size.X, boneCount);
        float spacing = size.X / boneCount;
        SkinnedChain(template, meal, mesh, material, bones, (bone, solid) =>
        {
            BoxCollider box = bone.AddBehaviour<BoxCollider>();
            box.Size = new Vector3(spacing * (solid ? 0.98f : 0.5f), size.Y, size.Z * 0.85f);
            box.IsTrigger = !solid;
            return box;
        }, massPerBone, stiffness, damping);
        ShapeCollider(template, meal, mesh);
    }

    /// <summary>One solid box on the main body that a static meal rests on, slightly inside its mesh's outline.</summary>
    public static void SolidBox(Meal meal, Vector3 size)
    {
        BoxCollider box = meal.mainBody!.SceneObject.AddBehaviour<BoxCollider>();
        box.Size = size;
        box.Material = MeatSurface;
        meal.bodyColliders = new Collider[] { box };
        meal.subBodies = Array.Empty<RigidBody>();
    }

    /// <summary>A static visible mesh under the render root, its own convex collider the meal's shape, on the "MeshCollider" layer.</summary>
    public static MeshRenderer StaticMesh(Template template, Meal meal, Mesh mesh, Material material)
    {
        SceneObject visual = template.CreateChild("Mesh", meal.renderRoot!.SceneObject);
        visual.Layer = PhysicsLayers.MeshCollider;
        visual.Tag = Glosary.mealTag;
        visual.AddBehaviour<MeshFilter>().SharedMesh = mesh;
        MeshRenderer renderer = visual.AddBehaviour<MeshRenderer>();
        renderer.SharedMaterial = material;
        MeshCollider shape = visual.AddBehaviour<MeshCollider>();
        shape.Convex = true;
        shape.Mesh = mesh;
        shape.IsTrigger = true;
        meal.meshCollider = shape;
        meal.bakedMesh = renderer;
        return renderer;
    }

    /// <summary>
    /// Reserves the top of the meal's texture for its inside: the mesh's own UVs are squeezed into
    /// the bottom <paramref name="skinShare"/> of the picture, and the meal's <see cref="MealInterior"/>
    /// names the rest, into which the cutting step maps every cut face. Pair it with a texture made
    /// by <see cref="MealTextures.Atlas"/> with the same share.
    /// </summary>
    public static void Interior(Meal meal, Mesh mesh, float skinShare)
    {
        var uv = new Vector2[mesh.VertexCount];
        ReadOnlySpan<Vector2> source = mesh.UV;
        for (int i = 0; i < uv.Length; i++) uv[i] = new Vector2(source[i].X, Math.Clamp(source[i].Y, 0f, 1f) * skinShare);
        mesh.SetUV(uv);
        mesh.RecalculateTangents();
        MealInterior interior = meal.SceneObject.AddBehaviour<MealInterior>();
        interior.uvMin = new Vector2(0f, skinShare);
        interior.uvMax = Vector2.One;
    }
}
