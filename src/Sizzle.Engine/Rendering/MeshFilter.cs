using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Rendering;

/// <summary>
/// Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.
/// <see cref="Mesh"/> hands out this filter's own copy (made on first access when the mesh is
/// shared), so that code reshaping one object's mesh never reshapes another's;
/// <see cref="SharedMesh"/> reads and writes without copying.
/// </summary>
public sealed class MeshFilter : Behaviour
{
    private Mesh? mesh;
    [RuntimeState] private bool ownsMesh;

    public Mesh? SharedMesh
    {
        get => mesh;
        set
        {
            mesh = value;
            ownsMesh = false;
        }
    }

    public Mesh Mesh
    {
        get
        {
            if (mesh is null)
            {
                mesh = new Mesh(Name);
                ownsMesh = true;
            }
            else if (!ownsMesh)
            {
                mesh = mesh.Clone();
                ownsMesh = true;
            }
            return mesh;
        }
        set
        {
            mesh = value;
            ownsMesh = true;
        }
    }
}
