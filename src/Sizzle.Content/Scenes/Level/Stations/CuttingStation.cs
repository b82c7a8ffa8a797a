using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Rendering.MeshBuilding;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Scenes.Level.Stations;

/// <summary>
/// The cutting station of the level scene: a white plate left of the board, a chef's knife waiting
/// out of sight, the camera pose looking down at the plate, low walls that keep things on the
/// counter until the cutting starts, and the cutting step.
/// </summary>
public static class CuttingStation
{
    public const string StepName = "StepCut";
    public const string KnifeName = "Knife";
    /// <summary>The plate's object; the interface has "Plate"s of its own (its panels' backs), so the name says which plate.</summary>
    public const string PlateName = "Dinner plate";
    public const float PlateRadius = 1.2f, PlateWell = 0.05f;

    /// <summary>
    /// Where the knife's heel sits in front of the meal: the drag plane is this far nearer the camera
    /// than the plate's middle. The probe ray starts in the middle of the knife's collider and runs
    /// along the blade; a ray that starts inside a piece does not see it, so the collider covers only
    /// the heel's part of the blade, which must stay in front of every meal while the rest reaches
    /// over it. The deepest meal, the steak, reaches about 0.72 in front of the plate's middle.
    /// </summary>
    public const float KnifePlaneOffset = 1.05f;

    /// <summary>Length of the blade's part that the knife's collider covers, from the heel.</summary>
    public const float ColliderLength = 0.4f;

    /// <summary>How far the edge is below the knife's own point (the heel of the blade, at mid-height).</summary>
    public const float EdgeBelowHeel = CuttingProps.BladeHeight * 0.5f;

    /// <summary>
    /// Lowest height of the knife's point: the edge may go a little into the plate, so that the
    /// goal mover, slowing as it nears its goal, still brings it down through the meal's bottom briskly.
    /// </summary>
    public const float KnifeLowest = EdgeBelowHeel - 0.1f;

    // Far enough back that the whole plate fits across the portrait view.
    public static readonly Vector3 CameraOffset = new(0f, 3.9f, -3.6f);
    public static readonly Vector3 CameraLookOffset = new(0f, 0.15f, 0.2f);

    /// <summary>How far the last cut tips the end pieces outwards, so the slices fan open and show their inside.</summary>
    public const float PlatingLean = 13f;

    /// <summary>Builds the station into <paramref name="scene"/> and returns its step.</summary>
    public static LevelStep Build(Scene scene, LevelStation station)
    {
        Vector3 plateAt = LevelStation.PlateBase;
        SceneObject plate = BuildPlate(scene, plateAt);
        DragDrop2 knife = BuildKnife(scene, plateAt);

        SceneObject view = scene.CreateObject("CutCameraTarget");
        view.Transform.Position = plateAt + CameraOffset;
        view.Transform.LookAt(plateAt + CameraLookOffset);

        LevelStepCut step = scene.CreateObject(StepName).AddBehaviour<LevelStepCut>();
        step.cuts = 4;
        step.platingLean = PlatingLean;
        step.knife = knife;
        step.plate = plate;
        step.bounds = BuildBounds(scene, plateAt);
        step.targetMask = LayerMask.GetMask(LevelStepCut.MeshColliderLayerName);
        step.cameraTarget = view.Transform;
        return step;
    }

    private static SceneObject BuildPlate(Scene scene, Vector3 at)
    {
        var china = new Material("Plate", new Color(0.97f, 0.97f, 0.95f));
        china.SetFloat(Material.Glossiness, 0.85f);
        SceneObject plate = scene.CreateObject(PlateName);
        plate.Transform.Position = at;
        plate.AddBehaviour<MeshFilter>().SharedMesh = CuttingProps.Plate(PlateRadius, PlateWell);
        plate.AddBehaviour<MeshRenderer>().SharedMaterial = china;
        // The food rests on a disc as wide as the drawn plate, its top at the well: a box as wide
        // would stand out past the rim at its corners, one inside the rim lets the ends of a long
        // meal droop over its edges while the plate is drawn under them.
        MeshCollider top = plate.AddBehaviour<MeshCollider>();
        top.Convex = true;
        top.Mesh = CuttingProps.Disc(PlateRadius, PlateWell);
        return plate;
    }

    /// <summary>
    /// The knife lies ready up and to the left, out of the earlier steps' view. Its drag plane is
    /// upright and faces the camera, in front of the plate, so the blade stays over the meal at
    /// every height; its limits let the edge sink to the plate, a full meal height below any meal's top.
    /// </summary>
    private static DragDrop2 BuildKnife(Scene scene, Vector3 plateAt)
    {
        SceneObject knife = scene.CreateObject(KnifeName);
        knife.Transform.Position = plateAt + new Vector3(-1.6f, 1.6f, -KnifePlaneOffset);

        var steel = new Material("Knife steel", new Color(0.80f, 0.82f, 0.86f));
        steel.SetFloat(Material.Glossiness, 0.95f);
        var wood = new Material("Knife handle", new Color(0.42f, 0.24f, 0.13f)) { MainTexture = KitchenTextures.Board() };
        wood.SetFloat(Material.Glossiness, 0.35f);
        var brass = new Material("Knife rivet", new Color(0.86f, 0.74f, 0.42f));
        brass.SetFloat(Material.Glossiness, 0.9f);

        Part(scene, knife, "Blade", CuttingProps.Blade(), steel, Vector3.Zero, Vector3.Zero);
        Part(scene, knife, "Bolster", MeshBuilders.Box(new Vector3(0.06f, 0.2f, 0.06f)), steel, new Vector3(0f, 0.06f, -0.03f), Vector3.Zero);
        Part(scene, knife, "Handle", MeshBuilders.Capsule(0.075f, 0.42f, 6, 1, 20), wood, new Vector3(0f, 0.08f, -0.33f), new Vector3(90f, 0f, 0f))
            .Transform.LocalScale = new Vector3(0.75f, 1f, 1.15f);
        foreach (float z in new[] { -0.16f, -0.33f, -0.5f })
            Part(scene, knife, "Rivet", MeshBuilders.Cylinder(0.022f, 0.115f, 12), brass, new Vector3(0f, 0.08f, z), new Vector3(0f, 0f, 90f));

        RigidBody body = knife.AddBehaviour<RigidBody>();
        body.Mass = 0.3f;
        body.UseGravity = false;
        body.AngularDamping = 1f;
        BoxCollider blade = knife.AddBehaviour<BoxCollider>();
        blade.Size = new Vector3(CuttingProps.BladeThickness, CuttingProps.BladeHeight, ColliderLength);
        blade.Center = new Vector3(0f, 0f, ColliderLength * 0.5f);

        RigidBodySimpleMove mover = knife.AddBehaviour<RigidBodySimpleMove>();
        mover.rigidBody = body;
        mover.dragRotation = 0.5f;

        DragDrop2 drag = knife.AddBehaviour<DragDrop2>();
        drag.target = mover;
        drag.hitTarget = blade;
        drag.enableInput = false;
        drag.dragMove = 3f;
        drag.dragRotation = 0.5f;
        drag.gravityOnGrab = false;
        drag.gravityOnRelease = false;
        drag.dragPlane = new DragDrop2.DragPlane(plateAt + new Vector3(0f, 0f, -KnifePlaneOffset), new Vector3(0f, 0f, -1f));
        drag.limits = Bounds.FromMinMax(plateAt + new Vector3(-2f, KnifeLowest, -KnifePlaneOffset - 0.5f), plateAt + new Vector3(2f, 2.6f, -KnifePlaneOffset + 0.5f));
        return drag;
    }

    private static SceneObject Part(Scene scene, SceneObject knife, string name, Mesh mesh, Material material, Vector3 at, Vector3 euler)
    {
        SceneObject part = scene.CreateObject(name);
        part.Transform.SetParent(knife.Transform, false);
        part.Transform.LocalPosition = at;
        part.Transform.LocalEulerAngles = euler;
        part.AddBehaviour<MeshFilter>().SharedMesh = mesh;
        part.AddBehaviour<MeshRenderer>().SharedMaterial = material;
        return part;
    }

    /// <summary>Low invisible walls round the plate, so nothing rolls off it before the cutting; the step switches them off.</summary>
    private static SceneObject BuildBounds(Scene scene, Vector3 plateAt)
    {
        SceneObject bounds = scene.CreateObject("CutBounds");
        bounds.Transform.Position = plateAt;
        float r = PlateRadius + 0.1f;
        foreach ((Vector3 centre, Vector3 size) in new[]
        {
            (new Vector3(r, 0.15f, 0f), new Vector3(0.05f, 0.3f, 2f * r)), (new Vector3(-r, 0.15f, 0f), new Vector3(0.05f, 0.3f, 2f * r)),
            (new Vector3(0f, 0.15f, r), new Vector3(2f * r, 0.3f, 0.05f)), (new Vector3(0f, 0.15f, -r), new Vector3(2f * r, 0.3f, 0.05f)),
        })
        {
            BoxCollider wall = bounds.AddBehaviour<BoxCollider>();
            wall.Center = centre;
            wall.Size = size;
        }
        return bounds;
    }
}
