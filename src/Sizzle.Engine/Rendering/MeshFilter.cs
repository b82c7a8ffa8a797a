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
    // The mesh this filter copied for itself; copies of the object start without one.
    [RuntimeState] private Mesh? ownMesh;

    public Mesh? SharedMesh
    {
        get => mesh;
        set
        {
            mesh = value;
            ownMesh = null;
        }
    }

    public Mesh Mesh
    {
        get
        {
            if (mesh is null || !ReferenceEquals(mesh, ownMesh))
            {
                mesh = mesh is null ? new Mesh(Name) : mesh.Clone();
                ownMesh = mesh;
            }
            return mesh;
        }
        set
        {
            mesh = value;
            ownMesh = value;
        }
    }
}
