using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Fluids;

/// <summary>
/// Base of the fluid behaviours: each joins its host's <see cref="FluidWorld"/> when it is created
/// (its first activation) and leaves it when destroyed; switching it off keeps its place. The
/// world steps and draws its members; a member never asks for the world itself from a getter.
/// </summary>
public abstract class FluidBehaviour : Behaviour
{
    [RuntimeState] private bool registered;

    /// <summary>True between joining the host's fluid world and destruction.</summary>
    protected bool IsRegistered => registered;

    protected internal sealed override void Awake()
    {
        registered = true;
        Game.Fluids.Join(this);
        OnJoined();
    }

    protected internal sealed override void OnDestroy()
    {
        registered = false;
        Host?.Fluids.Leave(this);
        OnLeft();
    }

    /// <summary>Runs once this behaviour is in the world, inside its creation.</summary>
    protected virtual void OnJoined()
    {
    }

    /// <summary>Runs once this behaviour has left the world, on its destruction.</summary>
    protected virtual void OnLeft()
    {
    }
}
