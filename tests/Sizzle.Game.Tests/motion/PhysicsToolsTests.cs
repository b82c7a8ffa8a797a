/*
 * Checks the projectile formulas of PhysicsTools against values worked out by hand: peak height,
 * air time, and air time with a height difference between start and landing. A shared table of
 * launch directions feeds the main theory, and single facts cover the rounded figures and the edge
 * cases.
 */
using System.Numerics;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Game.Tests.motion;

public sealed class PhysicsToolsTests
{
    /// <summary>
    /// Straight up, the peak is v²/2g = 100/19.62 ≈ 5.10 and the air time 2v/g = 20/9.81 ≈ 2.04. At
    /// 45° the vertical share is 0.7071, squared 0.5, which gives 50/19.62 ≈ 2.55 and about 1.44 s.
    /// The length of the direction does not count: (0, 0, 3) gives the same as a unit vector.
    /// </summary>
    public static TheoryData<string, Vector3, float, float> Throws => new()
    {
        // direction, peak height and air time for speed 10 under gravity −9.81
        { "straight up", new Vector3(0, 1, 0), 100f / 19.62f, 20f / 9.81f },
        { "along +z counts as vertical", new Vector3(0, 0, 3), 100f / 19.62f, 20f / 9.81f },
        { "along +x is flat", new Vector3(2, 0, 0), 0f, 0f },
        { "along −x is flat", new Vector3(-1, 0, 0), 0f, 0f },
        { "no direction", Vector3.Zero, 0f, 0f },
        { "45° up", new Vector3(1, 1, 0), 50f / 19.62f, 20f * 0.70710677f / 9.81f },
        { "45° down mirrors 45° up", new Vector3(1, -1, 0), 50f / 19.62f, 20f * 0.70710677f / 9.81f },
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void Peak_height_and_air_time_follow_the_launch_angle_from_the_right_axis(string because, Vector3 direction, float peak, float airTime)
    {
        Assert.True(MathF.Abs(peak - PhysicsTools.ProjectileGetMaxHeight(10f, direction, -9.81f)) < 1e-4f, because);
        Assert.True(MathF.Abs(airTime - PhysicsTools.ProjectileAirTime(10f, direction, -9.81f)) < 1e-4f, because);
        Assert.Equal(PhysicsTools.ProjectileAirTime(10f, direction, -9.81f), PhysicsTools.ProjectileAirTime(10f, direction, -9.81f, 0f), 5);
    }

    [Fact]
    public void The_vertical_throw_figures()
    {
        Assert.Equal(5.097f, PhysicsTools.ProjectileGetMaxHeight(10f, Vector3.UnitY, -9.81f), 3);
        Assert.Equal(2.039f, PhysicsTools.ProjectileAirTime(10f, Vector3.UnitY, -9.81f), 3);
        Assert.Equal(2.039f, PhysicsTools.ProjectileAirTime(10f, Vector3.UnitY, 9.81f), 3); // the sign of gravity does not matter
    }

    /// <summary>
    /// With no vertical speed only the height counts, not the 7 of launch speed: √(2 · 3 / 9.81) ≈
    /// 0.78 s.
    /// </summary>
    [Fact]
    public void A_flat_throw_from_a_height_falls_for_the_free_fall_time()
        => Assert.Equal(MathF.Sqrt(2f * 3f / 9.81f), PhysicsTools.ProjectileAirTime(7f, Vector3.UnitX, -9.81f, 3f), 5);

    /// <summary>
    /// A negative height puts the landing above the start. At speed 1 the peak is only 1/19.62 ≈
    /// 0.05, so 5 units up is never reached; callers have to expect NaN rather than an exception or
    /// zero.
    /// </summary>
    [Fact]
    public void Landing_above_the_peak_gives_not_a_number()
        => Assert.True(float.IsNaN(PhysicsTools.ProjectileAirTime(1f, Vector3.UnitY, -9.81f, -5f)));
}
