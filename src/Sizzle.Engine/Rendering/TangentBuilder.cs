using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Rendering;

/// <summary>
/// Tangents along U of the first UV set, w giving the bitangent's sign. The buffers are kept, so a
/// mesh refilled every cut or every frame does not feed the garbage collector.
/// </summary>
/// <remarks>
/// Each vertex sums the U and V directions of its triangles in one 32-byte slot (both directions
/// side by side, each padded to four lanes), so a triangle adds to its three corners with three
/// loads and stores a direction rather than the six of separate three-float arrays. The padding
/// lane stays zero and the other lanes see the same operations in the same order as plain
/// three-float arithmetic, so the tangents do not depend on the layout.
/// </remarks>
internal sealed class TangentBuilder
{
    private struct Sums
    {
        public Vector4 AlongU;
        public Vector4 AlongV;
    }

    /// <summary>
    /// Gram-Schmidt against the normal, written out lane by lane: that rounds exactly as the
    /// three-lane dot and cross products do, and as the four-vertex loop does.
    /// </summary>
    private static Vector4 Finish(Vector3 nn, in Sums si)
    {
        Vector4 u = si.AlongU;
        float along = nn.X * u.X + nn.Y * u.Y + nn.Z * u.Z;
        float tx = u.X - nn.X * along, ty = u.Y - nn.Y * along, tz = u.Z - nn.Z * along;
        float len = MathF.Sqrt(tx * tx + ty * ty + tz * tz);
        Vector3 tt = len > MathX.UnitEpsilon ? new Vector3(tx, ty, tz) / len : Vector3.Zero;
        if (tt == Vector3.Zero) tt = MathX.Unit(Vector3.Cross(nn, MathF.Abs(nn.Y) < 0.9f ? MathX.Up : MathX.Right));
        Vector4 w = si.AlongV;
        float cx = nn.Y * tt.Z - nn.Z * tt.Y, cy = nn.Z * tt.X - nn.X * tt.Z, cz = nn.X * tt.Y - nn.Y * tt.X;
        float sign = cx * w.X + cy * w.Y + cz * w.Z < 0f ? -1f : 1f;
        return new Vector4(tt, sign);
    }

    private Sums[] sums = [];
    private Vector4[] tangents = [];

    public ReadOnlySpan<Vector4> Build(ReadOnlySpan<Vector3> v, ReadOnlySpan<Vector3> nrm, ReadOnlySpan<Vector2> uv, ReadOnlySpan<int> t)
    {
        int n = v.Length;
        if (sums.Length < n)
        {
            sums = new Sums[n];
            tangents = new Vector4[n];
        }
        Span<Vector4> result = tangents.AsSpan(0, n);
        if (uv.Length != n || nrm.Length != n)
        {
            result.Fill(new Vector4(1, 0, 0, 1));
            return result;
        }
        Span<Sums> acc = sums.AsSpan(0, n);
        acc.Clear();
        int length = t.Length - t.Length % 3;
        // The unchecked reads below need every index to name a vertex; a mesh whose vertices were
        // cut short after its triangles were set fails here as it would have in a checked loop.
        int bad = t[..length].IndexOfAnyExceptInRange(0, n - 1);
        if (bad >= 0) throw new IndexOutOfRangeException($"Triangle index {t[bad]} is outside the {n} vertices.");

        ref int tri = ref MemoryMarshal.GetReference(t);
        ref Vector3 at = ref MemoryMarshal.GetReference(v);
        ref Vector2 tex = ref MemoryMarshal.GetReference(uv);
        ref Sums sum = ref MemoryMarshal.GetReference(acc);
        for (int j = 0; j < length; j += 3)
        {
            int a = Unsafe.Add(ref tri, j), b = Unsafe.Add(ref tri, j + 1), c = Unsafe.Add(ref tri, j + 2);
            Vector2 ta = Unsafe.Add(ref tex, a);
            Vector2 d1 = Unsafe.Add(ref tex, b) - ta, d2 = Unsafe.Add(ref tex, c) - ta;
            float det = d1.X * d2.Y - d2.X * d1.Y;
            if (MathF.Abs(det) < 1e-12f) continue;
            float r = 1f / det;
            Vector4 pa = new(Unsafe.Add(ref at, a), 0f);
            Vector4 e1 = new Vector4(Unsafe.Add(ref at, b), 0f) - pa, e2 = new Vector4(Unsafe.Add(ref at, c), 0f) - pa;
            Vector4 sdir = (e1 * d2.Y - e2 * d1.Y) * r;
            Vector4 tdir = (e2 * d1.X - e1 * d2.X) * r;
            ref Sums sa = ref Unsafe.Add(ref sum, a), sb = ref Unsafe.Add(ref sum, b), sc = ref Unsafe.Add(ref sum, c);
            sa.AlongU += sdir; sb.AlongU += sdir; sc.AlongU += sdir;
            sa.AlongV += tdir; sb.AlongV += tdir; sc.AlongV += tdir;
        }
        ref Vector3 normal = ref MemoryMarshal.GetReference(nrm);
        ref Vector4 tangent = ref MemoryMarshal.GetReference(result);
        int i = 0;
        // Four vertices at a time, one per lane; a group with a lane that needs the fallback
        // direction goes the scalar way, so both ways give the same bits.
        if (Vector128.IsHardwareAccelerated)
        {
            Vector128<float> epsilon = Vector128.Create(MathX.UnitEpsilon), one = Vector128<float>.One;
            for (; i + 4 <= n; i += 4)
            {
                ref Sums s0 = ref Unsafe.Add(ref sum, i), s1 = ref Unsafe.Add(ref sum, i + 1), s2 = ref Unsafe.Add(ref sum, i + 2), s3 = ref Unsafe.Add(ref sum, i + 3);
                Vector3 n0 = Unsafe.Add(ref normal, i), n1 = Unsafe.Add(ref normal, i + 1), n2 = Unsafe.Add(ref normal, i + 2), n3 = Unsafe.Add(ref normal, i + 3);
                var nx = Vector128.Create(n0.X, n1.X, n2.X, n3.X);
                var ny = Vector128.Create(n0.Y, n1.Y, n2.Y, n3.Y);
                var nz = Vector128.Create(n0.Z, n1.Z, n2.Z, n3.Z);
                var ux = Vector128.Create(s0.AlongU.X, s1.AlongU.X, s2.AlongU.X, s3.AlongU.X);
                var uy = Vector128.Create(s0.AlongU.Y, s1.AlongU.Y, s2.AlongU.Y, s3.AlongU.Y);
                var uz = Vector128.Create(s0.AlongU.Z, s1.AlongU.Z, s2.AlongU.Z, s3.AlongU.Z);
                var along = nx * ux + ny * uy + nz * uz;
                var tx = ux - nx * along;
                var ty = uy - ny * along;
                var tz = uz - nz * along;
                var len = Vector128.Sqrt(tx * tx + ty * ty + tz * tz);
                tx /= len;
                ty /= len;
                tz /= len;
                var zero = Vector128.Equals(tx, Vector128<float>.Zero) & Vector128.Equals(ty, Vector128<float>.Zero) & Vector128.Equals(tz, Vector128<float>.Zero);
                if (!Vector128.GreaterThanAll(len, epsilon) || zero != Vector128<float>.Zero)
                {
                    for (int k = i; k < i + 4; k++) Unsafe.Add(ref tangent, k) = Finish(Unsafe.Add(ref normal, k), Unsafe.Add(ref sum, k));
                    continue;
                }
                var wx = Vector128.Create(s0.AlongV.X, s1.AlongV.X, s2.AlongV.X, s3.AlongV.X);
                var wy = Vector128.Create(s0.AlongV.Y, s1.AlongV.Y, s2.AlongV.Y, s3.AlongV.Y);
                var wz = Vector128.Create(s0.AlongV.Z, s1.AlongV.Z, s2.AlongV.Z, s3.AlongV.Z);
                var cx = ny * tz - nz * ty;
                var cy = nz * tx - nx * tz;
                var cz = nx * ty - ny * tx;
                var sign = Vector128.ConditionalSelect(Vector128.LessThan(cx * wx + cy * wy + cz * wz, Vector128<float>.Zero), -one, one);
                Unsafe.Add(ref tangent, i) = new Vector4(tx.GetElement(0), ty.GetElement(0), tz.GetElement(0), sign.GetElement(0));
                Unsafe.Add(ref tangent, i + 1) = new Vector4(tx.GetElement(1), ty.GetElement(1), tz.GetElement(1), sign.GetElement(1));
                Unsafe.Add(ref tangent, i + 2) = new Vector4(tx.GetElement(2), ty.GetElement(2), tz.GetElement(2), sign.GetElement(2));
                Unsafe.Add(ref tangent, i + 3) = new Vector4(tx.GetElement(3), ty.GetElement(3), tz.GetElement(3), sign.GetElement(3));
            }
        }
        for (; i < n; i++) Unsafe.Add(ref tangent, i) = Finish(Unsafe.Add(ref normal, i), Unsafe.Add(ref sum, i));
        return result;
    }
}
