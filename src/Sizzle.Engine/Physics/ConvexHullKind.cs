namespace Sizzle.Engine.Physics;

/// <summary>What a point set spans: nothing, a point, a line, a plane, or a solid.</summary>
public enum ConvexHullKind
{
    Empty,
    Point,
    Line,
    Flat,
    Solid,
}
