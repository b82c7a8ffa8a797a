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
    private const double RelativeTolerance = 1e-6;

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

    private static List<Vec> Finite(ReadOnlySpan<Vector3> points)
    {
        var pts = new List<Vec>(points.Length);
        foreach (Vector3 p in points)
        {
            if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)) pts.Add(new Vec(p.X, p.Y, p.Z));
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

        double tolerance = scale * RelativeTolerance;
        for (int attempt = 0; attempt < 4; attempt++, tolerance *= 10)
        {
            var qh = new Quickhull(pts, tolerance);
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
        var qh = new Quickhull(new List<Vec>(corners), 1e-12 * Math.Max(1, (max - min).Length));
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

    private sealed class Quickhull
    {
        private readonly List<Vec> pts;
        private readonly double tol;
        private readonly List<Face> faces = new();
        private readonly Dictionary<long, int> edgeOwner = new();
        private readonly Stack<int> pending = new();
        private readonly List<int> visible = new();
        private readonly List<(int U, int V)> horizon = new();
        private readonly List<int> orphans = new();
        private readonly List<int> created = new();
        private int visitMark;
        private bool corrupt;

        public Quickhull(List<Vec> points, double tolerance)
        {
            pts = points;
            tol = tolerance;
        }

        private sealed class Face
        {
            public int A, B, C;
            public Vec N;
            public double D;
            public bool Alive = true;
            public List<int>? Outside;
            public int Mark;

            public double Distance(Vec p) => Vec.Dot(N, p) + D;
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

            Vec centre = (pts[i0] + pts[i1] + pts[i2] + pts[i3]) * 0.25;
            AddOriented(i0, i1, i2, centre);
            AddOriented(i0, i1, i3, centre);
            AddOriented(i0, i2, i3, centre);
            AddOriented(i1, i2, i3, centre);
            if (corrupt) return ConvexHullKind.Solid;

            for (int i = 0; i < n; i++)
            {
                if (i == i0 || i == i1 || i == i2 || i == i3) continue;
                AssignToFace(i, faces);
            }
            for (int f = 0; f < faces.Count; f++)
            {
                if (faces[f].Outside is { Count: > 0 }) pending.Push(f);
            }

            int guard = 4 * n + 16;
            while (pending.Count > 0 && !corrupt)
            {
                if (--guard < 0)
                {
                    corrupt = true;
                    break;
                }
                int fi = pending.Pop();
                Face face = faces[fi];
                if (!face.Alive || face.Outside is not { Count: > 0 }) continue;
                AddPoint(fi);
            }
            return ConvexHullKind.Solid;
        }

        private void AddOriented(int a, int b, int c, Vec inside)
        {
            Vec nrm = Vec.Cross(pts[b] - pts[a], pts[c] - pts[a]);
            if (Vec.Dot(nrm, inside - pts[a]) > 0) (b, c) = (c, b);
            AddFace(a, b, c);
        }

        private int AddFace(int a, int b, int c)
        {
            Vec nrm = Vec.Cross(pts[b] - pts[a], pts[c] - pts[a]);
            double len = nrm.Length;
            var face = new Face { A = a, B = b, C = c, N = len > 0 ? nrm / len : default };
            face.D = -Vec.Dot(face.N, pts[a]);
            int index = faces.Count;
            faces.Add(face);
            SetEdge(a, b, index);
            SetEdge(b, c, index);
            SetEdge(c, a, index);
            return index;
        }

        private long Key(int u, int v) => (long)u * pts.Count + v;

        private void SetEdge(int u, int v, int face)
        {
            if (!edgeOwner.TryAdd(Key(u, v), face)) corrupt = true;
        }

        private void AssignToFace(int point, List<Face> candidates)
        {
            Face? bestFace = null;
            double best = tol;
            foreach (Face f in candidates)
            {
                if (!f.Alive) continue;
                double d = f.Distance(pts[point]);
                if (d > best)
                {
                    best = d;
                    bestFace = f;
                }
            }
            if (bestFace is null) return; // inside or on the hull: not a corner
            (bestFace.Outside ??= new List<int>()).Add(point);
        }

        private void AddPoint(int startFace)
        {
            Face start = faces[startFace];
            int eye = -1;
            double far = -1;
            foreach (int p in start.Outside!)
            {
                double d = start.Distance(pts[p]);
                if (d > far)
                {
                    far = d;
                    eye = p;
                }
            }
            Vec e = pts[eye];

            // Faces the eye sees, grown across neighbours so the set stays connected.
            visitMark++;
            visible.Clear();
            visible.Add(startFace);
            start.Mark = visitMark;
            for (int k = 0; k < visible.Count; k++)
            {
                Face f = faces[visible[k]];
                for (int edge = 0; edge < 3; edge++)
                {
                    (int u, int v) = Edge(f, edge);
                    if (!edgeOwner.TryGetValue(Key(v, u), out int g))
                    {
                        corrupt = true;
                        return;
                    }
                    Face gf = faces[g];
                    if (gf.Mark == visitMark) continue;
                    if (gf.Distance(e) > tol)
                    {
                        gf.Mark = visitMark;
                        visible.Add(g);
                    }
                }
            }

            horizon.Clear();
            foreach (int fi in visible)
            {
                Face f = faces[fi];
                for (int edge = 0; edge < 3; edge++)
                {
                    (int u, int v) = Edge(f, edge);
                    int g = edgeOwner[Key(v, u)];
                    if (faces[g].Mark != visitMark) horizon.Add((u, v));
                }
            }

            orphans.Clear();
            foreach (int fi in visible)
            {
                Face f = faces[fi];
                f.Alive = false;
                edgeOwner.Remove(Key(f.A, f.B));
                edgeOwner.Remove(Key(f.B, f.C));
                edgeOwner.Remove(Key(f.C, f.A));
                if (f.Outside is not null)
                {
                    foreach (int p in f.Outside)
                    {
                        if (p != eye) orphans.Add(p);
                    }
                    f.Outside = null;
                }
            }

            created.Clear();
            foreach ((int u, int v) in horizon) created.Add(AddFace(u, v, eye));
            if (corrupt) return;

            var newFaces = new List<Face>(created.Count);
            foreach (int fi in created) newFaces.Add(faces[fi]);
            foreach (int p in orphans) AssignToFace(p, newFaces);
            foreach (int fi in created)
            {
                if (faces[fi].Outside is { Count: > 0 }) pending.Push(fi);
            }
        }

        private static (int, int) Edge(Face f, int edge) => edge switch
        {
            0 => (f.A, f.B),
            1 => (f.B, f.C),
            _ => (f.C, f.A),
        };

        /// <summary>Checks the hull is closed (every edge has its twin) and convex (no corner above a face), then exports it.</summary>
        public bool TryExport(out ConvexHull? hull)
        {
            hull = null;
            if (corrupt) return false;
            var alive = new List<Face>();
            foreach (Face f in faces)
            {
                if (!f.Alive) continue;
                if (f.N.LengthSquared == 0) return false;
                alive.Add(f);
            }
            if (alive.Count < 4) return false;
            foreach (Face f in alive)
            {
                for (int edge = 0; edge < 3; edge++)
                {
                    (int u, int v) = Edge(f, edge);
                    if (!edgeOwner.TryGetValue(Key(v, u), out int g) || !faces[g].Alive) return false;
                }
            }

            var remap = new Dictionary<int, int>();
            var vertices = new List<Vector3>();
            var corners = new List<int>();
            var triangles = new int[alive.Count * 3];
            int t = 0;
            foreach (Face f in alive)
            {
                foreach (int p in stackalloc[] { f.A, f.B, f.C })
                {
                    if (!remap.TryGetValue(p, out int idx))
                    {
                        idx = vertices.Count;
                        remap[p] = idx;
                        vertices.Add(pts[p].ToVector3());
                        corners.Add(p);
                    }
                    triangles[t++] = idx;
                }
            }
            // Euler's formula for a closed genus-0 surface of triangles: V − E + F = 2 with E = 3F/2.
            if (vertices.Count - alive.Count * 3 / 2 + alive.Count != 2) return false;
            double slack = tol * 4;
            foreach (Face f in alive)
            {
                foreach (int p in corners)
                {
                    if (f.Distance(pts[p]) > slack) return false;
                }
            }
            hull = new ConvexHull(ConvexHullKind.Solid, vertices.ToArray(), triangles);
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
