using System.Numerics;
using Sizzle.Content.Scenes;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Rendering.MeshBuilding;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Sandbox;

/// <summary>What the sandbox scenes share: their camera and light, a wooden table, a tiled back wall and a china plate.</summary>
internal static class SandboxSet
{
    /// <summary>The sandboxes' camera at <paramref name="camera"/> looking at <paramref name="lookAt"/>, under a high sun from the front left.</summary>
    public static Stage Stage(Vector3 camera, Vector3 lookAt) => new()
    {
        CameraPosition = camera,
        LookAt = lookAt,
        SunAngles = new Vector3(50f, -30f, 0f),
        ShadowStrength = 0.85f,
        Ambient = new Color(0.36f, 0.36f, 0.42f),
    };

    /// <summary>A wooden table top of <paramref name="size"/>, solid to bodies.</summary>
    public static SceneObject Table(Scene scene, Vector3 size, Vector3 position)
    {
        var wood = new Material("Table wood", Color.White) { MainTexture = SandboxTextures.Wood(new Color(0.62f, 0.42f, 0.25f), new Color(0.50f, 0.32f, 0.18f)) };
        wood.SetFloat(Material.Glossiness, 0.1f);
        SceneObject table = Solids.Make(scene, "Table", MeshBuilders.Box(size), wood, position);
        table.AddBehaviour<BoxCollider>().Size = size;
        return table;
    }

    /// <summary>A wide wall of pale tiles behind the table, drawn only.</summary>
    public static SceneObject BackWall(Scene scene, Vector3 position)
    {
        var wall = new Material("Wall", Color.White) { MainTexture = SandboxTextures.Tiles(new Color(0.93f, 0.92f, 0.86f), new Color(0.86f, 0.90f, 0.88f)) };
        return Solids.Make(scene, "Back wall", MeshBuilders.Box(new Vector3(30f, 12f, 0.2f)), wall, position);
    }

    /// <summary>A glossy white plate of <paramref name="radius"/> and <paramref name="height"/>, drawn only: each scene gives it the collider it needs.</summary>
    public static SceneObject Plate(Scene scene, float radius, float height, Vector3 position)
    {
        var china = new Material("Plate", new Color(0.96f, 0.96f, 0.94f));
        china.SetFloat(Material.Glossiness, 0.6f);
        return Solids.Make(scene, "Plate", MeshBuilders.Cylinder(radius, height, 48), china, position);
    }
}
