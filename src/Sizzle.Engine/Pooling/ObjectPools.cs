using System.Runtime.CompilerServices;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Pooling;

/// <summary>
/// The pools of one host, one per template, made on the first request for that template. A pool
/// lives as long as its template: templates built with a scene go with it, and so do their pools
/// and the copies left waiting in them.
/// </summary>
public sealed class ObjectPools
{
    private readonly ConditionalWeakTable<Template, ObjectPool> pools = new();

    /// <summary>The pool of <paramref name="template"/>; asking again gives the same pool.</summary>
    public ObjectPool For(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return pools.GetValue(template, static t => new ObjectPool(t));
    }
}
