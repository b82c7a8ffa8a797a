/*
 * Checks the proportional, integral and derivative parts of a vector controller, whose integral
 * and last error carry over from one Update to the next.
 */
using System.Numerics;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Game.Tests.motion;

public sealed class Vector3PIDTests
{
    [Fact]
    public void The_first_update_sees_a_zero_last_error()
    {
        var pid = new Vector3PID(0f, 0f, 1f);
        // With only the derivative factor set, the result is e / dt: 1 / 0.02 = 50 and -2 / 0.02 =
        // -100.
        Assert.Equal(new Vector3(50, -100, 0), pid.Update(new Vector3(1, -2, 0), 0.02f));
    }

    [Fact]
    public void Each_term_follows_its_own_rule()
    {
        var pid = new Vector3PID(2f, 3f, 0.5f);
        var e1 = new Vector3(1, 0, 0);
        var e2 = new Vector3(3, 1, 0);

        Vector3 first = pid.Update(e1, 0.5f);
        // p·e + i·(e·dt) + d·(e − 0)/dt
        Assert.Equal(e1 * 2f + e1 * 0.5f * 3f + e1 / 0.5f * 0.5f, first);

        Vector3 second = pid.Update(e2, 0.5f);
        Vector3 integral = e1 * 0.5f + e2 * 0.5f;
        // By hand: (6, 2, 0) + (6, 1.5, 0) + (2, 1, 0) = (14, 4.5, 0).
        Assert.Equal(e2 * 2f + integral * 3f + (e2 - e1) / 0.5f * 0.5f, second);
    }

    [Fact]
    public void With_no_integral_factor_the_integral_accumulates_without_effect()
    {
        var pid = new Vector3PID(1f, 0f, 0f);
        for (int i = 0; i < 10; i++) pid.Update(new Vector3(5, 5, 5), 1f);
        Assert.Equal(new Vector3(5, 5, 5), pid.Update(new Vector3(5, 5, 5), 1f));
        pid.iFactor = 1f;
        // This is the twelfth update of 5 over one second, so the integral is 60.
        Assert.Equal(new Vector3(5, 5, 5) + new Vector3(60), pid.Update(new Vector3(5, 5, 5), 1f));
    }
}
