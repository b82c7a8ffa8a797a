/*
 * Turns the host's debug lines and the shapes of its debug sources into single world-space
 * segments for raylib. DrawLines walks the host's lines first, then passes itself to each shape
 * source, which calls back with boxes, spheres, capsules or lines. Every shape ends in Line, which
 * alone draws and counts, so one tally covers them all and reaches the caller's counters when
 * DrawLines finishes.
 */
using Sizzle.Engine.Mathematics;
using System.Numerics;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Hosting;
using Rl = Raylib_cs;

namespace Sizzle.Engine.Rendering.Gpu;

/// <summary>Draws the debug lines and outlines inside the 3D pass; all points arrive in world space.</summary>
internal sealed class DebugRenderer : IDebugShapeSink
{
    private BatchCounter batch;
    /// <summary>
    /// Kept in a field because the shape sources call back through methods that carry no counters;
    /// reset at the start of each DrawLines.
    /// </summary>
    private PassCounters counted;

    /// <summary>Draws every debug line and outline as one batch of lines; the caller flushes it before and after.</summary>
    public void DrawLines(GameHost host, ref PassCounters counters)
    {
        batch.Flush();
        counted = default;
        IReadOnlyList<DebugLine> lines = host.DebugLines.Lines;
        for (int i = 0; i < lines.Count; i++) Line(lines[i].From, lines[i].To, lines[i].Color);
        for (int i = 0; i < host.DebugShapeSources.Count; i++) host.DebugShapeSources[i].DrawDebugShapes(this);
        counters.Add(counted);
    }

    public void Line(Vector3 from, Vector3 to, Color color)
    {
        Rl.Raylib.DrawLine3D(GraphicsSpace.ToGraphics(from), GraphicsSpace.ToGraphics(to), SceneRenderer.ToRl(color));
        batch.Add(ref counted, 0, BatchPrimitive.Line);
    }

    public void Box(Vector3 center, Vector3 size, Quaternion rotation, Color color)
    {
        Vector3 h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // The low three bits of i pick the signs of X, Y and Z: corner 5 (binary 101) is +X,
            // -Y, +Z.
            var local = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            c[i] = center + Vector3.Transform(local, rotation);
        }
        for (int i = 0; i < 8; i++)
        {
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                // Corners one bit apart share an edge. Drawing only from the end whose bit is
                // clear gives each of the 12 edges once: corner 0 joins 1, 2 and 4, corner 7
                // starts none.
                if ((i & bit) == 0) Line(c[i], c[i | bit], color);
            }
        }
    }

    public void Sphere(Vector3 center, float radius, Color color)
    {
        Circle(center, Vector3.UnitX, Vector3.UnitY, radius, color);
        Circle(center, Vector3.UnitY, Vector3.UnitZ, radius, color);
        Circle(center, Vector3.UnitZ, Vector3.UnitX, radius, color);
    }

    public void Capsule(Vector3 a, Vector3 b, float radius, Color color)
    {
        Vector3 axis = b - a;
        // Normalizing a zero axis would give NaN, so ends that nearly coincide fall back to the Y
        // axis.
        Vector3 dir = axis.LengthSquared() > 1e-10f ? Vector3.Normalize(axis) : Vector3.UnitY;
        // The cross product vanishes for parallel vectors, so X replaces Y once dir lies within
        // about 26 degrees of vertical.
        Vector3 u = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        Vector3 v = Vector3.Cross(dir, u);
        Circle(a, u, v, radius, color);
        Circle(b, u, v, radius, color);
        Sphere(a, radius, color);
        Sphere(b, radius, color);
        Line(a + u * radius, b + u * radius, color);
        Line(a - u * radius, b - u * radius, color);
        Line(a + v * radius, b + v * radius, color);
        Line(a - v * radius, b - v * radius, color);
    }

    private void Circle(Vector3 centre, Vector3 u, Vector3 v, float radius, Color color)
    {
        // Hundreds of spice grains are small spheres: a few segments draw them round enough, and
        // keep the debug view from costing more than the picture it explains.
        int segments = radius < 0.1f ? 8 : 24;
        Vector3 prev = centre + u * radius;
        for (int i = 1; i <= segments; i++)
        {
            // The last step reaches a full turn, which closes the ring; with 8 segments each step
            // is 45 degrees.
            float a = i * MathF.Tau / segments;
            Vector3 p = centre + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius;
            Line(prev, p, color);
            prev = p;
        }
    }
}
