using Sizzle.Engine.Fluids;

namespace Sizzle.Engine.Hosting;

public abstract partial class GameHost
{
    private FluidWorld? fluids;

    /// <summary>
    /// This host's particle fluids: every solver, emitter, fluid collider and fluid renderer
    /// behaviour of its scenes. Made on first use and stepped in the physics stage after the
    /// rigid-body world, so fluid colliders see where their bodies have just moved.
    /// </summary>
    public FluidWorld Fluids
    {
        get
        {
            if (fluids is not null) return fluids;
            if (IsDisposed) throw new ObjectDisposedException(nameof(GameHost));
            // The rigid-body world first: its step must come before the fluid's.
            _ = Physics;
            fluids = new FluidWorld(this);
            AddPhysicsStepper(fluids);
            return fluids;
        }
    }

    /// <summary>The fluid world if anything has made it; drawing never creates one.</summary>
    internal FluidWorld? FluidsIfCreated => fluids;
}
