using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Sizzle.Engine.Rendering;

namespace Sizzle.Engine.Slicing;

/// <summary>
/// Cuts a triangle mesh by a plane into two parts and closes each part's cut face, so a closed
/// mesh gives two closed meshes. One slicer is meant to serve many slices: its working buffers and
/// the parts' lists are kept and reused, so slicing meshes no larger than those seen before does
/// not allocate.
/// </summary>
/// <remarks>
/// Vertices within a small tolerance of the plane count as on it, and on-plane vertices belong to
/// the positive part. A cut point is identified by the mesh edge it lies on (or the vertex it
/// coincides with), so neighbouring triangles share it exactly; cut points are also welded by
/// position, which joins the outline across the duplicated vertices of UV seams and hard edges.
/// A welded point moves every vertex it stands for to one position, so the side triangles and the
/// cut face meet exactly and two cut points closer than the weld can never leave a sliver hole.
/// Tolerances follow the mesh's own extent, not its distance from the origin, with a floor at the
/// float precision of its coordinates; distances are measured in double precision.
/// A large mesh is cut on a few threads (the calling one and workers shared by all slicers),
/// with the same parts, to the bit, as on one; a slicer itself serves one caller at a time.
/// </remarks>
public sealed partial class MeshSlicer
{
    // Relative to the mesh's size: distances below it are "on the plane", points closer than the
    // weld tolerance are one point of the cut outline.
    private const float RelativePlaneTolerance = 1e-5f;
    private const float RelativeWeldTolerance = 4e-6f;

    // Coordinates are floats: nothing finer than a few of their steps can be told apart.
    private const float FloatSteps = 2f * 1.1920929e-7f;

    // Beyond this extent the products inside the cut face's triangulation overflow a float.
    private const float LargestExtent = 1e15f;

    private float[] distance;
    private sbyte[] side;
    // A vertex off the plane is in one part only, at this index there (−1 until a triangle uses it).
    private int[] partIndex;
    // A vertex on the plane may be in both parts; these are made the first time a triangle needs one.
    private int[] positiveIndex;
    private int[] negativeIndex;
    private int[] cutPointOfVertex;
    private Vector3[] snappedPosition;
    private Vector3[] localPosition = Array.Empty<Vector3>();

    // One record per mesh edge that the plane crosses, found by the edge's two vertex indices.
    private readonly LongIntMap crossingOfEdge;
    private int[] crossingPositive;
    private int[] crossingNegative;
    private int[] crossingCutPoint;
    private Vector3[] crossingPosition;
    private int crossingCount;

    // Each cut face point's vertex in the positive and in the negative part.
    private int[] cutVertex = new int[64];
    private int[] cutNegativeVertex = new int[64];
    private readonly CutFace cutFace;

    private Vector3 planeNormal;
    private readonly Action<int> copyChunk;

    /// <summary>Where a probe takes the times of each slice's phases; none in the game.</summary>
    internal SlicePhases? Phases
    {
        get => phases;
        set => phases = cutFace.Phases = value;
    }

    private SlicePhases? phases;

    public MeshSlicer(int initialCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(initialCapacity);
        int capacity = Math.Max(initialCapacity, 16);
        Positive = new SlicePart(capacity);
        Negative = new SlicePart(capacity);
        distance = new float[capacity];
        side = new sbyte[capacity];
        partIndex = new int[capacity];
        positiveIndex = new int[capacity];
        negativeIndex = new int[capacity];
        cutPointOfVertex = new int[capacity];
        snappedPosition = new Vector3[capacity];
        crossingOfEdge = new LongIntMap(capacity);
        crossingPositive = new int[capacity];
        crossingNegative = new int[capacity];
        crossingCutPoint = new int[capacity];
        crossingPosition = new Vector3[capacity];
        cutFace = new CutFace(capacity);
        used = new byte[capacity];
        measureChunk = MeasureChunk;
        sidesChunk = SidesChunk;
        sortChunk = SortChunk;
        numberChunk = NumberOrGatherChunk;
        besideChunk = BesideChunk;
        copyChunk = CopyChunk;
    }

    /// <summary>The part on the side the plane's normal points to, on-plane vertices included.</summary>
    public SlicePart Positive { get; }

    /// <summary>The part on the other side.</summary>
    public SlicePart Negative { get; }

    /// <summary>The first vertex of the mesh last given to <see cref="Slice"/>, in its own space (zero for an empty mesh).</summary>
    public Vector3 FirstVertex { get; private set; }

    /// <summary>Why the last <see cref="Slice"/> refused to cut, in a sentence; none after a cut.</summary>
    public string? RefusalReason { get; private set; }

    /// <summary>
    /// Cuts <paramref name="mesh"/> (vertices, sub-mesh 0, normals, the first UV set and tangents) by
    /// <paramref name="plane"/>, given in the mesh's own space. Returns false, leaving both parts as
    /// they were, when the plane leaves every triangle on one side (it misses the mesh's box, or
    /// only touches the mesh); otherwise fills <see cref="Positive"/> and <see cref="Negative"/>.
    /// </summary>
    public bool Slice(Mesh mesh, Plane plane)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ReadOnlySpan<Vector3> vertices = mesh.Vertices;
        ReadOnlySpan<int> triangles = mesh.Triangles;
        FirstVertex = vertices.Length > 0 ? vertices[0] : Vector3.Zero;
        RefusalReason = null;
        if (vertices.Length == 0 || triangles.Length < 3) return Refuse("the mesh has no triangles");

        float length = plane.Normal.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !float.IsFinite(plane.D)) return Refuse("the plane has no direction or is not finite");
        planeNormal = plane.Normal / length;
        double offset = (double)plane.D / length;

        SlicePhases.Mark(phases, SlicePhases.Start);
        EnsureVertexBuffers(vertices.Length);
        return triangles.Length / 3 < ChunkedFrom ? SliceInOneRun(mesh, vertices, triangles, offset) : SliceInChunks(mesh, vertices, triangles, offset);
    }

    /// <summary>
    /// Copies <see cref="Positive"/> into <paramref name="positive"/> and <see cref="Negative"/>
    /// into <paramref name="negative"/>, as <see cref="SlicePart.CopyTo"/> does each: for large
    /// parts both at once, the negative one on a worker shared by all slicers when one is free.
    /// </summary>
    public void CopyParts(Mesh positive, Mesh negative)
    {
        ArgumentNullException.ThrowIfNull(positive);
        ArgumentNullException.ThrowIfNull(negative);
        if (ReferenceEquals(positive, negative)) throw new ArgumentException("the two parts need two meshes", nameof(negative));
        int indices = Positive.Triangles.Count + Negative.Triangles.Count;
        if (indices / 3 < ChunkedFrom || Math.Min(MaxThreads, SlicerWorkers.ThreadCount) < 2)
        {
            Positive.CopyTo(positive);
            Negative.CopyTo(negative);
            return;
        }
        copyPositive = positive;
        copyNegative = negative;
        copyFault = null;
        SlicerWorkers.Run(2, copyChunk, 2);
        copyPositive = copyNegative = null;
        copyFault?.Throw();
    }

    private Mesh? copyPositive, copyNegative;
    private ExceptionDispatchInfo? copyFault;

    private void CopyChunk(int c)
    {
        try
        {
            if (c == 0) Positive.CopyTo(copyPositive!);
            else Negative.CopyTo(copyNegative!);
        }
        catch (Exception e)
        {
            // A worker has no one to throw to: the waiting thread throws it.
            copyFault = ExceptionDispatchInfo.Capture(e);
        }
    }

    /// <summary>
    /// A mesh far from its own origin is cut where it is: moved to the origin first (a float minus
    /// a nearby float is exact) and moved back at the end, so it is cut with the same precision as
    /// the same mesh at the origin. Returns the shift to move the parts back by (zero if none);
    /// <paramref name="vertices"/> and <paramref name="offset"/> then describe the moved mesh and
    /// the plane's distances are measured again.
    /// </summary>
    private Vector3 MoveToOrigin(ref ReadOnlySpan<Vector3> vertices, ref double offset, Vector3 centre, float extent)
    {
        if (MathF.Max(MathF.Abs(centre.X), MathF.Max(MathF.Abs(centre.Y), MathF.Abs(centre.Z))) <= 16f * extent) return Vector3.Zero;
        Vector3 shift = centre;
        Buffers.Ensure(ref localPosition, vertices.Length);
        Span<Vector3> local = localPosition.AsSpan(0, vertices.Length);
        for (int i = 0; i < local.Length; i++) local[i] = vertices[i] - shift;
        vertices = local;
        shifted = true;
        offset += (double)planeNormal.X * shift.X + (double)planeNormal.Y * shift.Y + (double)planeNormal.Z * shift.Z;
        Measure(offset, out _, out _);
        return shift;
    }

    private bool SliceInChunks(Mesh mesh, ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, double offset)
    {
        source = mesh;
        shifted = false;
        vertexCount = vertices.Length;
        threads = Math.Min(MaxThreads, SlicerWorkers.ThreadCount);
        Measure(offset, out Vector3 min, out Vector3 max);
        if (!CheckBounds(min, max, out Vector3 centre, out float extent)) return false;
        Vector3 shift = MoveToOrigin(ref vertices, ref offset, centre, extent);
        SlicePhases.Mark(phases, SlicePhases.Measured);

        onPlaneTolerance = RelativePlaneTolerance * extent;
        cutFace.Begin(planeNormal, RelativeWeldTolerance * extent, centre - shift);
        var input = new SliceInput(vertices, mesh.Normals, mesh.UV, mesh.Tangents);
        withNormals = input.HasNormals;
        withUVs = input.HasUVs;
        withTangents = input.HasTangents;
        areaScale = AreaScale(extent);
        if (!Survey(out int wholePositive, out int wholeNegative, out int crossing, out int usedPositive, out int usedNegative)) return false;
        SlicePhases.Mark(phases, SlicePhases.Surveyed);

        crossingOfEdge.Clear();
        crossingCount = 0;
        var positive = new PartWriter(Positive, input.HasTangents);
        var negative = new PartWriter(Negative, input.HasTangents);
        // Room for the whole triangles and the vertices they use, and for what the crossing
        // triangles make: at most four vertices and two triangles a side each (it grows if need be).
        positive.Reserve(usedPositive + 4 * crossing, 3 * wholePositive + 6 * crossing);
        negative.Reserve(usedNegative + 4 * crossing, 3 * wholeNegative + 6 * crossing);
        float faceArea = WriteWholeAndSplit(usedPositive, usedNegative, ref positive, ref negative);
        CloseCutFace(faceArea, ref positive, ref negative);
        SlicePhases.Mark(phases, SlicePhases.FaceWritten);
        if (shift != Vector3.Zero)
        {
            MoveBy(Positive, shift);
            MoveBy(Negative, shift);
        }
        return true;
    }

    private static void MoveBy(SlicePart part, Vector3 shift)
    {
        Span<Vector3> v = CollectionsMarshal.AsSpan(part.Vertices);
        for (int i = 0; i < v.Length; i++) v[i] += shift;
    }

    /// <summary>The middle and the diagonal of the mesh's bounds; false (with a reason) when the mesh cannot be cut at that size.</summary>
    private bool CheckBounds(Vector3 min, Vector3 max, out Vector3 centre, out float extent)
    {
        centre = min * 0.5f + max * 0.5f;
        double dx = (double)max.X - min.X, dy = (double)max.Y - min.Y, dz = (double)max.Z - min.Z;
        double diagonal = Math.Sqrt(dx * dx + dy * dy + dz * dz);
        extent = (float)diagonal;
        if (!double.IsFinite(diagonal) || !float.IsFinite(centre.X) || !float.IsFinite(centre.Y) || !float.IsFinite(centre.Z))
            return Refuse("a vertex position is not a finite number");
        if (diagonal > LargestExtent) return Refuse($"the mesh is too large to cut (extent {diagonal:G3}, at most {LargestExtent:G0})");
        Vector3 far = Vector3.Max(Vector3.Abs(min), Vector3.Abs(max));
        float reach = MathF.Max(far.X, MathF.Max(far.Y, far.Z));
        if (!(extent > 8f * FloatSteps * reach)) return Refuse($"the mesh is too small for its distance from the origin (extent {extent:G3} at {reach:G3}) to be cut in float precision");
        return true;
    }

    private bool Refuse(string reason)
    {
        RefusalReason = reason;
        return false;
    }

    private void Snap(ReadOnlySpan<Vector3> vertices, int i)
    {
        if (cutPointOfVertex[i] >= 0) return;
        int p = cutFace.AddPoint(vertices[i]);
        cutPointOfVertex[i] = p;
        snappedPosition[i] = cutFace.Positions[p];
    }

    /// <summary>
    /// A power of two near 1 / extent: edges scaled by it keep every bit and their cross products
    /// stay far from float overflow and underflow at any mesh size the slicer takes.
    /// </summary>
    private static float AreaScale(float extent) => MathF.ScaleB(1f, -Math.Clamp(MathF.ILogB(extent), -100, 100));

    private void EnsureVertexBuffers(int n)
    {
        if (distance.Length >= n) return;
        Buffers.Ensure(ref distance, n);
        Buffers.Ensure(ref side, n);
        Buffers.Ensure(ref partIndex, n);
        Buffers.Ensure(ref positiveIndex, n);
        Buffers.Ensure(ref negativeIndex, n);
        Buffers.Ensure(ref cutPointOfVertex, n);
        Buffers.Ensure(ref snappedPosition, n);
        Buffers.Ensure(ref used, n);
    }

    /// <summary>
    /// Adds the cut face, built, of <paramref name="area"/>, to both parts: facing −n on the
    /// positive part, +n (and wound back) on the negative one.
    /// </summary>
    private void CloseCutFace(float area, ref PartWriter pos, ref PartWriter neg)
    {
        int positiveStart = pos.NextTriangleIndex, negativeStart = neg.NextTriangleIndex;
        List<int> faces = cutFace.Triangles;
        ReadOnlySpan<Vector3> positions = cutFace.Positions;
        ReadOnlySpan<Vector2> coords = cutFace.Coords;
        if (faces.Count > 0)
        {
            Buffers.Ensure(ref cutVertex, positions.Length);
            Buffers.Ensure(ref cutNegativeVertex, positions.Length);

            // Planar texture coordinates fit the face into the unit square, keeping its proportions.
            Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
            for (int i = 0; i < positions.Length; i++)
            {
                if (!cutFace.IsUsed(i)) continue;
                min = Vector2.Min(min, coords[i]);
                max = Vector2.Max(max, coords[i]);
            }
            Vector2 extent = max - min;
            float scale = MathF.Max(extent.X, extent.Y);
            scale = scale > 0f ? 1f / scale : 0f;

            // The face is flat and its texture coordinates are its own (u, v) frame scaled, so one
            // tangent serves all of it: along the frame's u, against it on the mirrored negative face.
            Vector3 axisU = cutFace.AxisU, axisV = cutFace.AxisV;
            Vector4 positiveTangent = FaceTangent(-planeNormal, axisU, axisV);
            Vector4 negativeTangent = FaceTangent(planeNormal, -axisU, axisV);

            pos.Reserve(positions.Length, faces.Count);
            neg.Reserve(positions.Length, faces.Count);
            for (int i = 0; i < positions.Length; i++)
            {
                if (!cutFace.IsUsed(i))
                {
                    cutVertex[i] = -1;
                    continue;
                }
                Vector2 w = (coords[i] - min) * scale;
                cutVertex[i] = pos.AddVertex(positions[i], -planeNormal, w, positiveTangent);
                // Seen from its own outside the negative face is mirrored; flip u so its texture is not.
                cutNegativeVertex[i] = neg.AddVertex(positions[i], planeNormal, new Vector2(extent.X * scale - w.X, w.Y), negativeTangent);
            }
            for (int i = 0; i + 2 < faces.Count; i += 3)
            {
                int a = faces[i], b = faces[i + 1], c = faces[i + 2];
                pos.AddTriangle(cutVertex[a], cutVertex[b], cutVertex[c], positions[a], positions[b], positions[c]);
                neg.AddTriangle(cutNegativeVertex[a], cutNegativeVertex[c], cutNegativeVertex[b], positions[a], positions[c], positions[b]);
            }
        }
        pos.Close(area, positiveStart);
        neg.Close(area, negativeStart);
    }

    /// <summary>The tangent of a face with normal <paramref name="normal"/> whose U runs along <paramref name="alongU"/> and V along <paramref name="alongV"/>: w is −1 when V runs against normal × tangent.</summary>
    private static Vector4 FaceTangent(Vector3 normal, Vector3 alongU, Vector3 alongV)
        => new(alongU, Vector3.Dot(Vector3.Cross(normal, alongU), alongV) < 0f ? -1f : 1f);
}
