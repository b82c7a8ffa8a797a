using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Scenes;

/// <summary>The plainest authored object: a mesh drawn in a material at a place, with nothing else on it yet.</summary>
public static class Solids
{
    public static SceneObject Make(Scene scene, string name, Mesh mesh, Material material, Vector3 position)
    {
        SceneObject o = scene.CreateObject(name);
        o.Transform.Position = position;
        o.AddBehaviour<MeshFilter>().SharedMesh = mesh;
        o.AddBehaviour<MeshRenderer>().SharedMaterial = material;
        return o;
    }
}
