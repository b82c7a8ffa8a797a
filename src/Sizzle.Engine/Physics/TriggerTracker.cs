using System.Runtime.InteropServices;

namespace Sizzle.Engine.Physics;

/// <summary>
/// Turns the overlaps the contact filter records during a step into enter and exit callbacks.
/// An overlap of two resting bodies (asleep or static) is not tested by the simulation, so it is
/// kept as long as both stay at rest and in the world; any other overlap not seen in a step has
/// been left. The filter records overlaps in the order the broad phase finds them, which differs
/// between processes; the changes of a step are raised in the order of their collider pairs.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsWorld world;
    private readonly PhysicsEvents events;
    private readonly object gate = new();
    private readonly List<(ulong A, ulong B)> recorded = new(256);
    private readonly Dictionary<ulong, Pair> pairs = new(256);
    private readonly List<ulong> ended = new(64);
    private List<(Collider A, Collider B, bool Enters)> changes = new();
    private List<(Collider A, Collider B, bool Enters)> delivering = new();

    public TriggerTracker(PhysicsWorld world)
    {
        this.world = world;
        events = new PhysicsEvents(world.Host);
    }

    private struct Pair
    {
        public Collider First, Second;
        public long Stamp;
    }

    public int Count => pairs.Count;

    /// <summary>Called from the contact filter, on any thread.</summary>
    public void Record(ulong shapeA, ulong shapeB)
    {
        lock (gate) recorded.Add((shapeA, shapeB));
    }

    // A and B are in pair order already (lower instance id first). A sort through an IComparer
    // wraps it in a new delegate on every call; a span sorts with this one.
    private static readonly Comparison<(Collider A, Collider B, bool Enters)> ByPair = (x, y) =>
    {
        int c = x.A.InstanceId.CompareTo(y.A.InstanceId);
        return c != 0 ? c : x.B.InstanceId.CompareTo(y.B.InstanceId);
    };

    public void Collect(long step)
    {
        int firstEnter = changes.Count;
        var owners = world.ShapeOwners;
        foreach ((ulong sa, ulong sb) in recorded)
        {
            if (!owners.TryGetValue(sa, out Collider? a) || !owners.TryGetValue(sb, out Collider? b)) continue;
            ulong key = ColliderPair.Key(a, b, out Collider first, out Collider second);
            ref Pair pair = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out bool known);
            if (!known)
            {
                pair.First = first;
                pair.Second = second;
                changes.Add((first, second, true));
            }
            pair.Stamp = step;
        }
        recorded.Clear();
        if (changes.Count - firstEnter > 1) CollectionsMarshal.AsSpan(changes)[firstEnter..].Sort(ByPair);

        foreach (KeyValuePair<ulong, Pair> kv in pairs)
        {
            if (kv.Value.Stamp != step) ended.Add(kv.Key);
        }
        // The dictionary lists pairs in the order they entered: leave them in pair order instead.
        ended.Sort();
        foreach (ulong key in ended)
        {
            ref Pair pair = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, key);
            if (Resting(pair.First) && Resting(pair.Second) && (pair.First.IsTrigger || pair.Second.IsTrigger))
            {
                pair.Stamp = step;
                continue;
            }
            changes.Add((pair.First, pair.Second, false));
            pairs.Remove(key);
        }
        ended.Clear();
    }

    private static bool Resting(Collider c)
    {
        if (c.state is not { Registered: true, Built: true } s || s.Shapes.Count == 0) return false;
        return s.Owner is null || s.Owner.state?.J is { IsActive: false };
    }

    public void Deliver()
    {
        if (changes.Count == 0) return;
        (changes, delivering) = (delivering, changes);
        try
        {
            foreach ((Collider a, Collider b, bool enters) in delivering)
            {
                PhysicsEvents.Kind kind = enters ? PhysicsEvents.Kind.TriggerEnter : PhysicsEvents.Kind.TriggerExit;
                events.Send(a, kind, null, b);
                events.Send(b, kind, null, a);
            }
        }
        finally
        {
            delivering.Clear();
        }
    }
}
