/*
 * Holds an axis-aligned box and answers containment, overlap, distance, ray and plane queries on
 * it. Only the centre and half sizes are stored; corners and full size are worked out on each
 * read, and changes made through corners go through SetMinMax. Boxes come from a centre and full
 * size, from two corners, or from a point cloud scanned by MinMax. The queries rely on extents
 * that are not negative, which nothing here enforces.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Sizzle.Engine.Mathematics;

/// <summary>An axis-aligned box kept as centre and extents (half sizes).</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public Vector3 Center { get; set; }
    public Vector3 Extents { get; set; }

    public Vector3 Size
    {
        readonly get => Extents * 2f;
        set => Extents = value * 0.5f;
    }

    public Vector3 Min
    {
        readonly get => Center - Extents;
        // Max is read before anything is written, so the opposite corner stays put while centre
        // and extents both change: on a 0..2 axis, setting Min to 1 gives centre 1.5 and extent
        // 0.5.
        set => SetMinMax(value, Max);
    }

    public Vector3 Max
    {
        readonly get => Center + Extents;
        set => SetMinMax(Min, value);
    }

    /// <summary>
    /// Each coordinate of min must not exceed that of max; swapped corners give negative extents,
    /// and Contains then fails for any point. Extents must be set first because the centre is
    /// derived from them.
    /// </summary>
    public void SetMinMax(Vector3 min, Vector3 max)
    {
        Extents = (max - min) * 0.5f;
        Center = min + Extents;
    }

    public static Bounds FromMinMax(Vector3 min, Vector3 max)
    {
        var b = new Bounds();
        b.SetMinMax(min, max);
        return b;
    }

    public static Bounds FromPoints(ReadOnlySpan<Vector3> points)
    {
        // No points give a zero-size box at the origin, which still counts as containing the
        // origin.
        if (points.Length == 0) return default;
        MinMax(points, out Vector3 min, out Vector3 max);
        return FromMinMax(min, max);
    }

    /// <summary>The smallest and largest coordinates of <paramref name="points"/> (which must not be empty), exactly.</summary>
    public static void MinMax(ReadOnlySpan<Vector3> points, out Vector3 min, out Vector3 max)
    {
        min = points[0];
        max = min;
        int i = 1;
        // Point 0 seeds min and max, and the first block needs eight more points, hence nine.
        if (Vector256.IsHardwareAccelerated && points.Length >= 9)
        {
            // Eight points are 24 floats, or three vectors in which every lane always holds the
            // same coordinate; the three pairs of running boxes do not wait on each other, and min
            // and max give the same box in any order. The lanes are folded back into one box after.
            ReadOnlySpan<float> f = MemoryMarshal.Cast<Vector3, float>(points);
            // Float 3 is the X of point 1. Later blocks start 24 floats on, a multiple of three,
            // so a lane never changes coordinate.
            Vector256<float> low0 = Vector256.Create(f[3..]), low1 = Vector256.Create(f[11..]), low2 = Vector256.Create(f[19..]);
            Vector256<float> high0 = low0, high1 = low1, high2 = low2;
            int k = 27;
            for (; k + 24 <= f.Length; k += 24)
            {
                Vector256<float> a = Vector256.Create(f[k..]), b = Vector256.Create(f[(k + 8)..]), c = Vector256.Create(f[(k + 16)..]);
                low0 = Vector256.Min(low0, a);
                high0 = Vector256.Max(high0, a);
                low1 = Vector256.Min(low1, b);
                high1 = Vector256.Max(high1, b);
                low2 = Vector256.Min(low2, c);
                high2 = Vector256.Max(high2, c);
            }
            Span<float> lows = stackalloc float[24], highs = stackalloc float[24];
            low0.CopyTo(lows);
            low1.CopyTo(lows[8..]);
            low2.CopyTo(lows[16..]);
            high0.CopyTo(highs);
            high1.CopyTo(highs[8..]);
            high2.CopyTo(highs[16..]);
            // Stored end to end, the three vectors regain the x, y, z order of eight points, so
            // they can be read as Vector3.
            ReadOnlySpan<Vector3> lowPoints = MemoryMarshal.Cast<float, Vector3>(lows), highPoints = MemoryMarshal.Cast<float, Vector3>(highs);
            for (int j = 0; j < 8; j++)
            {
                min = Vector3.Min(min, lowPoints[j]);
                max = Vector3.Max(max, highPoints[j]);
            }
            // With 20 points (60 floats) k stops at 51, so i is 17 and the loop below handles
            // points 17 to 19.
            i = k / 3;
        }
        for (; i < points.Length; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
    }

    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public void Encapsulate(Bounds other)
    {
        Encapsulate(other.Min);
        Encapsulate(other.Max);
    }

    /// <summary>
    /// The amount is added to the full size, so each face moves by half of it.
    /// </summary>
    public void Expand(float amount) => Extents += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 p)
    {
        Vector3 min = Min, max = Max;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    }

    public readonly bool Intersects(Bounds o)
    {
        Vector3 a0 = Min, a1 = Max, b0 = o.Min, b1 = o.Max;
        // Inclusive comparisons make boxes that only touch count as intersecting.
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    public readonly float SqrDistance(Vector3 p) => Vector3.DistanceSquared(p, ClosestPoint(p));

    /// <summary>Slab test; distance to the entry point (0 when the origin is inside).</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        // Starting at 0 rejects boxes wholly behind the origin and yields 0 from inside.
        float tmin = 0f, tmax = float.PositiveInfinity;
        Vector3 min = Min, max = Max;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = ray.Origin[axis], d = ray.Direction[axis], lo = min[axis], hi = max[axis];
            // A ray parallel to this slab would divide by almost zero; it can only hit if its
            // origin already lies between the two faces.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) { distance = 0f; return false; }
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            // A negative direction meets the high face first: for faces -1 and 1, origin 5 and
            // direction -1, the times 6 and 4 become 4 and 6.
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) { distance = 0f; return false; }
        }
        // Measured in multiples of ray.Direction, so it is a true length only for a unit
        // direction.
        distance = tmin;
        return true;
    }

    /// <summary>True when the plane passes through the box (some corner on each side or on it).</summary>
    public readonly bool IntersectsPlane(System.Numerics.Plane plane)
    {
        Vector3 e = Extents;
        // The box's reach along the normal, compared with the centre's offset from the plane. Both
        // scale with the normal's length, so it need not be normalised.
        float r = e.X * MathF.Abs(plane.Normal.X) + e.Y * MathF.Abs(plane.Normal.Y) + e.Z * MathF.Abs(plane.Normal.Z);
        float s = Vector3.Dot(plane.Normal, Center) + plane.D;
        return MathF.Abs(s) <= r;
    }

    /// <summary>The box around this box transformed by a row-vector matrix.</summary>
    public readonly Bounds Transformed(Matrix4x4 m)
    {
        Vector3 c = Vector3.Transform(Center, m);
        Vector3 e = Extents;
        // Absolute values make the half sizes add up whatever the rotation's signs; a unit cube
        // turned 45 degrees about Z grows from 0.5 to about 0.707 in X and Y. Repeated transforms
        // can therefore keep enlarging the box.
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ext * 2f);
    }

    /// <summary>
    /// Exact float comparison: boxes reached by different arithmetic may differ by rounding.
    /// </summary>
    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Bounds(center {Center}, extents {Extents})";
}
