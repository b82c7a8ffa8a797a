using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;

namespace Sizzle.Engine.Physics;

/// <summary>
/// Turns the simulation's contacts into begin and end callbacks per collider pair. A pair begins
/// when its first contact is made and ends when its last one goes, whatever the cause
/// (separation, a disabled or destroyed collider, a removed body), so ends are never lost.
/// Sleeping bodies keep their contacts, so resting objects do not end their contacts when they
/// fall asleep. Nothing is allocated unless a contact begins or ends.
/// In a step the tracker reads only the contacts that changed: the simulation reports each contact
/// it makes and each one it breaks to the bodies' begin and end events (on the calling thread, in
/// the step), and the tracker counts each pair's live contacts from them. After a step in which a
/// contact left without an event (the engine took contacts out, or the simulation dropped some on
/// its own, as when a body turns kinematic: its count of contacts then differs from the store's),
/// it walks every contact in the store instead and counts the pairs anew.
/// The simulation makes contacts in the order of the broad phase's hash of shape pairs, which
/// differs between processes: the changes of a step are raised in the order of their collider
/// pairs, and a pair that begins on several shape pairs at once reports the one with the lowest
/// shape ids, so that the same run raises the same callbacks.
/// </summary>
internal sealed class ContactTracker
{
    private readonly PhysicsWorld world;
    private readonly PhysicsEvents events;
    // Sized for a shower of grains landing, so that a level's contacts do not grow them mid-game.
    private readonly Dictionary<ulong, Pair> pairs = new(4096);
    private readonly List<ulong> ended = new(1024);
    private List<Change> changes = new(1024);
    private List<Change> delivering = new(1024);
    private int removalsSeen;

    // What the simulation reported in the step: contacts made (alive until the next step at least)
    // and the shape pairs of contacts broken (their arbiters go back to a pool at once).
    private readonly List<Arbiter> made = new(1024);
    private readonly List<ArbiterKey> broken = new(1024);
    private Arbiter? lastBroken;
    private int liveContacts;
    private long walks;
    private bool stepFailed;

    public ContactTracker(PhysicsWorld world)
    {
        this.world = world;
        events = new PhysicsEvents(world.Host);
        ArbiterBroken = OnArbiterBroken;
    }

    /// <summary>Handed to every non-static simulated body's end-collide event.</summary>
    public Action<Arbiter> ArbiterBroken { get; }

    private struct Pair
    {
        public Collider First, Second;

        // Live contacts of the pair; Stamp is the walk that last counted them.
        public int Contacts;
        public long Stamp;

        // The step the pair began in, and where its begin waits in the changes.
        public long BeganAt;
        public int BeginIndex;
    }

    private struct Change
    {
        public Collider A, B;
        public ulong Key;
        public ArbiterKey Shapes;
        public bool Begins;
        public Vector3 NormalAtoB, VelocityA, VelocityB;
        public int Count;
        public Vector3 P0, P1, P2, P3;
    }

    public int Count => pairs.Count;

    // A sort through an IComparer wraps it in a new delegate on every call; a span sorts with this one.
    private static readonly Comparison<Change> ByPair = (x, y) => x.Key.CompareTo(y.Key);

    /// <summary>
    /// A step failed part of the way: what it reported may name contacts gone since (their
    /// arbiters pooled again), so the next collection counts every contact afresh.
    /// </summary>
    public void StepFailed()
    {
        made.Clear();
        broken.Clear();
        stepFailed = true;
    }

    /// <summary>A contact was made in the step (called once per contact, from the begin-collide event).</summary>
    public void Made(Arbiter arbiter) => made.Add(arbiter);

    // Raised for both bodies, one right after the other, before the arbiter goes back to its pool.
    private void OnArbiterBroken(Arbiter arbiter)
    {
        if (ReferenceEquals(arbiter, lastBroken)) return;
        lastBroken = arbiter;
        broken.Add(arbiter.Handle.Data.Key);
    }

    public void Collect(long step)
    {
        lastBroken = null;
        int firstBegin = changes.Count;
        Span<ContactData> store = world.Simulation.RawData.Contacts;
        liveContacts += made.Count - broken.Count;
        bool walk = world.ContactsRemoved != removalsSeen || liveContacts != store.Length || stepFailed;
        stepFailed = false;
        removalsSeen = world.ContactsRemoved;
        if (walk) WalkAll(store, step);
        else CountChanges(step);
        made.Clear();
        broken.Clear();
        if (changes.Count - firstBegin > 1) CollectionsMarshal.AsSpan(changes)[firstBegin..].Sort(ByPair);

        // The dictionary lists pairs in the order they began: end them in pair order instead.
        ended.Sort();
        foreach (ulong key in ended)
        {
            pairs.Remove(key, out Pair pair);
            changes.Add(new Change
            {
                A = pair.First,
                B = pair.Second,
                Key = key,
                Begins = false,
                VelocityA = VelocityOf(pair.First, false),
                VelocityB = VelocityOf(pair.Second, false),
            });
        }
        ended.Clear();
    }

    /// <summary>The step's reported contacts, made ones first (the simulation makes contacts before it breaks any).</summary>
    private void CountChanges(long step)
    {
        for (int i = 0; i < made.Count; i++)
        {
            Arbiter arbiter = made[i];
            if (arbiter.Handle.IsZero) continue;
            ref ContactData cd = ref arbiter.Handle.Data;
            if (SolidPair(cd.Key, out Collider? a, out Collider? b)) CountContact(ref cd, a, b, step);
        }
        for (int i = 0; i < broken.Count; i++)
        {
            if (!SolidPair(broken[i], out Collider? a, out Collider? b)) continue;
            ulong key = ColliderPair.Key(a, b, out _, out _);
            ref Pair pair = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, key);
            if (!Unsafe.IsNullRef(ref pair) && --pair.Contacts == 0) ended.Add(key);
        }
    }

    /// <summary>Every contact in the store, awake or asleep, counted afresh; a known pair with none left has ended.</summary>
    private void WalkAll(Span<ContactData> store, long step)
    {
        long stamp = ++walks;
        for (int i = 0; i < store.Length; i++)
        {
            // Every contact counts, even one whose points all broke in this step (a bounce can
            // make and break its contact inside one step): its pair ends when the contact goes.
            ref ContactData cd = ref store[i];
            if (!SolidPair(cd.Key, out Collider? a, out Collider? b)) continue;
            ref Pair pair = ref CountContact(ref cd, a, b, step);
            if (pair.Stamp != stamp)
            {
                // The first of the pair's contacts this walk: the count starts again from it.
                pair.Stamp = stamp;
                pair.Contacts = 1;
            }
        }
        foreach (KeyValuePair<ulong, Pair> kv in pairs)
        {
            if (kv.Value.Stamp != stamp) ended.Add(kv.Key);
        }
        liveContacts = store.Length;
    }

    /// <summary>The colliders of a contact's two shapes (the first on its first body), unless either is missing or a trigger.</summary>
    private bool SolidPair(ArbiterKey shapes, [NotNullWhen(true)] out Collider? a, [NotNullWhen(true)] out Collider? b)
    {
        ShapeOwnerMap owners = world.ShapeOwners;
        b = null;
        return owners.TryGetValue(shapes.Key1, out a) && owners.TryGetValue(shapes.Key2, out b) && !a.IsTrigger && !b.IsTrigger;
    }

    /// <summary>One more live contact of the pair; a pair not known before begins.</summary>
    private ref Pair CountContact(ref ContactData cd, Collider a, Collider b, long step)
    {
        ulong key = ColliderPair.Key(a, b, out Collider first, out Collider second);
        ref Pair pair = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out bool known);
        if (!known)
        {
            pair.First = first;
            pair.Second = second;
            pair.BeganAt = step;
            pair.BeginIndex = changes.Count;
            changes.Add(Begin(ref cd, a, b, key));
        }
        else if (pair.BeganAt == step && Lower(cd.Key, changes[pair.BeginIndex].Shapes))
        {
            changes[pair.BeginIndex] = Begin(ref cd, a, b, key);
        }
        pair.Contacts++;
        return ref pair;
    }

    private static bool Lower(ArbiterKey x, ArbiterKey y) => x.Key1 != y.Key1 ? x.Key1 < y.Key1 : x.Key2 < y.Key2;

    private Change Begin(ref ContactData cd, Collider a, Collider b, ulong key)
    {
        var change = new Change { A = a, B = b, Key = key, Shapes = cd.Key, Begins = true, VelocityA = VelocityOf(a, true), VelocityB = VelocityOf(b, true) };
        Vector3 origin = cd.Body1.Data.Position.ToNumerics();
        uint used = (cd.UsageMask | (cd.UsageMask >> 4)) & ContactData.MaskContactAll;
        Add(ref change, ref cd.Contact0, (used & ContactData.MaskContact0) != 0, origin);
        Add(ref change, ref cd.Contact1, (used & ContactData.MaskContact1) != 0, origin);
        Add(ref change, ref cd.Contact2, (used & ContactData.MaskContact2) != 0, origin);
        Add(ref change, ref cd.Contact3, (used & ContactData.MaskContact3) != 0, origin);
        return change;
    }

    private static void Add(ref Change change, ref ContactData.Contact contact, bool used, Vector3 origin)
    {
        if (!used) return;
        Vector3 p = origin + contact.RelativePosition1.ToNumerics();
        if (change.Count == 0) change.NormalAtoB = contact.Normal.ToNumerics();
        switch (change.Count++)
        {
            case 0: change.P0 = p; break;
            case 1: change.P1 = p; break;
            case 2: change.P2 = p; break;
            default: change.P3 = p; break;
        }
    }

    private Vector3 VelocityOf(Collider c, bool beforeStep)
    {
        if (c.state?.Owner?.state is not { J: { } j } s) return Vector3.Zero;
        return beforeStep ? world.Motion.PreStepVelocity(s) : j.Velocity.ToNumerics();
    }

    public void Deliver()
    {
        if (changes.Count == 0) return;
        // Callbacks may destroy, add or step things: deliver what this step produced from a list of its own.
        (changes, delivering) = (delivering, changes);
        try
        {
            foreach (Change c in delivering) Deliver(c);
        }
        finally
        {
            delivering.Clear();
        }
    }

    private void Deliver(in Change c)
    {
        bool toA = PhysicsEvents.AnyoneListens(c.A, contacts: true), toB = PhysicsEvents.AnyoneListens(c.B, contacts: true);
        if (!toA && !toB) return; // no one to tell: make no records
        Vector3[] points = c.Count switch
        {
            0 => Array.Empty<Vector3>(),
            1 => new[] { c.P0 },
            2 => new[] { c.P0, c.P1 },
            3 => new[] { c.P0, c.P1, c.P2 },
            _ => new[] { c.P0, c.P1, c.P2, c.P3 },
        };
        Vector3 n = c.Begins ? c.NormalAtoB : Vector3.Zero;
        PhysicsEvents.Kind kind = c.Begins ? PhysicsEvents.Kind.CollisionEnter : PhysicsEvents.Kind.CollisionExit;
        if (toA) events.Send(c.A, kind, new Collision(c.B, -n, c.VelocityB - c.VelocityA, points), c.B);
        if (toB) events.Send(c.B, kind, new Collision(c.A, n, c.VelocityA - c.VelocityB, points), c.A);
    }
}
