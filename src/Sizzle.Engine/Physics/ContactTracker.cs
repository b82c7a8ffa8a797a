using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;

namespace Sizzle.Engine.Physics;

/// <summary>
/// Turns the simulation's contacts into begin and end callbacks per collider pair. After each
/// step it walks the simulation's live contacts: a pair not seen before has begun; a pair no
/// longer seen has ended, whatever the cause (separation, a disabled or destroyed collider, a
/// removed body), so ends are never lost. Sleeping bodies keep their contacts, so resting
/// objects do not end their contacts when they fall asleep. Nothing is allocated unless a
/// contact begins or ends.
/// Only awake contacts are walked, straight from the simulation's store: it neither tests nor
/// breaks a contact between bodies at rest (asleep or static), so a known pair of resting
/// colliders stands as it was. Whenever the engine itself has taken contacts out since the last step (a collider
/// switched off, rebuilt or turned trigger, a body removed), every contact is walked.
/// The store lists contacts in the order the simulation made them, which follows the broad
/// phase's hash of shape pairs and so differs between processes: the changes of a step are raised
/// in the order of their collider pairs, and a pair that begins on several shape pairs at once
/// reports the one with the lowest shape ids, so that the same run raises the same callbacks.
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

    public ContactTracker(PhysicsWorld world)
    {
        this.world = world;
        events = new PhysicsEvents(world.Host);
    }

    private struct Pair
    {
        public Collider First, Second;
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

    public void Collect(long step)
    {
        int firstBegin = changes.Count;
        bool everyBody = world.ContactsRemoved != removalsSeen;
        removalsSeen = world.ContactsRemoved;
        // The simulation's own contact store, each contact once: the awake ones first, then (when
        // every contact is walked) the resting ones.
        Jitter2.World.SpanData store = world.Simulation.RawData;
        Span<ContactData> live = everyBody ? store.Contacts : store.ActiveContacts;
        ShapeOwnerMap owners = world.ShapeOwners;
        for (int i = 0; i < live.Length; i++)
        {
            ref ContactData cd = ref live[i];
            // Low four bits: contacts intact now; the next four: contacts the step solved. A
            // bounce can make and break its contact inside one step, and still counts.
            if ((cd.UsageMask & 0xFFu) == 0) continue;
            // The contact's first shape is on its first body.
            if (!owners.TryGetValue(cd.Key.Key1, out Collider? a) || !owners.TryGetValue(cd.Key.Key2, out Collider? b)) continue;
            if (a.IsTrigger || b.IsTrigger) continue;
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
            pair.Stamp = step;
        }
        if (changes.Count - firstBegin > 1) CollectionsMarshal.AsSpan(changes)[firstBegin..].Sort(ByPair);

        foreach (KeyValuePair<ulong, Pair> kv in pairs)
        {
            if (kv.Value.Stamp != step && (everyBody || !Resting(kv.Value.First) || !Resting(kv.Value.Second))) ended.Add(kv.Key);
        }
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

    /// <summary>In the world, solid, and static or asleep: its contacts are neither tested nor walked.</summary>
    private static bool Resting(Collider c)
    {
        if (c.state is not { Registered: true, Built: true, Refused: false } s || c.IsTrigger) return false;
        return s.Owner is null ? s.StaticBody is not null : s.Owner.state?.J is { IsActive: false };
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
