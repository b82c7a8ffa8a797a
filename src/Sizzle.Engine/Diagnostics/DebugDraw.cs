using Sizzle.Engine.Mathematics;
using System.Numerics;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.Rendering;

namespace Sizzle.Engine.Diagnostics;

/// <summary>
/// Lines for the development view (toggled in the window). Each call names the object it draws
/// for, and the line goes to that object's host; an object in no running scene draws nothing.
/// </summary>
public static class DebugDraw
{
    /// <summary>A ray from <paramref name="origin"/> along <paramref name="direction"/> (its length is the drawn length).</summary>
    public static void Ray(EngineObject? from, Vector3 origin, Vector3 direction, Color color, float duration = 0f)
        => from?.Host?.DebugLines.Add(origin, origin + direction, color, duration);

    public static void Ray(EngineObject? from, Vector3 origin, Vector3 direction) => Ray(from, origin, direction, Color.White);

    public static void Line(EngineObject? from, Vector3 fromPoint, Vector3 to, Color color, float duration = 0f)
        => from?.Host?.DebugLines.Add(fromPoint, to, color, duration);
}
