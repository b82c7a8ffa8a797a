/*
 * Checks the counting behind the render statistics. BatchCounter holds the open run of one texture
 * and primitive and writes into a PassCounters given by reference, so the first two tests feed it
 * quads, lines and flushes and read the counters. The last test fills several passes of a
 * RenderStats, sums them through Total and clears them with Reset.
 */
using Sizzle.Engine.Rendering;

namespace Sizzle.Engine.Tests.Rendering;

/// <summary>Counting the draw commands of the library's immediate-mode batch, and the frame's counters.</summary>
public sealed class RenderStatsTests
{
    // Each step: 'a'/'b' a quad of texture 1/2, 'l' a line of the default texture, '|' a flush.
    [Theory]
    [InlineData("", 0, 0)]
    [InlineData("aaaa", 1, 8)]
    [InlineData("abab", 4, 8)]
    [InlineData("aabb", 2, 8)]
    [InlineData("aa|aa", 2, 8)]
    [InlineData("a||a", 2, 4)]
    [InlineData("|||", 0, 0)]
    [InlineData("aalla", 3, 6)]
    [InlineData("llll", 1, 0)]
    public void A_run_of_one_texture_and_primitive_is_one_command_until_the_batch_is_flushed(string steps, int draws, long triangles)
    {
        // No flush ends the sequence, so a command must be counted when its run opens. For "aalla"
        // the runs are aa, ll and a: 3 commands, and 3 quads of 2 triangles make 6.
        var counters = default(PassCounters);
        var batch = default(BatchCounter);
        foreach (char c in steps)
        {
            switch (c)
            {
                case 'a': batch.Add(ref counters, 1, BatchPrimitive.Quad); break;
                case 'b': batch.Add(ref counters, 2, BatchPrimitive.Quad); break;
                case 'l': batch.Add(ref counters, 0, BatchPrimitive.Line); break;
                default: batch.Flush(); break;
            }
        }
        Assert.Equal(draws, counters.DrawCalls);
        Assert.Equal(triangles, counters.Triangles);
    }

    [Theory]
    [InlineData(8191, 1)]
    [InlineData(8192, 2)]
    [InlineData(20000, 3)]
    public void A_full_batch_buffer_sends_itself_and_opens_another_command(int quads, int draws)
    {
        var counters = default(PassCounters);
        var batch = default(BatchCounter);
        // Texture and primitive never change, so only a full buffer can start a new command: 8191
        // quads still fit in one, and the 8192nd falls into a second.
        for (int i = 0; i < quads; i++) batch.Add(ref counters, 7, BatchPrimitive.Quad);
        Assert.Equal(draws, counters.DrawCalls);
        Assert.Equal(2L * quads, counters.Triangles);
    }

    [Fact]
    public void A_new_frame_starts_every_pass_from_nothing_and_the_total_adds_the_passes_up()
    {
        var stats = new RenderStats();
        // Pass has to give access to the stored counters, not a copy, or these writes would be
        // missing from the total.
        stats.Pass(RenderPass.Shadows).Draw(100);
        stats.Pass(RenderPass.Shadows).ShadowCasters = 3;
        stats.Pass(RenderPass.Meshes).Draw(40);
        stats.Pass(RenderPass.Meshes).Draw(2);
        stats.Pass(RenderPass.Interface).Ticks = 5;
        stats.FrameTicks = 9;

        PassCounters total = stats.Total;
        Assert.Equal(3, total.DrawCalls);
        // 100 + 40 + 2, across two passes.
        Assert.Equal(142, total.Triangles);
        Assert.Equal(3, total.ShadowCasters);
        Assert.Equal(5, total.Ticks);

        long frame = stats.Frame;
        stats.Reset();
        Assert.Equal(frame + 1, stats.Frame);
        Assert.Equal(0, stats.FrameTicks);
        // The cast relies on the pass values running from 0 to PassCount - 1 without gaps.
        for (int i = 0; i < RenderStats.PassCount; i++) Assert.Equal(default, stats[(RenderPass)i]);
    }
}
