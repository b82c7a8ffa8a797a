using System.Numerics;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Scenes.Level.Stations;

/// <summary>Fills a container with a ball of sauce when it first comes into play: the sauce waiting in the spoon.</summary>
public sealed class SauceBlob : Behaviour
{
    public FluidEmitterBehaviour? emitter;
    /// <summary>The ball's centre follows this point (the container's), offset by <see cref="offset"/>.</summary>
    public Transform? container;
    public Vector3 offset;
    public float radius = 0.15f;

    protected override void Start()
    {
        if (!emitter.IsAlive() || !container.IsAlive()) return;
        emitter.LoadBlob(container.Position + offset, radius);
    }
}
