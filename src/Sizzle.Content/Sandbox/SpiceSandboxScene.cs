using System.Numerics;
using Sizzle.Content.Scenes;
using Sizzle.Content.Scenes.Level.Stations;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Rendering.MeshBuilding;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Sandbox;

/// <summary>
/// Hand seasoning on its own: a pepper mill standing at the left of a table and a steak on a plate
/// that keeps the spice landing on it. Press the mill to pick it up; it glides over the steak and
/// follows the finger sideways, sprinkling pepper, until the finger lifts and it goes home.
/// </summary>
public static class SpiceSandboxScene
{
    public const string Name = "SpiceSandbox";

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        SandboxSet.Stage(new Vector3(0f, 3.4f, -3.2f), new Vector3(0f, 0.3f, 0.2f)).Build(scene);

        SandboxSet.Table(scene, new Vector3(6f, 0.3f, 6f), new Vector3(0f, -0.15f, 0.8f));
        SceneObject plate = SandboxSet.Plate(scene, 1.05f, 0.06f, new Vector3(0f, 0.03f, 0.1f));
        plate.AddBehaviour<BoxCollider>().Size = new Vector3(1.5f, 0.06f, 1.5f);

        // The steak keeps the grains: a spice target on its own collider, on the layer the mill looks for.
        var steakMaterial = new Material("Steak", new Color(0.52f, 0.27f, 0.16f));
        SceneObject steak = Solids.Make(scene, "Steak", MeshBuilders.Sphere(0.5f, 24, 32), steakMaterial, new Vector3(0f, 0.2f, 0.1f));
        steak.Transform.LocalScale = new Vector3(1.25f, 0.32f, 0.85f);
        steak.Layer = PhysicsLayers.MeshCollider;
        var hull = steak.AddBehaviour<MeshCollider>();
        hull.Convex = true;
        hull.Mesh = steak.GetBehaviour<MeshFilter>()!.SharedMesh;
        steak.AddBehaviour<SpiceTarget>();

        // The mill's home is its holder; the visible mill is the holder's child and carries the collider a press must hit.
        SceneObject home = scene.CreateObject("Pepper mill home");
        home.Transform.Position = new Vector3(-1.6f, SpicePot.Height * 0.5f, 0.6f);
        SceneObject mill = scene.CreateObject("Pepper mill");
        mill.Transform.SetParent(home.Transform, false);
        SceneObject model = scene.CreateObject("Model");
        model.Transform.SetParent(mill.Transform, false);
        model.Transform.LocalScale = new Vector3(SpicePot.ModelScale);
        SpicePot.BuildModel(scene, model, SpicePotKind.Pepper);
        CapsuleCollider grip = mill.AddBehaviour<CapsuleCollider>();
        grip.Radius = 0.17f;
        grip.Height = SpicePot.Height;
        grip.IsTrigger = true;

        SceneObject target = scene.CreateObject("Over the steak");
        target.Transform.Position = new Vector3(0f, 1.1f, 0.1f);

        Template grain = SpiceGrain.Build();
        grain.Root.GetBehaviour<SpriteRenderer>()!.Color = new Color(0.12f, 0.09f, 0.07f);

        PepperPot pot = scene.CreateObject("Pepper pot").AddBehaviour<PepperPot>();
        pot.pepperPot = mill;
        pot.spice = grain;
        pot.targetCenter = target.Transform;
        pot.movementRange = 0.6f;
        pot.smoothness = 6f;
        pot.mask = new LayerMask(1 << PhysicsLayers.MeshCollider);
        pot.SceneObject.AddBehaviour<PepperPotSwitch>().pot = pot;
    }
}
