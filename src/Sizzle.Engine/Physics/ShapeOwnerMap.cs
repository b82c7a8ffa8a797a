using System.Diagnostics.CodeAnalysis;

namespace Sizzle.Engine.Physics;

/// <summary>
/// Which collider each simulated shape belongs to, by shape id. The simulation hands out shape ids
/// one after another, so a table indexed by the id's low bits answers almost every question without
/// hashing; a dictionary keeps every entry, for the ids whose slot another shape holds.
/// Changed only between steps; read from any thread inside one.
/// </summary>
internal sealed class ShapeOwnerMap
{
    private const int SlotBits = 12;
    private const ulong SlotMask = (1UL << SlotBits) - 1;

    private readonly Dictionary<ulong, Collider> all = new();
    private readonly Slot[] slots = new Slot[1 << SlotBits];

    private struct Slot
    {
        public ulong Id;
        public Collider? Owner;
    }

    public int Count => all.Count;

    public void Set(ulong shapeId, Collider owner)
    {
        all[shapeId] = owner;
        slots[shapeId & SlotMask] = new Slot { Id = shapeId, Owner = owner };
    }

    public void Remove(ulong shapeId)
    {
        all.Remove(shapeId);
        ref Slot slot = ref slots[shapeId & SlotMask];
        if (slot.Id == shapeId) slot = default;
    }

    public bool TryGetValue(ulong shapeId, [NotNullWhen(true)] out Collider? owner)
    {
        ref Slot slot = ref slots[shapeId & SlotMask];
        if (slot.Owner is not null && slot.Id == shapeId)
        {
            owner = slot.Owner;
            return true;
        }
        return all.TryGetValue(shapeId, out owner);
    }
}
