using Sizzle.Engine.Pooling;

namespace Sizzle.Engine.Hosting;

public abstract partial class GameHost
{
    /// <summary>This host's object pools, one per template.</summary>
    public ObjectPools Pools { get; } = new();
}
