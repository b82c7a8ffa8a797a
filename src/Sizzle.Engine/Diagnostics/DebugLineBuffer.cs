using System.Numerics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;

namespace Sizzle.Engine.Diagnostics;

/// <summary>
/// The debug lines of one host. Lifetimes count real time, so lines fade out while the game is
/// paused too. A line with no duration lives for one drawn frame. The buffer is capped so that a
/// headless run that draws rays every frame, with nothing ever drawing them, stays small.
/// </summary>
public sealed class DebugLineBuffer
{
    public const int Capacity = 20_000;

    private readonly GameHost host;
    private readonly List<DebugLine> lines = new();

    internal DebugLineBuffer(GameHost host) => this.host = host;

    public int Count => lines.Count;

    public IReadOnlyList<DebugLine> Lines => lines;

    public void Add(Vector3 from, Vector3 to, Color color, float duration)
    {
        if (!MathX.IsFinite(from) || !MathX.IsFinite(to)) return;
        double now = host.Clock.RealTimeAsDouble;
        if (lines.Count >= Capacity) Prune(now);
        if (lines.Count >= Capacity) lines.RemoveAt(0);
        lines.Add(new DebugLine(from, to, color, now + Math.Max(0f, float.IsFinite(duration) ? duration : 0f)));
    }

    /// <summary>Drops the lines whose time is up; called after each drawn frame.</summary>
    public void Prune() => Prune(host.Clock.RealTimeAsDouble);

    private void Prune(double now) => lines.RemoveAll(l => l.Until <= now);

    public void Clear() => lines.Clear();
}
