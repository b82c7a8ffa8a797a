using System.Numerics;

namespace Sizzle.Engine.Physics;

/// <summary>
/// Quickhull in three dimensions, in double precision. Points closer to a face's plane than a
/// tolerance relative to the set's size count as on it, so coplanar and duplicate points (a cut
/// face, a welded seam) never make sliver faces. Degenerate sets (a point, a line, a plane) are
/// reported as such; <see cref="BuildThick"/> gives them a small thickness instead. A hull that
/// fails its own checks is rebuilt with a coarser tolerance, and in the last resort is the
/// set's bounding box, so the builder never throws on finite input.
/// </summary>
public static class ConvexHullBuilder
{
    /// <summary>
    /// Tolerances tried in turn, relative to the set's size, until a hull passes its checks. The
    /// first merges points that a cut or a weld left nearly coplanar; where its decisions near that
    /// limit leave a dent, finer ones (which keep nearly every corner) usually succeed; coarser last.
    /// </summary>
    private static readonly double[] ToleranceSteps = { 1e-6, 1e-9, 1e-12, 1e-5, 1e-4 };

    /// <summary>The hull of the finite points among <paramref name="points"/>.</summary>
    public static ConvexHull Build(ReadOnlySpan<Vector3> points)
    {
        var pts = Finite(points);
        return BuildFrom(pts, out _);
    }

    /// <summary>
    /// Like <see cref="Build"/>, but a flat, linear or single-point set is first given a thickness
    /// of <paramref name="thickness"/> (at least 0.1% of its size) across its missing directions,
    /// so the result is always a solid unless there are no finite points. <paramref name="inputKind"/>
    /// tells what the input spanned.
    /// </summary>
    public static ConvexHull BuildThick(ReadOnlySpan<Vector3> points, float thickness, out ConvexHullKind inputKind)
    {
        var pts = Finite(points);
        ConvexHull hull = BuildFrom(pts, out Frame frame);
        inputKind = hull.Kind;
        if (hull.Kind is ConvexHullKind.Solid or ConvexHullKind.Empty) return hull;

        double t = Math.Max(thickness, 0.001 * frame.Size);
        if (!(t > 0)) t = 1e-3;
        double h = t * 0.5;
        var thick = new List<Vec>(pts.Count * 4);
        Vec u, w;
        switch (hull.Kind)
        {
            case ConvexHullKind.Flat:
                foreach (Vec p in pts)
                {
                    thick.Add(p + frame.Normal * h);
                    thick.Add(p - frame.Normal * h);
                }
                break;
            case ConvexHullKind.Line:
                Perpendiculars(frame.Axis, out u, out w);
                foreach (Vec p in pts)
                {
                    thick.Add(p + u * h + w * h);
                    thick.Add(p + u * h - w * h);
                    thick.Add(p - u * h + w * h);
                    thick.Add(p - u * h - w * h);
                }
                break;
            default:
                Vec c = pts[0];
                for (int i = 0; i < 8; i++)
                    thick.Add(c + new Vec((i & 1) == 0 ? -h : h, (i & 2) == 0 ? -h : h, (i & 4) == 0 ? -h : h));
                break;
        }
        return BuildFrom(thick, out _);
    }

    // One builder's scratch per thread: a rebuild after every cut allocates only its result.
    [ThreadStatic] private static List<Vec>? finiteScratch;
    [ThreadStatic] private static Quickhull? quickhullScratch;

    [ThreadStatic] private static HashSet<Vector3>? seenScratch;

    /// <summary>The finite points, each once: a mesh repeats a corner for every seam and cut face that meets there.</summary>
    private static List<Vec> Finite(ReadOnlySpan<Vector3> points)
    {
        var pts = finiteScratch ??= new List<Vec>();
        var seen = seenScratch ??= new HashSet<Vector3>();
        pts.Clear();
        seen.Clear();
        pts.EnsureCapacity(points.Length);
        seen.EnsureCapacity(points.Length);
        foreach (Vector3 p in points)
        {
            if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && seen.Add(p)) pts.Add(new Vec(p.X, p.Y, p.Z));
        }
        return pts;
    }

    private static ConvexHull BuildFrom(List<Vec> pts, out Frame frame)
    {
        frame = default;
        if (pts.Count == 0) return new ConvexHull(ConvexHullKind.Empty, Array.Empty<Vector3>(), Array.Empty<int>());

        Vec min = pts[0], max = pts[0];
        foreach (Vec p in pts)
        {
            min = Vec.Min(min, p);
            max = Vec.Max(max, p);
        }
        frame.Size = (max - min).Length;
        double scale = Math.Max(frame.Size, Math.Max(Vec.Max(max.Abs(), min.Abs()).MaxComponent, 1e-30));

        for (int attempt = 0; attempt < ToleranceSteps.Length; attempt++)
        {
            Quickhull qh = quickhullScratch ??= new Quickhull();
            qh.Reset(pts, scale * ToleranceSteps[attempt]);
            ConvexHullKind kind = qh.Run(ref frame);
            if (kind != ConvexHullKind.Solid)
            {
                Vector3[] corner = kind == ConvexHullKind.Point ? new[] { pts[0].ToVector3() } : Array.Empty<Vector3>();
                return new ConvexHull(kind, corner, Array.Empty<int>());
            }
            if (qh.TryExport(out ConvexHull? hull)) return hull!;
        }
        return BoxHull(min, max);
    }

    private static ConvexHull BoxHull(Vec min, Vec max)
    {
        var corners = new Vec[8];
        for (int i = 0; i < 8; i++)
            corners[i] = new Vec((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        var qh = new Quickhull();
        qh.Reset(new List<Vec>(corners), 1e-12 * Math.Max(1, (max - min).Length));
        Frame f = default;
        if (qh.Run(ref f) == ConvexHullKind.Solid && qh.TryExport(out ConvexHull? hull)) return hull!;
        return new ConvexHull(ConvexHullKind.Empty, Array.Empty<Vector3>(), Array.Empty<int>());
    }

    private static void Perpendiculars(Vec axis, out Vec u, out Vec w)
    {
        Vec other = Math.Abs(axis.X) < 0.9 ? new Vec(1, 0, 0) : new Vec(0, 1, 0);
        u = Vec.Cross(axis, other).Normalized();
        w = Vec.Cross(axis, u).Normalized();
    }

    private struct Frame
    {
        public double Size;
        public Vec Normal; // of a flat set
        public Vec Axis;   // of a linear set
    }

    /// <summary>
    /// Faces are triangles in flat arrays, each knowing the face across each of its edges, so that
    /// the horizon is walked in order around the visible faces and the new cone is linked to it
    /// without lookups. Points outside a face form a linked list through <c>nextOutside</c>.
    /// </summary>
    private sealed class Quickhull
    {
        private List<Vec> pts = new();
        private double tol;
        private int[] nextOutside = Array.Empty<int>();
        private int[] remap = Array.Empty<int>();
        private readonly List<Vector3> exportVertices = new();
        private readonly List<int> exportTriangles = new();
        private readonly List<Face> faces = new();
        private readonly Stack<int> pending = new();
        private readonly List<int> visible = new();
        private readonly List<(int U, int V, int Across)> horizon = new();
        private readonly List<int> created = new();
        private readonly Stack<(int Face, int Edge, int Left)> walk = new();
        private int visitMark;
        private bool corrupt;

        /// <summary>Starts over on <paramref name="points"/>, keeping the storage of earlier runs.</summary>
        public void Reset(List<Vec> points, double tolerance)
        {
            pts = points;
            tol = tolerance;
            if (nextOutside.Length < points.Count)
            {
                nextOutside = new int[points.Count];
                remap = new int[points.Count];
            }
            faces.Clear();
            faces.EnsureCapacity(points.Count * 6);
            pending.Clear();
            visible.Clear();
            horizon.Clear();
            created.Clear();
            walk.Clear();
            visitMark = 0;
            corrupt = false;
        }

        private struct Face
        {
            public int A, B, C;
            public int N0, N1, N2; // across edges AB, BC, CA
            public Vec N;
            public double D;
            public bool Alive;
            public int Mark;
            public int Outside; // first point of the outside list, or -1
        }

        private double Distance(int face, int point)
        {
            ref Face f = ref FaceAt(face);
            Vec p = pts[point];
            return f.N.X * p.X + f.N.Y * p.Y + f.N.Z * p.Z + f.D;
        }

        private ref Face FaceAt(int i) => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(faces)[i];

        private static int Corner(in Face f, int k) => k == 0 ? f.A : k == 1 ? f.B : f.C;

        private static int Across(in Face f, int edge) => edge == 0 ? f.N0 : edge == 1 ? f.N1 : f.N2;

        private void SetAcross(int face, int edge, int other)
        {
            ref Face f = ref FaceAt(face);
            if (edge == 0) f.N0 = other;
            else if (edge == 1) f.N1 = other;
            else f.N2 = other;
        }

        /// <summary>The edge of <paramref name="face"/> that runs from <paramref name="u"/> to <paramref name="v"/>, or −1.</summary>
        private int EdgeOf(int face, int u, int v)
        {
            ref Face f = ref FaceAt(face);
            if (f.A == u && f.B == v) return 0;
            if (f.B == u && f.C == v) return 1;
            if (f.C == u && f.A == v) return 2;
            return -1;
        }

        public ConvexHullKind Run(ref Frame frame)
        {
            int n = pts.Count;
            // Extreme points along the axes seed the simplex.
            Span<int> ext = stackalloc int[6];
            for (int k = 0; k < 6; k++) ext[k] = 0;
            for (int i = 1; i < n; i++)
            {
                for (int axis = 0; axis < 3; axis++)
                {
                    if (pts[i][axis] < pts[ext[axis * 2]][axis]) ext[axis * 2] = i;
                    if (pts[i][axis] > pts[ext[axis * 2 + 1]][axis]) ext[axis * 2 + 1] = i;
                }
            }
            int i0 = 0, i1 = 0;
            double best = -1;
            for (int a = 0; a < 6; a++)
            {
                for (int b = a + 1; b < 6; b++)
                {
                    double d = (pts[ext[a]] - pts[ext[b]]).Length;
                    if (d > best)
                    {
                        best = d;
                        i0 = ext[a];
                        i1 = ext[b];
                    }
                }
            }
            if (best <= tol) return ConvexHullKind.Point;

            Vec axisDir = (pts[i1] - pts[i0]).Normalized();
            frame.Axis = axisDir;
            int i2 = -1;
            best = tol;
            for (int i = 0; i < n; i++)
            {
                Vec d = pts[i] - pts[i0];
                double dist = (d - axisDir * Vec.Dot(d, axisDir)).Length;
                if (dist > best)
                {
                    best = dist;
                    i2 = i;
                }
            }
            if (i2 < 0) return ConvexHullKind.Line;

            Vec normal = Vec.Cross(pts[i1] - pts[i0], pts[i2] - pts[i0]).Normalized();
            frame.Normal = normal;
            int i3 = -1;
            best = tol;
            for (int i = 0; i < n; i++)
            {
                double dist = Math.Abs(Vec.Dot(pts[i] - pts[i0], normal));
                if (dist > best)
                {
                    best = dist;
                    i3 = i;
                }
            }
            if (i3 < 0) return ConvexHullKind.Flat;

            // The tetrahedron, wound outwards, with its faces linked.
            if (Vec.Dot(Vec.Cross(pts[i1] - pts[i0], pts[i2] - pts[i0]), pts[i3] - pts[i0]) > 0) (i1, i2) = (i2, i1);
            int f0 = AddFace(i0, i1, i2), f1 = AddFace(i0, i3, i1), f2 = AddFace(i1, i3, i2), f3 = AddFace(i2, i3, i0);
            LinkAll(f0, f1, f2, f3);
            if (corrupt) return ConvexHullKind.Solid;

            Span<int> seed = stackalloc int[] { f0, f1, f2, f3 };
            for (int i = 0; i < n; i++)
            {
                if (i == i0 || i == i1 || i == i2 || i == i3) continue;
                AssignToFace(i, seed);
            }
            foreach (int f in seed)
            {
                if (FaceAt(f).Outside >= 0) pending.Push(f);
            }

            // Each added point leaves every outside list for good, so more additions than points mean a loop.
            int guard = n + 16;
            while (pending.Count > 0 && !corrupt)
            {
                int fi = pending.Pop();
                ref Face face = ref FaceAt(fi);
                if (!face.Alive || face.Outside < 0) continue;
                if (--guard < 0)
                {
                    corrupt = true;
                    break;
                }
                AddPoint(fi);
            }
            return ConvexHullKind.Solid;
        }

        private int AddFace(int a, int b, int c)
        {
            Vec nrm = Vec.Cross(pts[b] - pts[a], pts[c] - pts[a]);
            double len = nrm.Length;
            Vec unit = len > 0 ? nrm / len : default;
            faces.Add(new Face
            {
                A = a, B = b, C = c, N0 = -1, N1 = -1, N2 = -1,
                N = unit, D = -Vec.Dot(unit, pts[a]), Alive = true, Outside = -1,
            });
            return faces.Count - 1;
        }

        /// <summary>Links every pair of the given faces that share an edge (for the seed tetrahedron).</summary>
        private void LinkAll(params int[] group)
        {
            foreach (int f in group)
            {
                for (int edge = 0; edge < 3; edge++)
                {
                    Face face = FaceAt(f);
                    int u = Corner(face, edge), v = Corner(face, (edge + 1) % 3);
                    foreach (int g in group)
                    {
                        int back = g == f ? -1 : EdgeOf(g, v, u);
                        if (back >= 0) SetAcross(f, edge, g);
                    }
                    if (Across(FaceAt(f), edge) < 0) corrupt = true;
                }
            }
        }

        private void AssignToFace(int point, ReadOnlySpan<int> candidates)
        {
            int bestFace = -1;
            double best = tol;
            foreach (int f in candidates)
            {
                if (!FaceAt(f).Alive) continue;
                double d = Distance(f, point);
                if (d > best)
                {
                    best = d;
                    bestFace = f;
                }
            }
            if (bestFace < 0) return; // inside or on the hull: not a corner
            ref Face face = ref FaceAt(bestFace);
            nextOutside[point] = face.Outside;
            face.Outside = point;
        }

        private void AddPoint(int startFace)
        {
            int eye = -1;
            double far = -1;
            for (int p = FaceAt(startFace).Outside; p >= 0; p = nextOutside[p])
            {
                double d = Distance(startFace, p);
                if (d > far)
                {
                    far = d;
                    eye = p;
                }
            }

            // Walk the faces the eye sees, depth first across edges, and note the horizon in order
            // around them: each horizon edge ends where the next one starts.
            visitMark++;
            visible.Clear();
            horizon.Clear();
            walk.Clear();
            FaceAt(startFace).Mark = visitMark;
            visible.Add(startFace);
            walk.Push((startFace, 0, 3));
            while (walk.Count > 0)
            {
                (int fi, int edge, int left) = walk.Pop();
                if (left == 0) continue;
                walk.Push((fi, (edge + 1) % 3, left - 1));
                Face f = FaceAt(fi);
                int g = Across(f, edge);
                if (g < 0 || !FaceAt(g).Alive)
                {
                    corrupt = true;
                    return;
                }
                ref Face gf = ref FaceAt(g);
                if (gf.Mark == visitMark) continue;
                int u = Corner(f, edge), v = Corner(f, (edge + 1) % 3);
                if (Distance(g, eye) > tol)
                {
                    gf.Mark = visitMark;
                    visible.Add(g);
                    // Enter the neighbour just after the shared edge, so the horizon keeps its order.
                    int back = EdgeOf(g, v, u);
                    if (back < 0)
                    {
                        corrupt = true;
                        return;
                    }
                    walk.Push((g, (back + 1) % 3, 2));
                    continue;
                }
                horizon.Add((u, v, g));
            }
            if (!HorizonIsOneLoop()) return;

            // The cone from the eye to the horizon, linked to the faces beyond it and around itself.
            created.Clear();
            foreach ((int u, int v, int across) in horizon)
            {
                int nf = AddFace(u, v, eye);
                created.Add(nf);
                SetAcross(nf, 0, across);
                int back = EdgeOf(across, v, u);
                if (back < 0)
                {
                    corrupt = true;
                    return;
                }
                SetAcross(across, back, nf);
            }
            for (int k = 0; k < created.Count; k++)
            {
                int next = created[(k + 1) % created.Count];
                SetAcross(created[k], 1, next); // (v, eye) of this one is (eye, u) of the next
                SetAcross(next, 2, created[k]);
            }

            ReadOnlySpan<int> cone = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(created);
            foreach (int fi in visible)
            {
                ref Face f = ref FaceAt(fi);
                f.Alive = false;
                int p = f.Outside;
                f.Outside = -1;
                while (p >= 0)
                {
                    int next = nextOutside[p];
                    if (p != eye) AssignToFace(p, cone);
                    p = next;
                }
            }
            foreach (int fi in created)
            {
                if (FaceAt(fi).Outside >= 0) pending.Push(fi);
            }
        }

        /// <summary>The horizon must close on itself once; anything else (a hole in the visible set) fails this attempt.</summary>
        private bool HorizonIsOneLoop()
        {
            int count = horizon.Count;
            if (count < 3)
            {
                corrupt = true;
                return false;
            }
            for (int k = 0; k < count; k++)
            {
                if (horizon[k].V != horizon[(k + 1) % count].U)
                {
                    corrupt = true;
                    return false;
                }
            }
            return true;
        }

        /// <summary>Checks the hull is closed, of genus 0 and convex at every edge, then exports it.</summary>
        public bool TryExport(out ConvexHull? hull)
        {
            hull = null;
            if (corrupt) return false;
            List<Vector3> vertices = exportVertices;
            List<int> triangles = exportTriangles;
            vertices.Clear();
            triangles.Clear();
            Array.Fill(remap, -1, 0, pts.Count);
            int aliveCount = 0;
            double slack = tol * 4;
            for (int fi = 0; fi < faces.Count; fi++)
            {
                Face f = FaceAt(fi);
                if (!f.Alive) continue;
                if (f.N.LengthSquared == 0) return false;
                aliveCount++;
                for (int edge = 0; edge < 3; edge++)
                {
                    int g = Across(f, edge);
                    if (g < 0 || !FaceAt(g).Alive) return false;
                    Face gf = FaceAt(g);
                    int u = Corner(f, edge), v = Corner(f, (edge + 1) % 3);
                    if (EdgeOf(g, v, u) < 0) return false;
                    // A closed surface of genus 0 that is convex at every edge is convex. Of the two
                    // measures of an edge's dent (each face's far corner against the other's plane) take
                    // the smaller: the other is magnified by how thin the face is.
                    int farCorner = gf.A != u && gf.A != v ? gf.A : gf.B != u && gf.B != v ? gf.B : gf.C;
                    int ownFar = Corner(f, (edge + 2) % 3);
                    if (Math.Min(Distance(fi, farCorner), Distance(g, ownFar)) > slack) return false;
                }
                for (int k = 0; k < 3; k++)
                {
                    int p = Corner(f, k);
                    int idx = remap[p];
                    if (idx < 0)
                    {
                        idx = vertices.Count;
                        remap[p] = idx;
                        vertices.Add(pts[p].ToVector3());
                    }
                    triangles.Add(idx);
                }
            }
            if (aliveCount < 4) return false;
            // Euler's formula for a closed genus-0 surface of triangles: V − E + F = 2 with E = 3F/2.
            if (vertices.Count - aliveCount * 3 / 2 + aliveCount != 2) return false;
            hull = new ConvexHull(ConvexHullKind.Solid, vertices.ToArray(), triangles.ToArray());
            return true;
        }
    }

    private readonly struct Vec
    {
        public readonly double X, Y, Z;

        public Vec(double x, double y, double z)
        {
            X = x;
            Y = y;
            Z = z;
        }

        public double this[int axis] => axis == 0 ? X : axis == 1 ? Y : Z;
        public double Length => Math.Sqrt(X * X + Y * Y + Z * Z);
        public double LengthSquared => X * X + Y * Y + Z * Z;
        public double MaxComponent => Math.Max(X, Math.Max(Y, Z));
        public Vec Abs() => new(Math.Abs(X), Math.Abs(Y), Math.Abs(Z));

        public Vec Normalized()
        {
            double l = Length;
            return l > 0 ? this / l : default;
        }

        public Vector3 ToVector3() => new((float)X, (float)Y, (float)Z);

        public static Vec operator +(Vec a, Vec b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
        public static Vec operator -(Vec a, Vec b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
        public static Vec operator *(Vec a, double s) => new(a.X * s, a.Y * s, a.Z * s);
        public static Vec operator /(Vec a, double s) => new(a.X / s, a.Y / s, a.Z / s);
        public static double Dot(Vec a, Vec b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;
        public static Vec Cross(Vec a, Vec b) => new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);
        public static Vec Min(Vec a, Vec b) => new(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Min(a.Z, b.Z));
        public static Vec Max(Vec a, Vec b) => new(Math.Max(a.X, b.X), Math.Max(a.Y, b.Y), Math.Max(a.Z, b.Z));
    }
}
