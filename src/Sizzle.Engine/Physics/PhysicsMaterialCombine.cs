namespace Sizzle.Engine.Physics;

/// <summary>
/// How two touching materials combine a value. When the two colliders ask for different modes,
/// the one later in this list wins (so a "minimum" material stays frictionless on any surface).
/// </summary>
public enum PhysicsMaterialCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}
