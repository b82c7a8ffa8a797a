/*
 * Checks the geometry of a segment: the nearest point, the nearer and farther ends, the deltas to
 * them and the two planes derived from it. Most cases use one shared segment on the x axis from -1
 * to 1, where the x of a point is already its projection and can be compared with the ends by eye.
 * The plane test builds its own segment along z, so that the expected normals and offsets can be
 * worked out by hand.
 */
using System.Numerics;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Game.Tests.motion;

public sealed class SegmentTests
{
    /// <summary>
    /// Immutable input for the tests here; its middle is the origin, so the sign of x tells which
    /// end is nearer.
    /// </summary>
    private static readonly Segment Unit = new(new Vector3(-1, 0, 0), new Vector3(1, 0, 0));

    public static TheoryData<string, Vector3, Vector3> Closest => new()
    {
        { "beyond the end", new Vector3(3, 1, 1), new Vector3(1, 0, 0) },
        { "beside the segment", new Vector3(0.2f, 5, 0), new Vector3(0.2f, 0, 0) },
        { "before the start", new Vector3(-7, 0, 2), new Vector3(-1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Closest))]
    public void ClosestPointOnSegment_clamps_the_projection_to_the_ends(string because, Vector3 point, Vector3 expected)
        => Assert.True(Vector3.Distance(expected, Unit.ClosestPointOnSegment(point)) < 1e-6f, because);

    /// <summary>
    /// y and z vary widely to show that distance from the line plays no part: (0.5, 7, -3) counts
    /// as on the segment because -1 &lt; 0.5 &lt; 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 7f, -3f, true)]
    [InlineData(1f, 0f, 0f, false)]   // exactly on an end is not on the segment
    [InlineData(-1f, 2f, 0f, false)]
    [InlineData(2f, 0f, 0f, false)]
    [InlineData(-0.999f, -4f, 9f, true)]
    public void PointOnSegment_asks_only_where_the_projection_falls(float x, float y, float z, bool expected)
        => Assert.Equal(expected, Unit.PointOnSegment(new Vector3(x, y, z)));

    /// <summary>
    /// A tie goes to the start, so at x = 0 the closest end is (-1, 0, 0) and the furthest is (1,
    /// 0, 0).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> Ends => new()
    {
        // point, closest end, furthest end
        { "the exact middle belongs to the start", new Vector3(0, 2, 0), new Vector3(-1, 0, 0), new Vector3(1, 0, 0) },
        { "just past the middle", new Vector3(0.1f, 0, 0), new Vector3(1, 0, 0), new Vector3(-1, 0, 0) },
        { "just before the middle", new Vector3(-0.1f, 3, 1), new Vector3(-1, 0, 0), new Vector3(1, 0, 0) },
        { "beyond the end", new Vector3(5, 0, 0), new Vector3(1, 0, 0), new Vector3(-1, 0, 0) },
        { "before the start", new Vector3(-5, 0, 0), new Vector3(-1, 0, 0), new Vector3(1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void The_nearer_and_farther_ends_follow_the_projection(string because, Vector3 point, Vector3 closest, Vector3 furthest)
    {
        Assert.True(Unit.ClosestEndOnSegment(point) == closest, because);
        Assert.True(Unit.FurthestEndOnSegment(point) == furthest, because);
    }

    [Fact]
    public void Deltas_run_from_the_projection_to_the_ends()
    {
        // Projects to (0.25, 0, 0), giving 1 - 0.25 = 0.75 to the near end and -1 - 0.25 = -1.25
        // to the far one.
        var point = new Vector3(0.25f, 3, 0);
        Assert.Equal(new Vector3(0.75f, 0, 0), Unit.LocalDeltaToClosestEndOnSegment(point));
        Assert.Equal(new Vector3(-1.25f, 0, 0), Unit.LocalDeltaToFurthestEndOnSegment(point));
    }

    [Fact]
    public void The_planes_are_built_from_the_segment()
    {
        var s = new Segment(new Vector3(2, 1, 2), new Vector3(2, 1, 6));
        Assert.Equal(new Vector3(0, 0, 4), s.delta);
        Assert.Equal(new Vector3(2, 1, 4), s.midPoint);
        Assert.Equal(MathX.Up, s.upDirection);
        // along +z: unit(z × up) = −x; then unit(−x × z) = up.
        Assert.Equal(new Vector3(-1, 0, 0), s.parallelPlane.Normal);
        // D is minus the dot product of the normal and a point on the plane: -(-1 · 2) = 2.
        Assert.Equal(2f, s.parallelPlane.D);
        Assert.Equal(new Vector3(0, 1, 0), s.perpendicularPlane.Normal);
        Assert.Equal(-1f, s.perpendicularPlane.D);
        // Only z = 3 survives the projection, and it lies between 2 and 6, so nothing is clamped.
        Assert.Equal(new Vector3(2, 1, 3), s.ClosestPointOnSegment(new Vector3(9, -4, 3)));
    }
}
