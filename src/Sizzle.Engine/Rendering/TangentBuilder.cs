using System.Numerics;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Rendering;

/// <summary>
/// Tangents along U of the first UV set, w giving the bitangent's sign. The buffers are kept, so a
/// mesh refilled every cut or every frame does not feed the garbage collector.
/// </summary>
internal sealed class TangentBuilder
{
    private Vector3[] alongU = [];
    private Vector3[] alongV = [];
    private Vector4[] tangents = [];

    public ReadOnlySpan<Vector4> Build(ReadOnlySpan<Vector3> v, ReadOnlySpan<Vector3> nrm, ReadOnlySpan<Vector2> uv, ReadOnlySpan<int> t)
    {
        int n = v.Length;
        if (alongU.Length < n)
        {
            alongU = new Vector3[n];
            alongV = new Vector3[n];
            tangents = new Vector4[n];
        }
        Span<Vector3> tan1 = alongU.AsSpan(0, n), tan2 = alongV.AsSpan(0, n);
        Span<Vector4> result = tangents.AsSpan(0, n);
        tan1.Clear();
        tan2.Clear();
        if (uv.Length != n || nrm.Length != n)
        {
            result.Fill(new Vector4(1, 0, 0, 1));
            return result;
        }
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            Vector3 e1 = v[b] - v[a], e2 = v[c] - v[a];
            Vector2 d1 = uv[b] - uv[a], d2 = uv[c] - uv[a];
            float det = d1.X * d2.Y - d2.X * d1.Y;
            if (MathF.Abs(det) < 1e-12f) continue;
            float r = 1f / det;
            Vector3 sdir = (e1 * d2.Y - e2 * d1.Y) * r;
            Vector3 tdir = (e2 * d1.X - e1 * d2.X) * r;
            tan1[a] += sdir; tan1[b] += sdir; tan1[c] += sdir;
            tan2[a] += tdir; tan2[b] += tdir; tan2[c] += tdir;
        }
        for (int i = 0; i < n; i++)
        {
            Vector3 nn = nrm[i];
            Vector3 tt = MathX.Unit(tan1[i] - nn * Vector3.Dot(nn, tan1[i]));
            if (tt == Vector3.Zero) tt = MathX.Unit(Vector3.Cross(nn, MathF.Abs(nn.Y) < 0.9f ? MathX.Up : MathX.Right));
            float sign = Vector3.Dot(Vector3.Cross(nn, tt), tan2[i]) < 0f ? -1f : 1f;
            result[i] = new Vector4(tt, sign);
        }
        return result;
    }
}
