using Sizzle.Engine.Mathematics;
using System.Numerics;
using Sizzle.Engine.Rendering;

namespace Sizzle.Engine.Diagnostics;

/// <summary>A world-space line the debug view shows until real time <see cref="Until"/>.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color, double Until);
