using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
        for (int i = 0; i < length; i += 3)
        {
            int a = Unsafe.Add(ref tri, i), b = Unsafe.Add(ref tri, i + 1), c = Unsafe.Add(ref tri, i + 2);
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
        for (int i = 0; i < n; i++)
        {
            // Gram-Schmidt against the normal; written out lane by lane, which rounds exactly as
            // the three-lane dot product does and keeps the loop free of horizontal adds.
            Vector3 nn = Unsafe.Add(ref normal, i);
            ref Sums si = ref Unsafe.Add(ref sum, i);
            Vector4 u = si.AlongU;
            float along = nn.X * u.X + nn.Y * u.Y + nn.Z * u.Z;
            float tx = u.X - nn.X * along, ty = u.Y - nn.Y * along, tz = u.Z - nn.Z * along;
            float len = MathF.Sqrt(tx * tx + ty * ty + tz * tz);
            Vector3 tt = len > MathX.UnitEpsilon ? new Vector3(tx, ty, tz) / len : Vector3.Zero;
            if (tt == Vector3.Zero) tt = MathX.Unit(Vector3.Cross(nn, MathF.Abs(nn.Y) < 0.9f ? MathX.Up : MathX.Right));
            Vector4 w = si.AlongV;
            // (n × t) · along V, in the same order of operations as Vector3.Cross and Vector3.Dot.
            float cx = nn.Y * tt.Z - nn.Z * tt.Y, cy = nn.Z * tt.X - nn.X * tt.Z, cz = nn.X * tt.Y - nn.Y * tt.X;
            float sign = cx * w.X + cy * w.Y + cz * w.Z < 0f ? -1f : 1f;
            Unsafe.Add(ref tangent, i) = new Vector4(tt, sign);
        }
        return result;
    }
}
