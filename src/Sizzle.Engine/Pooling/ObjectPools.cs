using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Pooling;

/// <summary>The pools of one host, one per template, made on the first request for that template.</summary>
public sealed class ObjectPools
{
    private readonly Dictionary<Template, ObjectPool> pools = new(ReferenceEqualityComparer.Instance);

    /// <summary>The pool of <paramref name="template"/>; asking again gives the same pool.</summary>
    public ObjectPool For(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!pools.TryGetValue(template, out ObjectPool? pool))
        {
            pool = new ObjectPool(template);
            pools.Add(template, pool);
        }
        return pool;
    }
}
