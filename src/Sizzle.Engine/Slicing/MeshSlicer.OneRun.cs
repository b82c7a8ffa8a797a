using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Sizzle.Engine.Rendering;

namespace Sizzle.Engine.Slicing;

// A mesh below the size that chunks pay for is cut in one run over its triangles on the calling
// thread: one loop numbers each vertex at its first use, writes the whole triangles and stores
// their areas, and splits the others as it meets them, which costs less than the chunked passes'
// separate counting, numbering and writing when there is no second thread to share them.
public sealed partial class MeshSlicer
{
    private float[] wholeArea = Array.Empty<float>();
    private Vector3[] noNormals = Array.Empty<Vector3>();
    private Vector2[] noUVs = Array.Empty<Vector2>();
    // Where each vertex of a part comes from in the mesh, −1 for those the slicer made.
    private int[] positiveSource = Array.Empty<int>();
    private int[] negativeSource = Array.Empty<int>();

    private bool SliceInOneRun(Mesh mesh, ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, double offset)
    {
        source = mesh;
        shifted = false;
        vertexCount = vertices.Length;
        threads = 1;
        Measure(offset, out Vector3 min, out Vector3 max);
        if (!CheckBounds(min, max, out Vector3 centre, out float extent)) return false;
        Vector3 shift = MoveToOrigin(ref vertices, ref offset, centre, extent);
        SlicePhases.Mark(phases, SlicePhases.Measured);

        float planeTolerance = RelativePlaneTolerance * extent;
        if (!ClassifyInOneRun(vertices.Length, planeTolerance, out int positiveVertices, out int negativeVertices)) return false;

        cutFace.Begin(planeNormal, RelativeWeldTolerance * extent, centre - shift);
        if (!SurveyInOneRun(vertices, triangles, vertices.Length - positiveVertices - negativeVertices)) return false;
        SlicePhases.Mark(phases, SlicePhases.Surveyed);

        var input = new SliceInput(vertices, mesh.Normals, mesh.UV, mesh.Tangents);
        crossingOfEdge.Clear();
        crossingCount = 0;
        var positive = new PartWriter(Positive, input.HasTangents);
        var negative = new PartWriter(Negative, input.HasTangents);
        // Room for every vertex of its side, and for triangles in proportion (it grows if need be).
        positive.Reserve(positiveVertices, (int)((long)triangles.Length * positiveVertices / vertices.Length));
        negative.Reserve(negativeVertices, (int)((long)triangles.Length * negativeVertices / vertices.Length));
        SplitTriangles(input, triangles, AreaScale(extent), ref positive, ref negative);
        SlicePhases.Mark(phases, SlicePhases.CrossingSplit);
        CloseCutFace(cutFace.Build(), ref positive, ref negative);
        SlicePhases.Mark(phases, SlicePhases.FaceWritten);
        if (shift != Vector3.Zero)
        {
            MoveBy(Positive, shift);
            MoveBy(Negative, shift);
        }
        return true;
    }

    /// <summary>
    /// Sorts every vertex by its measured distance from the plane. False (with a reason) when no
    /// vertex lies clearly on one of the two sides or a distance is not a number.
    /// </summary>
    private bool ClassifyInOneRun(int n, float planeTolerance, out int positiveCount, out int negativeCount)
    {
        int positive = 0, negative = 0;
        positiveCount = negativeCount = 0;
        Span<float> dist = distance.AsSpan(0, n);
        Span<sbyte> s = side.AsSpan(0, n);
        Span<int> map = partIndex.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            float d = dist[i];
            if (!float.IsFinite(d)) return Refuse("a vertex position is not a finite number");
            map[i] = -1;
            if (d > planeTolerance)
            {
                s[i] = 1;
                positive++;
            }
            else if (d < -planeTolerance)
            {
                s[i] = -1;
                negative++;
            }
            else
            {
                s[i] = 0;
                d = 0f;
                cutPointOfVertex[i] = -1;
                positiveIndex[i] = -1;
                negativeIndex[i] = -1;
            }
            dist[i] = d;
        }
        positiveCount = positive;
        negativeCount = negative;
        if (positive == 0 || negative == 0) return Refuse("the plane misses the mesh");
        return true;
    }

    /// <summary>
    /// Checks the triangles before anything is written: every index must name a vertex, and
    /// triangles must reach both sides. Then gives every on-plane vertex its cut point and the
    /// position of that point, which the vertex takes in both parts. False (with a reason) otherwise.
    /// </summary>
    private bool SurveyInOneRun(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, int onPlaneVertices)
    {
        int n = vertices.Length;
        if (triangles.IndexOfAnyExceptInRange(0, n - 1) >= 0) return Refuse("a triangle names a vertex the mesh does not have");
        ReadOnlySpan<sbyte> s = side.AsSpan(0, n);
        // Vertices on both sides do not make a cut when some of them belong to no triangle.
        bool positive = false, negative = false;
        for (int i = 0; i < triangles.Length && !(positive && negative); i++)
        {
            int si = s[triangles[i]];
            positive |= si > 0;
            negative |= si < 0;
        }
        if (!positive || !negative) return Refuse("the plane only touches the mesh");
        if (onPlaneVertices == 0) return true;
        for (int i = 0; i < triangles.Length; i++)
        {
            if (s[triangles[i]] == 0) Snap(vertices, triangles[i]);
        }
        return true;
    }

    /// <summary>
    /// Writes the triangles in the mesh's order, each vertex numbered where a triangle first uses
    /// it. A triangle wholly on one side takes the fast way: its corners are looked up (or numbered
    /// and their source noted), its indices written and its area stored; the others are split or
    /// sorted one by one. The numbered vertices are copied afterwards in one run per part, which
    /// keeps the loop over the triangles small enough for the registers.
    /// </summary>
    private void SplitTriangles(in SliceInput input, ReadOnlySpan<int> triangles, float areaScale, ref PartWriter pos, ref PartWriter neg)
    {
        ReadOnlySpan<Vector3> v = input.Positions;
        int n = v.Length;
        ReadOnlySpan<sbyte> s = side.AsSpan(0, n);
        Span<int> map = partIndex.AsSpan(0, n);
        Span<int> pi = pos.Indices, ni = neg.Indices;
        Buffers.Ensure(ref positiveSource, pos.Positions.Length);
        Buffers.Ensure(ref negativeSource, neg.Positions.Length);
        Span<int> ps = positiveSource, ns = negativeSource;
        int pc = pos.IndexCount, nc = neg.IndexCount, pk = pos.VertexCount, nk = neg.VertexCount;
        // Twice the areas of the whole triangles, of edges scaled by areaScale: the positive side's
        // from the front, the negative side's from the back. Stored rather than summed here, which
        // would make every triangle wait for the one before it.
        int count = triangles.Length / 3;
        Buffers.Ensure(ref wholeArea, count);
        Span<float> twice = wholeArea.AsSpan(0, count);
        int pt = 0, nt = count;
        // Survey checked every index against the vertex count, so the reads through these stay
        // within the mesh; the writes go through checked spans.
        ref int tri = ref MemoryMarshal.GetReference(triangles);
        ref sbyte sides = ref MemoryMarshal.GetReference(s);
        ref int where = ref MemoryMarshal.GetReference(map);
        ref Vector3 at = ref MemoryMarshal.GetReference(v);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = Unsafe.Add(ref tri, t), b = Unsafe.Add(ref tri, t + 1), c = Unsafe.Add(ref tri, t + 2);
            int sum = Unsafe.Add(ref sides, a) + Unsafe.Add(ref sides, b) + Unsafe.Add(ref sides, c);
            if (sum == 3)
            {
                if (pc > pi.Length - 3)
                {
                    pos.IndexCount = pc;
                    pos.Reserve(0, 3);
                    pi = pos.Indices;
                }
                if (pk > ps.Length - 3)
                {
                    Buffers.Ensure(ref positiveSource, pk + 3);
                    ps = positiveSource;
                }
                int ia = Unsafe.Add(ref where, a);
                if (ia < 0)
                {
                    Unsafe.Add(ref where, a) = ia = pk++;
                    ps[ia] = a;
                }
                int ib = Unsafe.Add(ref where, b);
                if (ib < 0)
                {
                    Unsafe.Add(ref where, b) = ib = pk++;
                    ps[ib] = b;
                }
                int ic = Unsafe.Add(ref where, c);
                if (ic < 0)
                {
                    Unsafe.Add(ref where, c) = ic = pk++;
                    ps[ic] = c;
                }
                pi[pc] = ia;
                pi[pc + 1] = ib;
                pi[pc + 2] = ic;
                pc += 3;
                Vector3 va = Unsafe.Add(ref at, a);
                twice[pt++] = Vector3.Cross((Unsafe.Add(ref at, b) - va) * areaScale, (Unsafe.Add(ref at, c) - va) * areaScale).Length();
            }
            else if (sum == -3)
            {
                if (nc > ni.Length - 3)
                {
                    neg.IndexCount = nc;
                    neg.Reserve(0, 3);
                    ni = neg.Indices;
                }
                if (nk > ns.Length - 3)
                {
                    Buffers.Ensure(ref negativeSource, nk + 3);
                    ns = negativeSource;
                }
                int ia = Unsafe.Add(ref where, a);
                if (ia < 0)
                {
                    Unsafe.Add(ref where, a) = ia = nk++;
                    ns[ia] = a;
                }
                int ib = Unsafe.Add(ref where, b);
                if (ib < 0)
                {
                    Unsafe.Add(ref where, b) = ib = nk++;
                    ns[ib] = b;
                }
                int ic = Unsafe.Add(ref where, c);
                if (ic < 0)
                {
                    Unsafe.Add(ref where, c) = ic = nk++;
                    ns[ic] = c;
                }
                ni[nc] = ia;
                ni[nc + 1] = ib;
                ni[nc + 2] = ic;
                nc += 3;
                Vector3 va = Unsafe.Add(ref at, a);
                twice[--nt] = Vector3.Cross((Unsafe.Add(ref at, b) - va) * areaScale, (Unsafe.Add(ref at, c) - va) * areaScale).Length();
            }
            else
            {
                pos.IndexCount = pc;
                neg.IndexCount = nc;
                pos.VertexCount = pk;
                neg.VertexCount = nk;
                SplitTriangle(input, a, b, c, ref pos, ref neg);
                pi = pos.Indices;
                ni = neg.Indices;
                pc = pos.IndexCount;
                nc = neg.IndexCount;
                // The vertices this triangle wrote itself have no source to copy.
                pk = Written(ref positiveSource, pk, pos.VertexCount);
                nk = Written(ref negativeSource, nk, neg.VertexCount);
                ps = positiveSource;
                ns = negativeSource;
            }
        }
        pos.IndexCount = pc;
        neg.IndexCount = nc;
        CopySources(input, ref pos, positiveSource, pk);
        CopySources(input, ref neg, negativeSource, nk);
        double unscale = 0.5 / ((double)areaScale * areaScale);
        pos.AddArea(Sum(twice[..pt]) * unscale);
        neg.AddArea(Sum(twice[nt..]) * unscale);
    }

    private static int Written(ref int[] source, int from, int to)
    {
        Buffers.Ensure(ref source, to);
        source.AsSpan(from, to - from).Fill(-1);
        return to;
    }

    /// <summary>Fills the part's vertices numbered by the loop over the triangles from the mesh vertices they came from.</summary>
    private void CopySources(in SliceInput input, ref PartWriter part, int[] source, int count)
    {
        part.VertexCount = count;
        part.Reserve(0, 0);
        ReadOnlySpan<Vector3> v = input.Positions;
        int n = v.Length;
        // A mesh without normals or UVs reads zeros, from arrays that are never written.
        ReadOnlySpan<Vector3> normals = input.HasNormals ? input.Normals : Zeros(ref noNormals, n);
        ReadOnlySpan<Vector2> uvs = input.HasUVs ? input.UVs : Zeros(ref noUVs, n);
        Span<Vector3> pv = part.Positions[..count], pn = part.Normals[..count];
        Span<Vector2> pu = part.UVs[..count];
        ReadOnlySpan<int> from = source.AsSpan(0, count);
        for (int k = 0; k < from.Length; k++)
        {
            int i = from[k];
            if (i < 0) continue;
            pv[k] = v[i];
            pn[k] = normals[i];
            pu[k] = uvs[i];
        }
        if (!input.HasTangents) return;
        ReadOnlySpan<Vector4> tangents = input.Tangents;
        Span<Vector4> pt = part.Tangents[..count];
        for (int k = 0; k < from.Length; k++)
        {
            int i = from[k];
            if (i >= 0) pt[k] = tangents[i];
        }
    }

    private static ReadOnlySpan<T> Zeros<T>(ref T[] zeros, int n)
    {
        Buffers.Ensure(ref zeros, n);
        return zeros.AsSpan(0, n);
    }

    /// <summary>The sum of many floats, added up in double precision.</summary>
    private static double Sum(ReadOnlySpan<float> values)
    {
        var total = Vector<double>.Zero;
        int i = 0;
        for (; i + Vector<float>.Count <= values.Length; i += Vector<float>.Count)
        {
            Vector.Widen(new Vector<float>(values[i..]), out Vector<double> low, out Vector<double> high);
            total += low + high;
        }
        double sum = Vector.Sum(total);
        for (; i < values.Length; i++) sum += values[i];
        return sum;
    }
}
