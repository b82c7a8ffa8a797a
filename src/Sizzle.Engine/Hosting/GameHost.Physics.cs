using Sizzle.Engine.Physics;

namespace Sizzle.Engine.Hosting;

public abstract partial class GameHost
{
    /// <summary>The rigid-body world of this host, stepped in the frame's physics stages.</summary>
    public PhysicsWorld Physics { get; }
}
