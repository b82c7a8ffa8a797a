using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Sizzle.Engine.Slicing;

/// <summary>
/// Fills a part's lists through spans over their own storage: a slice writes tens of thousands of
/// vertices and indices, and adding them one by one through the lists costs more than the cut.
/// The lists are opened to their full capacity, grown by doubling when a write would not fit, and
/// cut back to what was written by <see cref="Close"/>.
/// </summary>
internal ref struct PartWriter
{
    private readonly SlicePart part;
    private Span<Vector3> positions;
    private Span<Vector3> normals;
    private Span<Vector2> uvs;
    private Span<Vector4> tangents;
    private Span<int> indices;
    private double area;

    private readonly bool withTangents;

    /// <summary>Opens <paramref name="part"/> for writing; its tangents are kept only <paramref name="withTangents"/>.</summary>
    public PartWriter(SlicePart part, bool withTangents)
    {
        this.part = part;
        this.withTangents = withTangents;
        part.Clear();
        OpenVertices(Math.Max(part.Vertices.Capacity, 64));
        OpenIndices(Math.Max(part.Triangles.Capacity, 192));
    }

    /// <summary>
    /// Opens <paramref name="part"/> again where another writer left it, with room for this many
    /// vertices and indices already made: a writer that runs beside passes writing other ranges of
    /// the same lists, which must not move, so it never grows them.
    /// </summary>
    public PartWriter(SlicePart part, bool withTangents, int vertexCount, int indexCount)
    {
        this.part = part;
        this.withTangents = withTangents;
        fixedRoom = true;
        positions = CollectionsMarshal.AsSpan(part.Vertices);
        normals = CollectionsMarshal.AsSpan(part.Normals);
        uvs = CollectionsMarshal.AsSpan(part.UV);
        tangents = CollectionsMarshal.AsSpan(part.Tangents);
        indices = CollectionsMarshal.AsSpan(part.Triangles);
        VertexCount = vertexCount;
        IndexCount = indexCount;
    }

    private readonly bool fixedRoom;

    public int VertexCount { get; set; }
    public int IndexCount { get; set; }
    public readonly double Area => area;

    // The open storage, for passes that write runs of vertices or triangles themselves after a
    // Reserve, then move the counts on. A Reserve may move them, so they are read again after one.
    public readonly Span<Vector3> Positions => positions;
    public readonly Span<Vector3> Normals => normals;
    public readonly Span<Vector2> UVs => uvs;
    public readonly Span<Vector4> Tangents => tangents;
    public readonly Span<int> Indices => indices;

    /// <summary>Adds the area of triangles written straight into <see cref="Indices"/>.</summary>
    public void AddArea(double value) => area += value;

    /// <summary>Makes room for this many more vertices and indices.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Reserve(int vertices, int indexCount)
    {
        // The count may already run past the storage when vertices were numbered before they are written.
        if (VertexCount + vertices > positions.Length) Grow(ref this, true, Math.Max(positions.Length * 2, VertexCount + vertices));
        if (IndexCount + indexCount > indices.Length) Grow(ref this, false, Math.Max(indices.Length * 2, IndexCount + indexCount));
    }

    private static void Grow(ref PartWriter writer, bool vertices, int room)
    {
        if (writer.fixedRoom) throw new InvalidOperationException("a part writer beside other passes ran out of the room made for it");
        if (vertices) writer.OpenVertices(room);
        else writer.OpenIndices(room);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Vector4 tangent)
    {
        int k = VertexCount++;
        positions[k] = position;
        normals[k] = normal;
        uvs[k] = uv;
        tangents[k] = tangent;
        return k;
    }

    /// <summary>Adds a triangle of vertex indices; its corner positions count it into the part's area.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void AddTriangle(int a, int b, int c, Vector3 pa, Vector3 pb, Vector3 pc)
    {
        int k = IndexCount;
        indices[k] = a;
        indices[k + 1] = b;
        indices[k + 2] = c;
        IndexCount = k + 3;
        area += TriangleArea(pb - pa, pc - pa);
    }

    // In double precision: for meshes a few billion units across the squared lengths overflow a float.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double TriangleArea(Vector3 u, Vector3 v)
    {
        double x = (double)u.Y * v.Z - (double)u.Z * v.Y;
        double y = (double)u.Z * v.X - (double)u.X * v.Z;
        double z = (double)u.X * v.Y - (double)u.Y * v.X;
        return Math.Sqrt(x * x + y * y + z * z) * 0.5;
    }

    /// <summary>Where the next triangle's first index will go.</summary>
    public readonly int NextTriangleIndex => IndexCount;

    public readonly void Close(float cutFaceArea, int cutFaceStart)
    {
        CollectionsMarshal.SetCount(part.Vertices, VertexCount);
        CollectionsMarshal.SetCount(part.Normals, VertexCount);
        CollectionsMarshal.SetCount(part.UV, VertexCount);
        CollectionsMarshal.SetCount(part.Tangents, withTangents ? VertexCount : 0);
        CollectionsMarshal.SetCount(part.Triangles, IndexCount);
        part.Area = (float)area;
        part.CutFaceArea = cutFaceArea;
        part.CutFaceStart = cutFaceStart;
    }

    // Setting the count within the capacity neither allocates nor clears; beyond it, the list grows
    // and keeps what was written, since the count always covers it.
    private void OpenVertices(int room)
    {
        CollectionsMarshal.SetCount(part.Vertices, room);
        CollectionsMarshal.SetCount(part.Normals, room);
        CollectionsMarshal.SetCount(part.UV, room);
        CollectionsMarshal.SetCount(part.Tangents, room);
        positions = CollectionsMarshal.AsSpan(part.Vertices);
        normals = CollectionsMarshal.AsSpan(part.Normals);
        uvs = CollectionsMarshal.AsSpan(part.UV);
        tangents = CollectionsMarshal.AsSpan(part.Tangents);
    }

    private void OpenIndices(int room)
    {
        CollectionsMarshal.SetCount(part.Triangles, room);
        indices = CollectionsMarshal.AsSpan(part.Triangles);
    }
}
