using Sizzle.Engine.Rendering;

namespace Zorvan.Tools;

/// <summary>Turns a skinned mesh's current pose into a separate static object over the same box.</summary>
public static class BakeMesh
{
    /// <summary>
    /// A new root object "baked" + the source's name, carrying the pose as a static mesh at the
    /// source's world scale, with the source's material, moved so that its box coincides with
    /// the source's. The source is not touched and keeps rendering; the rotation is not copied.
    /// </summary>
    public static MeshRenderer Bake(SkinnedMeshRenderer source)
    {
        Bounds sourceBounds = source.Bounds;
        string name = "baked" + source.SceneObject.Name;
        var baked = source.SceneObject.Scene is { } scene ? new SceneObject(name, scene) : new SceneObject(name);
        baked.Transform.LocalScale = source.Transform.LossyScale;
        baked.Transform.Position = sourceBounds.Center;

        MeshFilter filter = baked.AddBehaviour<MeshFilter>();
        Mesh mesh = filter.Mesh;
        source.BakeMesh(mesh);

        MeshRenderer renderer = baked.AddBehaviour<MeshRenderer>();
        // The shared material: asking the source for its own copy would change the source.
        renderer.SharedMaterial = source.SharedMaterial;

        mesh.RecalculateBounds();
        baked.Transform.Position += sourceBounds.Center - renderer.Bounds.Center;
        return renderer;
    }
}
