using Jitter2.Dynamics;

namespace Sizzle.Engine.Physics;

/// <summary>
/// Takes contacts out of the simulation in a fixed order. Jitter2 keeps a body's contacts in a
/// hash set keyed by object identity, whose order changes from run to run; removing a body (or a
/// shape) lets it drop them in that order, and the order in which contacts leave decides where the
/// others sit in the solver's list. Removing them first, sorted by their shapes' ids (which follow
/// the order the shapes were made), keeps a run with the same input the same, step for step.
/// </summary>
internal sealed class ContactRemoval
{
    private readonly List<Arbiter> scratch = new();
    private readonly PhysicsWorld owner;

    public ContactRemoval(PhysicsWorld owner) => this.owner = owner;

    private static readonly Comparison<Arbiter> ByShapes = (a, b) =>
    {
        ref ContactData x = ref a.Handle.Data;
        ref ContactData y = ref b.Handle.Data;
        int c = x.Key.Key1.CompareTo(y.Key.Key1);
        return c != 0 ? c : x.Key.Key2.CompareTo(y.Key.Key2);
    };

    /// <summary>Removes every contact of <paramref name="body"/>, or only those of the shape with <paramref name="shapeId"/>.</summary>
    public void RemoveContacts(Jitter2.World world, Jitter2.Dynamics.RigidBody body, ulong? shapeId = null)
    {
        scratch.Clear();
        foreach (Arbiter a in body.Contacts)
        {
            ref ContactData cd = ref a.Handle.Data;
            if (shapeId is not { } id || cd.Key.Key1 == id || cd.Key.Key2 == id) scratch.Add(a);
        }
        if (scratch.Count == 0) return;
        scratch.Sort(ByShapes);
        foreach (Arbiter a in scratch) world.Remove(a);
        scratch.Clear();
        owner.ContactsRemoved++;
    }

    /// <summary>Removes the given contacts (gathered in any order) sorted by their shapes.</summary>
    public void Remove(Jitter2.World world, List<Arbiter> contacts)
    {
        if (contacts.Count == 0) return;
        contacts.Sort(ByShapes);
        foreach (Arbiter a in contacts) world.Remove(a);
        owner.ContactsRemoved++;
    }
}
