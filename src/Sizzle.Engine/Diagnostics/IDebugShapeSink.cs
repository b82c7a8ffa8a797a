using Sizzle.Engine.Mathematics;
using System.Numerics;
using Sizzle.Engine.Rendering;

namespace Sizzle.Engine.Diagnostics;

/// <summary>World-space outlines for the debug view; the window's renderer implements it.</summary>
public interface IDebugShapeSink
{
    void Line(Vector3 from, Vector3 to, Color color);

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    void Box(Vector3 center, Vector3 size, Quaternion rotation, Color color);

    void Sphere(Vector3 center, float radius, Color color);

    /// <summary>A capsule between the centres of its two end spheres.</summary>
    void Capsule(Vector3 a, Vector3 b, float radius, Color color);
}
