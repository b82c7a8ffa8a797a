using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Sizzle.Engine.Physics;

/// <summary>
/// Between System.Numerics and Jitter2 maths. Both use three floats for a vector and x, y, z, w
/// for a quaternion with the same rotation rule, so the conversion is a reinterpretation; the
/// world's handedness does not matter to pure vector maths.
/// </summary>
internal static class JitterConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToJMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());
}
