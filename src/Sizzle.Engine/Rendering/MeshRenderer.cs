using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    public MeshFilter? Filter => filter is not null && !filter.IsDestroyed ? filter : filter = SceneObject?.GetBehaviour<MeshFilter>();

    public Mesh? DrawnMesh => Filter?.SharedMesh;

    public override Bounds Bounds
    {
        get
        {
            Mesh? m = DrawnMesh;
            if (m is null) return new Bounds(Transform.Position, default);
            return m.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }
}
