using System.Diagnostics;

namespace Sizzle.Engine.Rendering;

/// <summary>
/// What one pass of one frame cost: the draw commands it sent to the graphics card, the triangles
/// in them, the meshes drawn into the shadow map, and the processor time spent building and
/// submitting it (Stopwatch ticks around our own code, not the time the card takes to draw).
/// </summary>
public struct PassCounters
{
    public int DrawCalls;

    public long Triangles;

    public int ShadowCasters;

    public long Ticks;

    /// <summary>The drawing thread's own processor time, when <see cref="RenderStats.ThreadClock"/> is set.</summary>
    public long ThreadNanoseconds;

    public readonly double Milliseconds => Ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>One draw command of <paramref name="triangles"/> triangles.</summary>
    public void Draw(long triangles)
    {
        DrawCalls++;
        Triangles += triangles;
    }

    public void Add(in PassCounters other)
    {
        DrawCalls += other.DrawCalls;
        Triangles += other.Triangles;
        ShadowCasters += other.ShadowCasters;
        Ticks += other.Ticks;
        ThreadNanoseconds += other.ThreadNanoseconds;
    }
}
