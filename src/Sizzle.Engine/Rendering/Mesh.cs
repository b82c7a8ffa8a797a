using System.Numerics;
using System.Runtime.InteropServices;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Rendering;

/// <summary>
/// Triangle mesh data: positions, one sub-mesh of triangles (index triples), normals, the first UV
/// set and tangents. Every change bumps <see cref="Version"/>, which is how the renderer knows to
/// upload again; the arrays are kept and reused, so refilling a mesh does not allocate once it has
/// grown to size.
/// </summary>
public sealed class Mesh
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uv = new();
    private readonly List<Vector4> tangents = new();
    private readonly List<int> triangles = new();
    private readonly List<BoneWeight> boneWeights = new();
    private readonly List<Matrix4x4> bindPoses = new();

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Bumped by every change; the GPU copy is refreshed when it differs.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; set; }

    public int VertexCount => vertices.Count;
    public int TriangleIndexCount => triangles.Count;

    public ReadOnlySpan<Vector3> Vertices => CollectionsMarshal.AsSpan(vertices);
    public ReadOnlySpan<Vector3> Normals => CollectionsMarshal.AsSpan(normals);
    public ReadOnlySpan<Vector2> UV => CollectionsMarshal.AsSpan(uv);
    public ReadOnlySpan<Vector4> Tangents => CollectionsMarshal.AsSpan(tangents);

    /// <summary>Up to four bone influences per vertex, for skinning; empty on a static mesh.</summary>
    public ReadOnlySpan<BoneWeight> BoneWeights => CollectionsMarshal.AsSpan(boneWeights);

    /// <summary>
    /// Per bone, the matrix from mesh space to that bone's space at bind time (row vectors:
    /// mesh-space point · BindPose = bone-space point).
    /// </summary>
    public ReadOnlySpan<Matrix4x4> BindPoses => CollectionsMarshal.AsSpan(bindPoses);

    /// <summary>Triangles of sub-mesh 0 as index triples.</summary>
    public ReadOnlySpan<int> Triangles => CollectionsMarshal.AsSpan(triangles);

    /// <summary>Writable view of the positions; call <see cref="MarkChanged"/> after writing.</summary>
    public Span<Vector3> VerticesForWrite => CollectionsMarshal.AsSpan(vertices);
    public Span<Vector3> NormalsForWrite => CollectionsMarshal.AsSpan(normals);

    /// <summary>Vertex and normal buffers sized to <paramref name="count"/> for a writer that fills them in place (skinning).</summary>
    internal void ResizePositionsAndNormals(int count)
    {
        CollectionsMarshal.SetCount(vertices, count);
        CollectionsMarshal.SetCount(normals, count);
    }

    /// <summary>Copies what a skinned pose does not change (triangles, UVs, tangents) when the source's version moved on.</summary>
    internal void CopyTopologyFrom(Mesh source)
    {
        Fill(uv, source.UV);
        Fill(tangents, source.Tangents);
        Fill(triangles, source.Triangles);
        boneWeights.Clear();
        bindPoses.Clear();
        Version++;
    }

    public void MarkChanged() => Version++;

    public void Clear()
    {
        vertices.Clear();
        normals.Clear();
        uv.Clear();
        tangents.Clear();
        triangles.Clear();
        boneWeights.Clear();
        bindPoses.Clear();
        Bounds = default;
        Version++;
    }

    public void SetVertices(ReadOnlySpan<Vector3> values) { Fill(vertices, values); Version++; }
    public void SetNormals(ReadOnlySpan<Vector3> values) { Fill(normals, values); Version++; }
    public void SetUV(ReadOnlySpan<Vector2> values) { Fill(uv, values); Version++; }
    public void SetTangents(ReadOnlySpan<Vector4> values) { Fill(tangents, values); Version++; }
    public void SetBoneWeights(ReadOnlySpan<BoneWeight> values) { Fill(boneWeights, values); Version++; }
    public void SetBindPoses(ReadOnlySpan<Matrix4x4> values) { Fill(bindPoses, values); Version++; }

    /// <summary>
    /// Sets the triangles; every index must name a vertex. The bounds are recalculated from the
    /// vertices, so a mesh refilled after <see cref="Clear"/> never keeps the empty box at its origin.
    /// </summary>
    public void SetTriangles(ReadOnlySpan<int> values)
    {
        if (values.Length % 3 != 0) throw new ArgumentException("Triangle indices must come in threes.", nameof(values));
        int n = vertices.Count;
        int bad = values.IndexOfAnyExceptInRange(0, n - 1);
        if (bad >= 0) throw new ArgumentOutOfRangeException(nameof(values), $"Triangle index {values[bad]} is outside the {n} vertices.");
        Fill(triangles, values);
        Bounds = Bounds.FromPoints(Vertices);
        Version++;
    }

    public void SetVertices(List<Vector3> values) => SetVertices(CollectionsMarshal.AsSpan(values));
    public void SetNormals(List<Vector3> values) => SetNormals(CollectionsMarshal.AsSpan(values));
    public void SetUV(List<Vector2> values) => SetUV(CollectionsMarshal.AsSpan(values));
    public void SetTriangles(List<int> values) => SetTriangles(CollectionsMarshal.AsSpan(values));

    private static void Fill<T>(List<T> list, ReadOnlySpan<T> values)
    {
        list.Clear();
        list.AddRange(values);
    }

    public void RecalculateBounds()
    {
        Bounds = Bounds.FromPoints(Vertices);
        Version++;
    }

    /// <summary>Smooth normals: area-weighted average of the faces around each vertex.</summary>
    public void RecalculateNormals()
    {
        int n = vertices.Count;
        CollectionsMarshal.SetCount(normals, n);
        Span<Vector3> nrm = CollectionsMarshal.AsSpan(normals);
        nrm.Clear();
        ReadOnlySpan<Vector3> v = Vertices;
        ReadOnlySpan<int> t = Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            // A front face's (b−a)×(c−a) points outwards (clockwise seen from outside, left-handed).
            Vector3 face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            nrm[a] += face;
            nrm[b] += face;
            nrm[c] += face;
        }
        for (int i = 0; i < n; i++)
        {
            Vector3 u = MathX.Unit(nrm[i]);
            nrm[i] = u == Vector3.Zero ? MathX.Up : u;
        }
        Version++;
    }

    /// <summary>Tangents along the U direction of the first UV set, w giving the bitangent's sign.</summary>
    public void RecalculateTangents() => SetTangents((tangentBuilder ??= new TangentBuilder()).Build(Vertices, Normals, UV, Triangles));

    private TangentBuilder? tangentBuilder;

    /// <summary>Copies all data of <paramref name="source"/> into this mesh.</summary>
    public void CopyFrom(Mesh source)
    {
        Fill(vertices, source.Vertices);
        Fill(normals, source.Normals);
        Fill(uv, source.UV);
        Fill(tangents, source.Tangents);
        Fill(triangles, source.Triangles);
        Fill(boneWeights, source.BoneWeights);
        Fill(bindPoses, source.BindPoses);
        Bounds = source.Bounds;
        Version++;
    }

    public Mesh Clone()
    {
        var m = new Mesh(Name);
        m.CopyFrom(this);
        return m;
    }

    /// <summary>Total area of the triangles.</summary>
    public float SurfaceArea()
    {
        ReadOnlySpan<Vector3> v = Vertices;
        ReadOnlySpan<int> t = Triangles;
        double sum = 0;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            (double x, double y, double z) = CrossD(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            sum += Math.Sqrt(x * x + y * y + z * z) * 0.5;
        }
        return (float)sum;
    }

    /// <summary>Enclosed volume of a closed mesh, positive when its faces wind outwards.</summary>
    public float SignedVolume()
    {
        ReadOnlySpan<Vector3> v = Vertices;
        ReadOnlySpan<int> t = Triangles;
        if (v.Length == 0) return 0f;
        // Tetrahedra from the first vertex rather than the origin, in double precision: a mesh far
        // from its origin would otherwise lose its volume in the rounding.
        Vector3 o = v[0];
        double sum = 0;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 a = v[t[i]] - o, b = v[t[i + 1]] - o, c = v[t[i + 2]] - o;
            // Faces whose (b−a)×(c−a) points outwards add positive volume.
            double cx = (double)b.Y * c.Z - (double)b.Z * c.Y, cy = (double)b.Z * c.X - (double)b.X * c.Z, cz = (double)b.X * c.Y - (double)b.Y * c.X;
            sum += (a.X * cx + a.Y * cy + a.Z * cz) / 6.0;
        }
        return (float)sum;
    }

    private static (double X, double Y, double Z) CrossD(Vector3 a, Vector3 b, Vector3 c)
    {
        double ux = (double)b.X - a.X, uy = (double)b.Y - a.Y, uz = (double)b.Z - a.Z;
        double vx = (double)c.X - a.X, vy = (double)c.Y - a.Y, vz = (double)c.Z - a.Z;
        return (uy * vz - uz * vy, uz * vx - ux * vz, ux * vy - uy * vx);
    }
}
