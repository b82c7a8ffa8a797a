namespace Sizzle.Engine.Physics;

/// <summary>Whether a query (a ray cast) sees trigger colliders.</summary>
public enum QueryTriggers
{
    Collide,
    Ignore,
}
