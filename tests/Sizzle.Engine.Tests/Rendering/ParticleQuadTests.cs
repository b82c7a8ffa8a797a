using System.Numerics;
using Sizzle.Engine.Effects;
using Sizzle.Engine.Rendering;

namespace Sizzle.Engine.Tests.Rendering;

public sealed class ParticleQuadTests
{
    // A camera looking along +z with x to the right and y up.
    private static readonly Vector3 Right = Vector3.UnitX, Up = Vector3.UnitY, Forward = Vector3.UnitZ;

    private static Particle At(Vector3 velocity, float size = 0.2f, float rotation = 0f) =>
        new() { Position = new Vector3(1f, 2f, 3f), Velocity = velocity, Size = size, Rotation = rotation };

    public static TheoryData<string, Vector3, float> RoundCases => new()
    {
        { "no stretch", new Vector3(3f, 0f, 0f), 0f },
        { "at rest", Vector3.Zero, 0.05f },
        { "along the line of sight", new Vector3(0f, 0f, -4f), 0.05f },
        { "a speed that is not a number", new Vector3(float.NaN, 1f, 0f), 0.05f },
        { "an endless speed", new Vector3(float.PositiveInfinity, 0f, 0f), 0.05f },
    };

    [Theory]
    [MemberData(nameof(RoundCases))]
    public void AParticleThatCannotStreakIsASquareOfItsSizeAtItsPlace(string why, Vector3 velocity, float stretch)
    {
        Particle p = At(velocity, rotation: 30f);
        ParticleQuad q = ParticleQuad.Of(p, stretch, Right, Up, Forward);
        Assert.True(q.Centre == p.Position, why);
        Assert.Equal(0.1f, q.AlongX.Length(), 4);
        Assert.Equal(0.1f, q.AlongY.Length(), 4);
        Assert.Equal(0f, Vector3.Dot(q.AlongX, q.AlongY), 4);
        // Turned by the particle's rotation, in the picture's plane.
        Assert.Equal(MathF.Cos(30f * MathF.PI / 180f) * 0.1f, Vector3.Dot(q.AlongX, Right), 4);
        Assert.Equal(0f, Vector3.Dot(q.AlongX, Forward), 4);
    }

    [Fact]
    public void AMovingParticleStreaksBehindItselfAlongItsMotionAsTheCameraSeesIt()
    {
        // Up and to the right on the screen at 5 per second (3, 4), also moving away from the camera.
        Particle p = At(new Vector3(3f, 4f, 7f));
        ParticleQuad q = ParticleQuad.Of(p, 0.1f, Right, Up, Forward);
        Vector3 along = Vector3.Normalize(new Vector3(3f, 4f, 0f));
        // Half a width plus half the 0.5 trail, lying along the motion; as wide as the particle.
        Assert.Equal(0.1f + 0.25f, q.AlongX.Length(), 4);
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(q.AlongX), along), 4);
        Assert.Equal(0.1f, q.AlongY.Length(), 4);
        Assert.Equal(0f, Vector3.Dot(q.AlongY, along), 4);
        Assert.Equal(0f, Vector3.Dot(q.AlongY, Forward), 4);
        // The head's round end is centred on the particle; the tail reaches back the trail's length.
        Vector3 head = q.Centre + q.AlongX, tail = q.Centre - q.AlongX;
        Assert.Equal(0f, Vector3.Distance(head, p.Position + along * 0.1f), 4);
        Assert.Equal(0f, Vector3.Distance(tail, p.Position - along * (0.5f + 0.1f)), 4);
    }
}
