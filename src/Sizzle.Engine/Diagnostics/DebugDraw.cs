using Sizzle.Engine.Mathematics;
using System.Numerics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Rendering;

namespace Sizzle.Engine.Diagnostics;

/// <summary>
/// Lines for the development view (toggled in the window). Calls go to the running host and cost
/// nothing visible in a release view; with no host running they are dropped.
/// </summary>
public static class DebugDraw
{
    /// <summary>A ray from <paramref name="origin"/> along <paramref name="direction"/> (its length is the drawn length).</summary>
    public static void Ray(Vector3 origin, Vector3 direction, Color color, float duration = 0f)
        => GameHost.Current?.DebugLines.Add(origin, origin + direction, color, duration);

    public static void Ray(Vector3 origin, Vector3 direction) => Ray(origin, direction, Color.White);

    public static void Line(Vector3 from, Vector3 to, Color color, float duration = 0f)
        => GameHost.Current?.DebugLines.Add(from, to, color, duration);
}
