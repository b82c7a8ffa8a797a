using System.Numerics;

namespace Sizzle.Engine.Mathematics;

/// <summary>
/// Planes are System.Numerics <see cref="Plane"/>: unit normal n and distance d, holding the points
/// with n·p + d = 0; the positive side is n·p + d &gt; 0.
/// </summary>
public static class Planes
{
    /// <summary>n = unit(normal), d = −(n·point).</summary>
    public static Plane FromNormalAndPoint(Vector3 normal, Vector3 point)
    {
        Vector3 n = MathX.Unit(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    public static Plane FromPoints(Vector3 a, Vector3 b, Vector3 c)
        => FromNormalAndPoint(Vector3.Cross(b - a, c - a), a);

    public static float SignedDistance(this Plane plane, Vector3 point) => Vector3.Dot(plane.Normal, point) + plane.D;

    public static bool GetSide(this Plane plane, Vector3 point) => plane.SignedDistance(point) > 0f;

    public static bool SameSide(this Plane plane, Vector3 a, Vector3 b)
    {
        float da = plane.SignedDistance(a), db = plane.SignedDistance(b);
        return (da > 0f && db > 0f) || (da <= 0f && db <= 0f);
    }

    public static Vector3 ClosestPoint(this Plane plane, Vector3 point) => point - plane.Normal * plane.SignedDistance(point);

    public static Plane Flipped(this Plane plane) => new(-plane.Normal, -plane.D);

    /// <summary>Distance along the ray to the plane; false when parallel or behind the origin.</summary>
    public static bool Raycast(this Plane plane, Ray ray, out float enter)
    {
        float vdot = Vector3.Dot(ray.Direction, plane.Normal);
        float ndot = -Vector3.Dot(ray.Origin, plane.Normal) - plane.D;
        if (MathF.Abs(vdot) < 1e-7f)
        {
            enter = 0f;
            return false;
        }
        enter = ndot / vdot;
        return enter > 0f;
    }
}
