/*
 * Answers distance and crossing queries against an axis-aligned box, with points taken in the
 * box's local space. SignedDistance gives the nearest surface for a single point, EntryFace
 * replaces that answer with the face a moving point came through, and Sweep finds where a segment
 * first enters the box. All three work from the half extents fixed at construction.
 */
using System.Numerics;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Fluids;

/// <summary>A box centred on the local origin, given by its full sizes as the physics boxes are.</summary>
public sealed class FluidBoxShape : FluidShape
{
    public FluidBoxShape(Vector3 size)
    {
        // The comparisons are negated as a group so that NaN, which fails each of them, is refused
        // too.
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f) || !MathX.IsFinite(size)) throw new ArgumentOutOfRangeException(nameof(size), "A box needs positive, finite sizes.");
        Size = size;
        HalfExtents = size * 0.5f;
    }

    public Vector3 Size { get; }

    public Vector3 HalfExtents { get; }

    public override float BoundingRadius => HalfExtents.Length();

    public override Bounds LocalBounds => new(Vector3.Zero, Size);

    public override float SignedDistance(Vector3 p, out Vector3 normal)
    {
        // Per axis, how far the point lies beyond the face; negative means within that slab.
        Vector3 q = Vector3.Abs(p) - HalfExtents;
        if (q.X > 0f || q.Y > 0f || q.Z > 0f)
        {
            Vector3 outside = Vector3.Max(q, Vector3.Zero);
            float len = outside.Length();
            // With half extents of 1, the point (-4, 5, 0) has outside (3, 4, 0), length 5 and
            // normal (-0.6, 0.8, 0).
            normal = new Vector3(MathF.CopySign(outside.X, p.X), MathF.CopySign(outside.Y, p.Y), MathF.CopySign(outside.Z, p.Z)) / len;
            return len;
        }
        return FaceOf(p, q, out normal);
    }

    public override void EntryFace(Vector3 p, Vector3 from, ref float distance, ref Vector3 normal)
    {
        Vector3 qFrom = Vector3.Abs(from) - HalfExtents;
        // A start inside the box or on its surface came through no face, so the caller's distance
        // and normal stay as they were.
        if (qFrom.X <= 0f && qFrom.Y <= 0f && qFrom.Z <= 0f) return;
        // The axis on which the start point lay furthest outside is the face it came through.
        int axis = qFrom.X >= qFrom.Y ? (qFrom.X >= qFrom.Z ? 0 : 2) : (qFrom.Y >= qFrom.Z ? 1 : 2);
        float sign = from[axis] >= 0f ? 1f : -1f;
        normal = Vector3.Zero;
        normal[axis] = sign;
        distance = sign * p[axis] - HalfExtents[axis];
    }

    /// <summary>
    /// Clips the segment against the three slabs in turn, keeping the latest entry and earliest
    /// exit. Moving from x = -3 to 3 against a half extent of 1 enters at 2/6, with normal -X.
    /// </summary>
    public override bool Sweep(Vector3 from, Vector3 to, float inflate, out float fraction, out Vector3 normal)
    {
        Vector3 e = HalfExtents + new Vector3(inflate);
        Vector3 d = to - from;
        float enter = 0f, exit = 1f;
        int enterAxis = -1;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = from[axis], v = d[axis];
            // Motion parallel to a slab would divide by almost zero, so it only has to start
            // within it.
            if (MathF.Abs(v) < 1e-12f)
            {
                if (o < -e[axis] || o > e[axis]) return Miss(out fraction, out normal);
                continue;
            }
            float t1 = (-e[axis] - o) / v, t2 = (e[axis] - o) / v;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // Strictly greater, so a segment starting exactly on a face records no entry there.
            if (t1 > enter)
            {
                enter = t1;
                enterAxis = axis;
            }
            exit = MathF.Min(exit, t2);
            if (enter > exit) return Miss(out fraction, out normal);
        }
        // No entering axis means the segment starts inside, which is not a crossing.
        if (enterAxis < 0) return Miss(out fraction, out normal);
        fraction = enter;
        normal = Vector3.Zero;
        normal[enterAxis] = d[enterAxis] > 0f ? -1f : 1f;
        return true;
    }

    private static bool Miss(out float fraction, out Vector3 normal)
    {
        fraction = 0f;
        normal = default;
        return false;
    }

    /// <summary>
    /// For a point not outside, the largest q is the least negative, hence the nearest face; ties
    /// favour X, then Y.
    /// </summary>
    private static float FaceOf(Vector3 p, Vector3 q, out Vector3 normal)
    {
        if (q.X >= q.Y && q.X >= q.Z)
        {
            normal = new Vector3(p.X >= 0f ? 1f : -1f, 0f, 0f);
            return q.X;
        }
        if (q.Y >= q.Z)
        {
            normal = new Vector3(0f, p.Y >= 0f ? 1f : -1f, 0f);
            return q.Y;
        }
        normal = new Vector3(0f, 0f, p.Z >= 0f ? 1f : -1f);
        return q.Z;
    }
}
