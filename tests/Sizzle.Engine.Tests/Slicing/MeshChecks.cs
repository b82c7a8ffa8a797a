using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Slicing;

namespace Sizzle.Engine.Tests.Slicing;

/// <summary>Geometric checks of slice results, written independently of the slicer's own bookkeeping.</summary>
internal static class MeshChecks
{
    public static float Size(ReadOnlySpan<Vector3> v)
    {
        Vector3 min = v[0], max = v[0];
        foreach (Vector3 p in v)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (max - min).Length();
    }

    /// <summary>The finest distance float coordinates of these vertices can resolve: <paramref name="steps"/> steps of their largest coordinate.</summary>
    public static float Quantum(ReadOnlySpan<Vector3> v, float steps = 16f)
    {
        float far = 0f;
        foreach (Vector3 p in v) far = MathF.Max(far, MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))));
        return steps * 1.1920929e-7f * far;
    }

    public static Mesh ToMesh(SlicePart part)
    {
        var m = new Mesh();
        part.CopyTo(m);
        return m;
    }

    /// <summary>
    /// Null when the surface is closed and consistently wound: after welding positions within
    /// <paramref name="tolerance"/> (and dropping triangles that welding collapses), every directed
    /// edge appears exactly once and so does its reverse. Otherwise a description of the first fault.
    /// Without <paramref name="manifold"/>, an edge may carry more than two triangles as long as as
    /// many run each way: a part that touches itself along a line, as a plane lying along a fold
    /// of the surface makes, is closed but cannot be manifold there.
    /// </summary>
    public static string? ClosedFault(ReadOnlySpan<Vector3> v, ReadOnlySpan<int> t, float tolerance, bool manifold = true)
    {
        int[] id = Weld(v, tolerance);
        var edges = new Dictionary<(int, int), int>();
        for (int i = 0; i < t.Length; i += 3)
        {
            int a = id[t[i]], b = id[t[i + 1]], c = id[t[i + 2]];
            if (a == b || b == c || c == a) continue;
            Count(edges, a, b);
            Count(edges, b, c);
            Count(edges, c, a);
        }
        foreach (((int a, int b), int count) in edges)
        {
            if (manifold && count != 1) return $"edge {a}->{b} used {count} times";
            if (!edges.TryGetValue((b, a), out int back)) return $"edge {a}->{b} at {FirstAt(v, id, a)}-{FirstAt(v, id, b)} has no twin";
            if (back != count) return $"edge {a}->{b} runs {count} times one way and {back} times the other";
        }
        return null;
    }

    /// <summary>Number of directed edges without a twin (the boundary of an open surface).</summary>
    public static int OpenEdges(ReadOnlySpan<Vector3> v, ReadOnlySpan<int> t, float tolerance)
    {
        int[] id = Weld(v, tolerance);
        var edges = new HashSet<(int, int)>();
        for (int i = 0; i < t.Length; i += 3)
        {
            int a = id[t[i]], b = id[t[i + 1]], c = id[t[i + 2]];
            if (a == b || b == c || c == a) continue;
            edges.Add((a, b));
            edges.Add((b, c));
            edges.Add((c, a));
        }
        int open = 0;
        foreach ((int a, int b) in edges)
        {
            if (!edges.Contains((b, a))) open++;
        }
        return open;
    }

    private static Vector3 FirstAt(ReadOnlySpan<Vector3> v, int[] id, int welded)
    {
        for (int i = 0; i < id.Length; i++)
        {
            if (id[i] == welded) return v[i];
        }
        return default;
    }

    private static void Count(Dictionary<(int, int), int> edges, int a, int b)
        => edges[(a, b)] = edges.TryGetValue((a, b), out int n) ? n + 1 : 1;

    private static int[] Weld(ReadOnlySpan<Vector3> v, float tolerance)
    {
        var cells = new Dictionary<(long, long, long), List<int>>();
        var id = new int[v.Length];
        var reps = new List<Vector3>();
        // In the order of the positions, not of the vertices: which points a chain of near
        // points welds into one then does not depend on how the part numbers its vertices.
        Vector3[] at = v.ToArray();
        int[] order = Enumerable.Range(0, at.Length).OrderBy(i => at[i].X).ThenBy(i => at[i].Y).ThenBy(i => at[i].Z).ThenBy(i => i).ToArray();
        foreach (int i in order)
        {
            Vector3 p = at[i];
            (long x, long y, long z) = ((long)MathF.Floor(p.X / tolerance), (long)MathF.Floor(p.Y / tolerance), (long)MathF.Floor(p.Z / tolerance));
            int found = -1;
            for (long dx = -1; dx <= 1 && found < 0; dx++)
            for (long dy = -1; dy <= 1 && found < 0; dy++)
            for (long dz = -1; dz <= 1 && found < 0; dz++)
            {
                if (!cells.TryGetValue((x + dx, y + dy, z + dz), out var list)) continue;
                foreach (int r in list)
                {
                    if (Vector3.Distance(reps[r], p) <= tolerance)
                    {
                        found = r;
                        break;
                    }
                }
            }
            if (found < 0)
            {
                found = reps.Count;
                reps.Add(p);
                if (!cells.TryGetValue((x, y, z), out var list)) cells[(x, y, z)] = list = new List<int>();
                list.Add(found);
            }
            id[i] = found;
        }
        return id;
    }

    public static double Area(ReadOnlySpan<Vector3> v, ReadOnlySpan<int> t, int from = 0)
    {
        double sum = 0;
        for (int i = from; i < t.Length; i += 3)
        {
            var (x, y, z) = Cross(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            sum += Math.Sqrt(x * x + y * y + z * z) * 0.5;
        }
        return sum;
    }

    /// <summary>Area of the triangles from <paramref name="from"/> on, signed by how their fronts face <paramref name="normal"/>.</summary>
    public static double SignedArea(ReadOnlySpan<Vector3> v, ReadOnlySpan<int> t, int from, Vector3 normal)
    {
        double sum = 0;
        for (int i = from; i < t.Length; i += 3)
        {
            var (x, y, z) = Cross(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            sum += (x * normal.X + y * normal.Y + z * normal.Z) * 0.5;
        }
        return sum;
    }

    public static double Volume(ReadOnlySpan<Vector3> v, ReadOnlySpan<int> t)
    {
        // From the first vertex, in double precision, so meshes far from the origin keep their volume.
        if (v.Length == 0) return 0;
        Vector3 o = v[0];
        double sum = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var (x, y, z) = Cross(o, v[t[i + 1]], v[t[i + 2]]);
            Vector3 a = v[t[i]];
            sum += (((double)a.X - o.X) * x + ((double)a.Y - o.Y) * y + ((double)a.Z - o.Z) * z) / 6.0;
        }
        return sum;
    }

    /// <summary>(b − a) × (c − a) in double precision.</summary>
    private static (double X, double Y, double Z) Cross(Vector3 a, Vector3 b, Vector3 c)
    {
        double ux = (double)b.X - a.X, uy = (double)b.Y - a.Y, uz = (double)b.Z - a.Z;
        double vx = (double)c.X - a.X, vy = (double)c.Y - a.Y, vz = (double)c.Z - a.Z;
        return (uy * vz - uz * vy, uz * vx - ux * vz, ux * vy - uy * vx);
    }

    public static bool AllFinite(SlicePart part)
    {
        foreach (Vector3 p in part.Vertices) if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;
        foreach (Vector3 p in part.Normals) if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;
        foreach (Vector2 p in part.UV) if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
        foreach (Vector4 p in part.Tangents) if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || !float.IsFinite(p.W)) return false;
        return float.IsFinite(part.Area) && float.IsFinite(part.CutFaceArea);
    }

    /// <summary>Smallest corner angle, in degrees, among the triangles from <paramref name="from"/> on.</summary>
    public static double SmallestAngle(ReadOnlySpan<Vector3> v, ReadOnlySpan<int> t, int from)
    {
        double smallest = 180;
        for (int i = from; i < t.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                Vector3 p = v[t[i + k]], q = v[t[i + (k + 1) % 3]], r = v[t[i + (k + 2) % 3]];
                double cos = Vector3.Dot(Vector3.Normalize(q - p), Vector3.Normalize(r - p));
                smallest = Math.Min(smallest, Math.Acos(Math.Clamp(cos, -1, 1)) * 180 / Math.PI);
            }
        }
        return smallest;
    }

    /// <summary>
    /// Over every edge shared by two triangles from <paramref name="from"/> on, the largest sum of
    /// the two angles facing it, in degrees: at most 180 where the triangulation is Delaunay.
    /// </summary>
    public static double LargestOppositeAngleSum(ReadOnlySpan<Vector3> v, ReadOnlySpan<int> t, int from)
    {
        var facing = new Dictionary<(int, int), double>();
        double largest = 0;
        for (int i = from; i < t.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int a = t[i + k], b = t[i + (k + 1) % 3], c = t[i + (k + 2) % 3];
                double cos = Vector3.Dot(Vector3.Normalize(v[a] - v[c]), Vector3.Normalize(v[b] - v[c]));
                double angle = Math.Acos(Math.Clamp(cos, -1, 1)) * 180 / Math.PI;
                if (facing.Remove((b, a), out double other)) largest = Math.Max(largest, angle + other);
                else facing[(a, b)] = angle;
            }
        }
        return largest;
    }
}
