using Sizzle.Engine.Fluids;

namespace Sizzle.Engine.Hosting;

public abstract partial class GameHost
{
    /// <summary>
    /// This host's particle fluids: every solver, emitter, fluid collider and fluid renderer
    /// behaviour of its scenes. Stepped after the rigid-body world's step and its callbacks, so
    /// fluid colliders see where their bodies have just moved.
    /// </summary>
    public FluidWorld Fluids { get; }
}
