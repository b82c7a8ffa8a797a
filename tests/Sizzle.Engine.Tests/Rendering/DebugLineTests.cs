/*
 * Draws debug rays from scene objects while a test host exists, then reads that host's line buffer
 * to see which rays were stored and how long they stay. Prune is called by hand after time has
 * passed, since the counts are read directly from the buffer.
 */
using System.Numerics;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests.Rendering;

public class DebugLineTests
{
    [Fact]
    public void Rays_last_their_real_time_even_when_the_game_is_stopped()
    {
        using var host = TestHosts.Built(_ => { });
        host.Clock.TimeScale = 0f;
        var from = new SceneObject("drawer");
        DebugDraw.Ray(from, Vector3.Zero, Vector3.UnitY * 2, Color.Red, 0.5f);
        DebugDraw.Ray(from, Vector3.Zero, Vector3.UnitX, Color.Green);
        DebugDraw.Ray(new SceneObject("template part", null), Vector3.Zero, Vector3.UnitX, Color.Green); // in no host: dropped
        Assert.Equal(2, host.DebugLines.Count);
        Assert.Equal(new Vector3(0, 2, 0), host.DebugLines.Lines[0].To);

        host.Frame();
        // The ray with no duration goes after one frame; the 0.5 second one stays, though a time
        // scale of 0 stops game time.
        host.DebugLines.Prune();
        Assert.Single(host.DebugLines.Lines);

        host.RunSeconds(0.5f);
        host.DebugLines.Prune();
        Assert.Equal(0, host.DebugLines.Count);
    }

    [Fact]
    public void A_run_that_never_draws_keeps_the_buffer_bounded_and_drops_broken_rays()
    {
        using var host = TestHosts.Built(_ => { });
        var from = new SceneObject("drawer");
        DebugDraw.Ray(from, new Vector3(float.NaN, 0, 0), Vector3.UnitY, Color.Red, 1f);
        Assert.Equal(0, host.DebugLines.Count);
        // Rays lasting 100 seconds cannot run out here, so only the cap can hold the count down.
        for (int i = 0; i < DebugLineBuffer.Capacity + 500; i++) DebugDraw.Ray(from, Vector3.Zero, Vector3.UnitY, Color.Red, 100f);
        Assert.Equal(DebugLineBuffer.Capacity, host.DebugLines.Count);
    }
}
