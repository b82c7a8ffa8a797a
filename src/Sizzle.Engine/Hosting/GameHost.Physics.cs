using Sizzle.Engine.Physics;

namespace Sizzle.Engine.Hosting;

public abstract partial class GameHost
{
    private PhysicsWorld? physics;

    /// <summary>The rigid-body world of this host, made on first use and stepped in the physics stage.</summary>
    public PhysicsWorld Physics
    {
        get
        {
            if (physics is not null) return physics;
            if (IsDisposed) throw new ObjectDisposedException(nameof(GameHost));
            physics = new PhysicsWorld(this);
            AddPhysicsStepper(physics);
            return physics;
        }
    }

    private void DisposePhysics()
    {
        physics?.Dispose();
        physics = null;
    }
}
