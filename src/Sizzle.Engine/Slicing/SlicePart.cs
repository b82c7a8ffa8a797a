using System.Numerics;
using System.Runtime.InteropServices;
using Sizzle.Engine.Rendering;

namespace Sizzle.Engine.Slicing;

/// <summary>
/// One side of a slice: a triangle mesh in the sliced mesh's own space, with its cut face already
/// closed. The lists belong to the slicer and are refilled by its next successful slice, so read
/// or copy them before slicing again.
/// </summary>
public sealed class SlicePart
{
    internal SlicePart(int initialCapacity)
    {
        Vertices = new List<Vector3>(initialCapacity);
        Normals = new List<Vector3>(initialCapacity);
        UV = new List<Vector2>(initialCapacity);
        Tangents = new List<Vector4>(initialCapacity);
        Triangles = new List<int>(initialCapacity * 3);
    }

    public List<Vector3> Vertices { get; }
    public List<Vector3> Normals { get; }
    public List<Vector2> UV { get; }

    /// <summary>
    /// Tangents along U with the bitangent's sign in w, carried over from the sliced mesh: those of
    /// its vertices as they were, blended where an edge is cut, and the cut face's along its own U.
    /// Empty when the sliced mesh had none.
    /// </summary>
    public List<Vector4> Tangents { get; }

    /// <summary>Index triples, wound like the sliced mesh: a front face's (b−a)×(c−a) points outwards.</summary>
    public List<int> Triangles { get; }

    /// <summary>Total surface area, cut face included.</summary>
    public float Area { get; internal set; }

    /// <summary>
    /// Where the cut face starts in <see cref="Triangles"/>: its triangles run from this index to the
    /// end, so a renderer can give the inside of the food a material of its own.
    /// </summary>
    public int CutFaceStart { get; internal set; }

    /// <summary>Area of the cut face alone.</summary>
    public float CutFaceArea { get; internal set; }

    /// <summary>
    /// Replaces the content of <paramref name="mesh"/> with this part and recalculates its bounds;
    /// its tangents are the part's, or recalculated when the sliced mesh had none. The mesh reuses
    /// its own storage, so nothing is allocated once it has grown to size.
    /// </summary>
    public void CopyTo(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Clear();
        mesh.SetVertices(Vertices);
        mesh.SetTriangles(Triangles);
        mesh.SetNormals(Normals);
        mesh.SetUV(UV);
        // Setting the triangles has already fitted the bounds to the vertices.
        if (Tangents.Count == Vertices.Count) mesh.SetTangents(CollectionsMarshal.AsSpan(Tangents));
        else mesh.SetTangents(tangents.Build(mesh.Vertices, mesh.Normals, mesh.UV, mesh.Triangles));
    }

    private readonly TangentBuilder tangents = new();

    internal void Clear()
    {
        Vertices.Clear();
        Normals.Clear();
        UV.Clear();
        Tangents.Clear();
        Triangles.Clear();
        Area = 0f;
        CutFaceArea = 0f;
        CutFaceStart = 0;
    }
}
