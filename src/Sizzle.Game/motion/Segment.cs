/// <summary>
/// A straight segment in world space with five planes built from it once, so that asking where
/// a point's projection falls (beside the segment, nearer which end) costs only plane tests.
/// Meant for horizontal segments of nonzero length.
/// </summary>
public struct Segment
{
    /// <summary>
    /// Start and end planes face each other, so a projection between the ends is on the positive
    /// side of both; the middle plane faces the end.
    /// </summary>
    private Plane startPlane;
    private Plane endPlane;
    private Plane midPlane;

    public Segment(Vector3 startPoint, Vector3 endPoint)
    {
        this.startPoint = startPoint;
        this.endPoint = endPoint;
        upDirection = MathX.Up;
        delta = endPoint - startPoint;
        midPoint = startPoint + delta * 0.5f;
        Vector3 along = MathX.Unit(delta);
        // Contains the segment and the up direction. A vertical or zero-length segment makes this
        // cross product zero and leaves no usable normal.
        parallelPlane = Planes.FromNormalAndPoint(MathX.Unit(Vector3.Cross(along, upDirection)), midPoint);
        // Built from the parallel plane's normal, so it must come second. The two planes are at
        // right angles and meet in the segment's line, which is why Project can drop a point onto
        // one and then the other.
        perpendicularPlane = Planes.FromNormalAndPoint(MathX.Unit(Vector3.Cross(parallelPlane.Normal, along)), midPoint);
        startPlane = Planes.FromNormalAndPoint(along, startPoint);
        endPlane = Planes.FromNormalAndPoint(-along, endPoint);
        midPlane = Planes.FromNormalAndPoint(along, midPoint);
    }

    /// <summary>
    /// The setters are private because the planes are computed only in the constructor; a moved
    /// segment has to be constructed anew.
    /// </summary>
    public Vector3 startPoint { get; private set; }
    public Vector3 endPoint { get; private set; }
    public Vector3 upDirection { get; private set; }
    public Vector3 delta { get; private set; }
    public Vector3 midPoint { get; private set; }
    public Plane parallelPlane { get; private set; }
    public Plane perpendicularPlane { get; private set; }

    /// <summary>The foot of the perpendicular from the point to the segment's line.</summary>
    private readonly Vector3 Project(Vector3 point) => perpendicularPlane.ClosestPoint(parallelPlane.ClosestPoint(point));

    public readonly bool PointOnSegment(Vector3 point)
    {
        Vector3 q = Project(point);
        return startPlane.GetSide(q) && endPlane.GetSide(q);
    }

    public readonly Vector3 ClosestPointOnSegment(Vector3 point)
    {
        Vector3 q = Project(point);
        bool a = startPlane.GetSide(q), b = endPlane.GetSide(q);
        if (a && b) return q;
        // Outside, the start plane alone decides: for a segment from x = 0 to x = 4, x = 5 passes
        // it and gives the end, while x = −1 fails it and gives the start.
        return a ? endPoint : startPoint;
    }

    public readonly Vector3 ClosestEndOnSegment(Vector3 point)
    {
        Vector3 q = Project(point);
        bool a = startPlane.GetSide(q), b = endPlane.GetSide(q);
        // Between the ends the middle plane decides: on that same segment x = 3 gives the end and
        // x = 1 the start.
        if (a && b) return midPlane.GetSide(q) ? endPoint : startPoint;
        return a ? endPoint : startPoint;
    }

    public readonly Vector3 FurthestEndOnSegment(Vector3 point)
    {
        Vector3 q = Project(point);
        bool a = startPlane.GetSide(q), b = endPlane.GetSide(q);
        // Mirrors ClosestEndOnSegment with the results swapped; the two must keep the same tests
        // to name opposite ends.
        if (a && b) return midPlane.GetSide(q) ? startPoint : endPoint;
        return a ? startPoint : endPoint;
    }

    public readonly Vector3 LocalDeltaToClosestEndOnSegment(Vector3 point)
    {
        Vector3 q = Project(point);
        // Measured from the projection, not the point, so the result runs along the segment, in
        // world axes: (1, 2, 0) projects to (1, 0, 0) and gives (−1, 0, 0).
        return ClosestEndOnSegment(q) - q;
    }

    public readonly Vector3 LocalDeltaToFurthestEndOnSegment(Vector3 point)
    {
        Vector3 q = Project(point);
        // For the same point this gives (3, 0, 0), towards the other end.
        return FurthestEndOnSegment(q) - q;
    }
}
