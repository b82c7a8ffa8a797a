/*
 * Pins down conventions of the mathematics helpers that callers depend on: rounding of halves, the
 * length below which a vector counts as zero, clamped interpolation, the sign of a plane's offset,
 * box setters and random ranges. The tests are independent and use small numbers that can be
 * worked out by hand. TurnBetween is checked twice for each row of Turns, against the expected
 * vector and by applying the turn.
 */
using System.Numerics;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Tests.Mathematics;

public sealed class ConventionTests
{
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(2.6f, 3)]
    public void RoundingTakesHalvesToEven(float v, int expected) => Assert.Equal(expected, MathX.RoundToInt(v));

    [Fact]
    public void UnitVectorOfATinyVectorIsZero()
    {
        // The cut-off lies between these two lengths: the shorter gives zero instead of a
        // direction, the longer is scaled up to length one.
        Assert.Equal(Vector3.Zero, MathX.Unit(new Vector3(0.00001f, 0, 0)));
        Assert.Equal(Vector3.UnitX, MathX.Unit(new Vector3(0.00002f, 0, 0)));
    }

    [Fact]
    public void SlerpClampsItsParameter()
    {
        Assert.Equal(MathX.Right, MathX.Slerp(MathX.Right, MathX.Up, -1f));
        Assert.True(Vector3.Distance(MathX.Up, MathX.Slerp(MathX.Right, MathX.Up, 2f)) < 1e-5f);
        // Halfway along the arc the length stays 1; a straight blend of the two axes would give
        // about 0.707.
        Vector3 mid = MathX.Slerp(MathX.Right, MathX.Up, 0.5f);
        Assert.Equal(1f, mid.Length(), 4);
        Assert.Equal(45f, MathX.Angle(MathX.Right, mid), 2);
        Quaternion q = Rotation.Slerp(Quaternion.Identity, Rotation.Euler(0, 90, 0), 3f);
        Assert.True(Rotation.Angle(q, Rotation.Euler(0, 90, 0)) < 0.01f);
    }

    [Fact]
    public void PlaneFromNormalAndPointFollowsTheSignConvention()
    {
        Plane p = Planes.FromNormalAndPoint(new Vector3(0, 2, 0), new Vector3(0, 3, 0));
        Assert.Equal(Vector3.UnitY, p.Normal);
        // The normal is scaled to length one first, then D is minus its dot product with the
        // point: -(1 * 3) = -3.
        Assert.Equal(-3f, p.D);
        Assert.True(p.GetSide(new Vector3(0, 4, 0)));
        // A point on the plane itself does not count as being on its positive side.
        Assert.False(p.GetSide(new Vector3(0, 3, 0)));
        Assert.Equal(-1f, p.SignedDistance(new Vector3(5, 2, 5)));
    }

    [Fact]
    public void BoundsSettersKeepTheOtherCorner()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        // The second constructor argument is the full size, so the box starts at -1 to 1. Moving
        // Max leaves Min alone and shifts the centre to x = (-1 + 3) / 2 = 1.
        b.Max = new Vector3(3, 1, 1);
        Assert.Equal(new Vector3(-1, -1, -1), b.Min);
        Assert.Equal(new Vector3(1, 0, 0), b.Center);
        b.Extents = new Vector3(1, 1, 1);
        Assert.Equal(new Vector3(2, 2, 2), b.Size);
        // With extents of 1 around x = 1 the near face is at x = 0, five units from the ray's
        // start.
        Assert.True(b.IntersectRay(new Ray(new Vector3(-5, 0, 0), MathX.Right), out float d));
        Assert.Equal(5f, d, 4);
    }

    [Fact]
    public void RandomWholeNumbersExcludeTheUpperBoundAndRealsIncludeBoth()
    {
        var r = new RandomSource(7);
        var ints = Enumerable.Range(0, 5000).Select(_ => r.Range(200, 203)).ToHashSet();
        Assert.Equal(new HashSet<int> { 200, 201, 202 }, ints);
        Assert.Equal(5, r.Range(5, 5));
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            // Only about 840 floats lie between these bounds, so 20000 draws come close to both
            // ends, where a result rounded past a bound would show.
            float v = r.Range(1f, 1.0001f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        Assert.InRange(min, 1f, 1.0001f);
        Assert.InRange(max, 1f, 1.0001f);
    }

    /// <summary>
    /// The expected vector is the turn's axis times its angle in radians, so 270 degrees about y
    /// becomes -90 degrees, and a quaternion's sign or length makes no difference.
    /// </summary>
    public static TheoryData<string, Quaternion, Quaternion, Vector3> Turns => new()
    {
        { "no turn", Quaternion.Identity, Quaternion.Identity, Vector3.Zero },
        { "a quarter turn about y", Quaternion.Identity, Rotation.Euler(0, 90, 0), new Vector3(0, MathF.PI / 2f, 0) },
        { "three quarters is a quarter back", Quaternion.Identity, Rotation.Euler(0, 270, 0), new Vector3(0, -MathF.PI / 2f, 0) },
        { "the other sign of the same rotation", Quaternion.Identity, Quaternion.Negate(Rotation.Euler(0, 90, 0)), new Vector3(0, MathF.PI / 2f, 0) },
        { "measured from a turned start", Rotation.Euler(90, 0, 0), Rotation.Euler(0, 90, 0) * Rotation.Euler(90, 0, 0), new Vector3(0, MathF.PI / 2f, 0) },
        { "an input of length two", Quaternion.Identity, Quaternion.Multiply(Rotation.Euler(0, 0, 60), 2f), new Vector3(0, 0, MathF.PI / 3f) },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void TurnBetweenIsTheShortRotationVectorInWorldAxes(string because, Quaternion from, Quaternion to, Vector3 expected)
    {
        Vector3 turn = Rotation.TurnBetween(from, to);
        Assert.True(Vector3.Distance(expected, turn) < 1e-5f, $"{because}: {turn}");
        // Turning from by the vector lands on to.
        float angle = turn.Length();
        // No turn has no axis, and dividing by its zero length would give NaN.
        Quaternion by = angle == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(turn / angle, angle);
        Assert.True(Rotation.Angle(by * from, to) < 1e-3f, because);
    }
}
