using System.Numerics;

namespace Sizzle.Engine.Mathematics;

/// <summary>
/// Rotations in the engine's conventions. Euler angles are degrees applied z, then x, then y.
/// The quaternion arithmetic is System.Numerics'; in the left-handed world a positive angle
/// turns clockwise when looking along the axis, so Euler(0, 90, 0) turns forward into right.
/// </summary>
public static class Rotation
{
    public static Quaternion Euler(float x, float y, float z)
        => Quaternion.CreateFromYawPitchRoll(y * MathX.Deg2Rad, x * MathX.Deg2Rad, z * MathX.Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles (degrees, each in 0..360) that <see cref="Euler(Vector3)"/> turns back into <paramref name="q"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Column-vector rotation matrix R = Ry * Rx * Rz.
        float r12 = 2f * (y * z - w * x);
        float sinX = Math.Clamp(-r12, -1f, 1f);
        float ax, ay, az;
        if (MathF.Abs(sinX) > 0.99999f)
        {
            ax = MathF.Asin(sinX);
            az = 0f;
            float r00 = 1f - 2f * (y * y + z * z);
            float r01 = 2f * (x * y - w * z);
            ay = MathF.Atan2(sinX * r01, r00);
        }
        else
        {
            ax = MathF.Asin(sinX);
            float r02 = 2f * (x * z + w * y);
            float r22 = 1f - 2f * (x * x + y * y);
            float r10 = 2f * (x * y + w * z);
            float r11 = 1f - 2f * (x * x + z * z);
            ay = MathF.Atan2(r02, r22);
            az = MathF.Atan2(r10, r11);
        }
        return new Vector3(Wrap360(ax * MathX.Rad2Deg), Wrap360(ay * MathX.Rad2Deg), Wrap360(az * MathX.Rad2Deg));
    }

    private static float Wrap360(float a)
    {
        a %= 360f;
        if (a < 0f) a += 360f;
        if (a >= 359.9999f) a = 0f;
        return a;
    }

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        Vector3 u = MathX.Unit(axis);
        return u == Vector3.Zero ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(u, degrees * MathX.Deg2Rad);
    }

    public static Quaternion Normalize(Quaternion q)
    {
        float len = q.Length();
        return len < 1e-12f ? Quaternion.Identity : Quaternion.Multiply(q, 1f / len);
    }

    /// <summary>The rotation whose forward (z) axis is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = MathX.Unit(forward);
        if (f == Vector3.Zero) return Quaternion.Identity;
        Vector3 r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Up parallel to forward: pick any perpendicular right axis.
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? MathX.Up : MathX.Right, f);
        }
        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, MathX.Up);

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = MathX.Unit(from), b = MathX.Unit(to);
        if (a == Vector3.Zero || b == Vector3.Zero) return Quaternion.Identity;
        float dot = Vector3.Dot(a, b);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(a, MathF.Abs(a.X) < 0.9f ? MathX.Right : MathX.Up);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(a, b);
        return Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }

    /// <summary>Angle in degrees between two rotations (0..180).</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Normalize(a), Normalize(b))), 1f);
        return dot > 0.9999999f ? 0f : MathF.Acos(dot) * 2f * MathX.Rad2Deg;
    }

    /// <summary>Spherical interpolation by the shortest way; t clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Normalize(Quaternion.Slerp(a, b, MathX.Clamp01(t)));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t) => Normalize(Quaternion.Slerp(a, b, t));

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return to;
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>Rotates a vector: q applied to v.</summary>
    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>The rotation <paramref name="second"/> applied after <paramref name="first"/>.</summary>
    public static Quaternion Then(Quaternion first, Quaternion second) => second * first;

    /// <summary>Axis (unit) and angle (degrees, 0..180 after taking the short way) of a rotation.</summary>
    public static void ToAngleAxis(Quaternion q, out float degrees, out Vector3 axis)
    {
        q = Normalize(q);
        if (q.W < 0) q = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        float w = Math.Clamp(q.W, -1f, 1f);
        degrees = 2f * MathF.Acos(w) * MathX.Rad2Deg;
        float s = MathF.Sqrt(1f - w * w);
        axis = s < 1e-6f ? MathX.Right : new Vector3(q.X, q.Y, q.Z) / s;
    }

    /// <summary>
    /// The turn from <paramref name="from"/> to <paramref name="to"/> about the world axes, the short
    /// way, as a rotation vector: unit axis times angle in radians (zero for no turn). Divided by a
    /// time it is the angular velocity that makes the turn in that time.
    /// </summary>
    public static Vector3 TurnBetween(Quaternion from, Quaternion to)
    {
        Quaternion d = Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-7f) return Vector3.Zero;
        return axis / s * (2f * MathF.Atan2(s, d.W));
    }
}
