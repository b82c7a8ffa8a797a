using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;

namespace Sizzle.Engine.Fluids;

/// <summary>
/// A convex solid kept as the planes of its faces (normals outwards). The distance is the largest
/// plane distance: exact inside and on the faces, a little short near edges and corners outside,
/// which only rounds those off by less than a particle.
/// </summary>
public sealed class FluidConvexShape : FluidShape
{
    // Normals closer than this (about 8°) are merged, which keeps a finely tessellated hull
    // down to a few dozen planes while moving its surface by a small fraction of its size.
    private const float MergeCos = 0.99f;
    private const int MaxPlanes = 64;

    private readonly Plane[] planes;
    private readonly float boundingRadius;
    private readonly Bounds localBounds;

    public FluidConvexShape(ReadOnlySpan<Plane> planes)
    {
        if (planes.Length < 4) throw new ArgumentException("A closed convex solid needs at least four planes.", nameof(planes));
        this.planes = planes.ToArray();
        for (int i = 0; i < this.planes.Length; i++)
        {
            Plane plane = this.planes[i];
            float length = plane.Normal.Length();
            if (!(length > 1e-12f) || !float.IsFinite(length) || !float.IsFinite(plane.D))
                throw new ArgumentException($"Plane {i} ({plane}) has no direction or is not finite.", nameof(planes));
            this.planes[i] = Plane.Normalize(plane);
        }
        localBounds = CornerBounds(this.planes);
        boundingRadius = Vector3.Max(Vector3.Abs(localBounds.Min), Vector3.Abs(localBounds.Max)).Length();
    }

    private FluidConvexShape(Plane[] planes, float boundingRadius, Bounds localBounds)
    {
        this.planes = planes;
        this.boundingRadius = boundingRadius;
        this.localBounds = localBounds;
    }

    public ReadOnlySpan<Plane> Planes => planes;

    public override float BoundingRadius => boundingRadius;

    public override Bounds LocalBounds => localBounds;

    /// <summary>
    /// The convex hull of a mesh, as a physics convex mesh collider built on it would be: planes
    /// on the 26 directions of a cube's faces, edges and corners, which close the hull around
    /// hollows of a mesh that is not convex itself, and on every face of the mesh that touches
    /// its hull, each pushed out to the farthest vertex along its normal.
    /// </summary>
    public static FluidConvexShape FromMesh(Mesh mesh) => FromPoints(mesh.Vertices, mesh.Triangles);

    /// <summary>The convex hull around <paramref name="points"/>, bevelled on 26 directions where no triangle gives a face.</summary>
    public static FluidConvexShape FromPoints(ReadOnlySpan<Vector3> points, ReadOnlySpan<int> triangles = default)
    {
        if (points.Length < 4) throw new ArgumentException("A convex solid needs at least four points.", nameof(points));
        foreach (Vector3 p in points)
        {
            if (!MathX.IsFinite(p)) throw new ArgumentException($"The point {p} is not finite.", nameof(points));
        }
        for (int t = 0; t < triangles.Length; t++)
        {
            if ((uint)triangles[t] >= (uint)points.Length) throw new ArgumentException($"Triangle corner {triangles[t]} names no point.", nameof(triangles));
        }
        Bounds bounds = Bounds.FromPoints(points);
        float tolerance = 1e-4f * MathF.Max(bounds.Size.Length(), 1e-6f);

        var normals = new List<Vector3>();
        // The cube's directions first, so the hull's extent along the axes is always exact.
        for (int x = -1; x <= 1; x++)
        for (int y = -1; y <= 1; y++)
        for (int z = -1; z <= 1; z++)
        {
            if (x == 0 && y == 0 && z == 0) continue;
            AddMerged(normals, Vector3.Normalize(new Vector3(x, y, z)));
        }

        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            Vector3 a = points[triangles[t]], b = points[triangles[t + 1]], c = points[triangles[t + 2]];
            // Mesh faces wind clockwise seen from outside in the left-handed world.
            Vector3 n = MathX.Unit(Vector3.Cross(b - a, c - a));
            if (n == Vector3.Zero) continue;
            if (Support(points, n) - Vector3.Dot(n, a) > tolerance) continue;
            AddMerged(normals, n);
        }
        int count = Math.Min(normals.Count, MaxPlanes);
        var result = new Plane[count];
        for (int i = 0; i < count; i++) result[i] = new Plane(normals[i], -Support(points, normals[i]));

        float radius = 0f;
        foreach (Vector3 p in points) radius = MathF.Max(radius, p.Length());
        // The axis planes are among the hull's, so the points' box is the hull's box.
        return new FluidConvexShape(result, radius, bounds);
    }

    public override float SignedDistance(Vector3 p, out Vector3 normal)
    {
        float max = Farthest(p, out int best);
        normal = planes[best].Normal;
        return max;
    }

    public override void EntryFace(Vector3 p, Vector3 from, ref float distance, ref Vector3 normal)
    {
        if (Farthest(from, out int face) <= 0f) return;
        normal = planes[face].Normal;
        distance = Vector3.Dot(normal, p) + planes[face].D;
    }

    public override bool Sweep(Vector3 from, Vector3 to, float inflate, out float fraction, out Vector3 normal)
    {
        // Cyrus–Beck clipping of the segment against the planes pushed out by the inflation.
        float enter = 0f, exit = 1f;
        int face = -1;
        fraction = 0f;
        normal = default;
        for (int i = 0; i < planes.Length; i++)
        {
            Plane plane = planes[i];
            float a = Vector3.Dot(plane.Normal, from) + plane.D - inflate;
            float b = Vector3.Dot(plane.Normal, to) + plane.D - inflate;
            if (a > 0f && b > 0f) return false;
            if (a > 0f)
            {
                float t = a / (a - b);
                if (t > enter)
                {
                    enter = t;
                    face = i;
                }
            }
            else if (b > 0f)
            {
                exit = MathF.Min(exit, a / (a - b));
            }
            if (enter > exit) return false;
        }
        if (face < 0) return false;
        fraction = enter;
        normal = planes[face].Normal;
        return true;
    }

    private float Farthest(Vector3 p, out int best)
    {
        Plane[] ps = planes;
        best = 0;
        float max = float.NegativeInfinity;
        for (int i = 0; i < ps.Length; i++)
        {
            float d = Vector3.Dot(ps[i].Normal, p) + ps[i].D;
            if (d > max)
            {
                max = d;
                best = i;
            }
        }
        return max;
    }

    private static void AddMerged(List<Vector3> normals, Vector3 n)
    {
        foreach (Vector3 existing in normals)
        {
            if (Vector3.Dot(existing, n) > MergeCos) return;
        }
        normals.Add(n);
    }

    private static float Support(ReadOnlySpan<Vector3> points, Vector3 n)
    {
        float max = float.NegativeInfinity;
        foreach (Vector3 p in points) max = MathF.Max(max, Vector3.Dot(n, p));
        return max;
    }

    private static Bounds CornerBounds(Plane[] planes)
    {
        // The corners are where three planes meet inside all the others.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        float tolerance = 1e-4f;
        for (int i = 0; i < planes.Length; i++)
        for (int j = i + 1; j < planes.Length; j++)
        for (int k = j + 1; k < planes.Length; k++)
        {
            Vector3 a = planes[i].Normal, b = planes[j].Normal, c = planes[k].Normal;
            Vector3 bc = Vector3.Cross(b, c);
            float det = Vector3.Dot(a, bc);
            if (MathF.Abs(det) < 1e-6f) continue;
            Vector3 corner = (-planes[i].D * bc - planes[j].D * Vector3.Cross(c, a) - planes[k].D * Vector3.Cross(a, b)) / det;
            bool inside = true;
            foreach (Plane plane in planes)
            {
                if (Vector3.Dot(plane.Normal, corner) + plane.D > tolerance * (1f + corner.Length()))
                {
                    inside = false;
                    break;
                }
            }
            if (!inside) continue;
            min = Vector3.Min(min, corner);
            max = Vector3.Max(max, corner);
        }
        if (min.X > max.X) throw new ArgumentException("The planes do not enclose a bounded solid.", nameof(planes));
        return Bounds.FromMinMax(min, max);
    }
}
