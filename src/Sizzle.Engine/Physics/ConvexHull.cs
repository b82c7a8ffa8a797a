using System.Numerics;

namespace Sizzle.Engine.Physics;

/// <summary>
/// A closed convex polyhedron: its corner points and triangles (index triples) wound so that
/// (b − a) × (c − a) points outwards, as the engine's meshes are. Only a <see cref="ConvexHullKind.Solid"/>
/// hull has triangles.
/// </summary>
public sealed class ConvexHull
{
    internal ConvexHull(ConvexHullKind kind, Vector3[] vertices, int[] triangles)
    {
        Kind = kind;
        Vertices = vertices;
        Triangles = triangles;
        vertexArray = vertices;
        triangleArray = triangles;
    }

    private readonly Vector3[] vertexArray;
    private readonly int[] triangleArray;

    internal ReadOnlySpan<Vector3> VertexSpan => vertexArray;
    internal ReadOnlySpan<int> TriangleSpan => triangleArray;

    public ConvexHullKind Kind { get; }

    public IReadOnlyList<Vector3> Vertices { get; }

    public IReadOnlyList<int> Triangles { get; }

    public int TriangleCount => Triangles.Count / 3;

    /// <summary>Enclosed volume and its centroid (by signed tetrahedra from the origin).</summary>
    public float Volume(out Vector3 centroid) => VolumeOf(vertexArray, triangleArray, out centroid);

    /// <summary>Signed volume and centroid of a closed surface given by corners and triangles.</summary>
    internal static float VolumeOf(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, out Vector3 centroid)
    {
        double vol = 0, cx = 0, cy = 0, cz = 0;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            Vector3 a = vertices[triangles[i]], b = vertices[triangles[i + 1]], c = vertices[triangles[i + 2]];
            double v = Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
            vol += v;
            Vector3 s = a + b + c;
            cx += v * s.X / 4.0;
            cy += v * s.Y / 4.0;
            cz += v * s.Z / 4.0;
        }
        if (Math.Abs(vol) < 1e-18)
        {
            centroid = Vector3.Zero;
            foreach (Vector3 p in vertices) centroid += p;
            if (vertices.Length > 0) centroid /= vertices.Length;
            return 0f;
        }
        centroid = new Vector3((float)(cx / vol), (float)(cy / vol), (float)(cz / vol));
        return (float)vol;
    }
}
