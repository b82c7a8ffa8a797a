using System.Numerics;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Tests.Mathematics;

public sealed class BoundsTests
{
    /// <summary>
    /// Each extreme coordinate is placed at every index in turn, each at a different index from the
    /// others, so a box fitted in several lanes or blocks must fold every lane, the first points
    /// and the tail back in to come out right.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(33)]
    [InlineData(34)]
    [InlineData(35)]
    [InlineData(100)]
    [InlineData(1001)]
    public void PointsFitTheirBoxWhereverTheExtremesLie(int count)
    {
        var random = new Random(count);
        var low = new Vector3(-3f, -4f, -5f);
        var high = new Vector3(6f, 7f, 8f);
        var points = new Vector3[count];
        for (int at = 0; at < count; at++)
        {
            for (int i = 0; i < count; i++)
                points[i] = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
            points[at].X = low.X;
            points[(at + 1) % count].Y = low.Y;
            points[(at + 2) % count].Z = low.Z;
            points[(at + 3) % count].X = high.X;
            points[(at + 4) % count].Y = high.Y;
            points[(at + 5) % count].Z = high.Z;

            Bounds box = Bounds.FromPoints(points);

            Assert.True(box == Bounds.FromMinMax(low, high), $"{count} points, extremes from index {at}: got {box.Min} to {box.Max}");
        }
    }

    [Fact]
    public void OnePointIsABoxOfNoSize()
    {
        Bounds box = Bounds.FromPoints([new Vector3(1f, 2f, 3f)]);
        Assert.Equal(new Vector3(1f, 2f, 3f), box.Center);
        Assert.Equal(Vector3.Zero, box.Extents);
    }
}
