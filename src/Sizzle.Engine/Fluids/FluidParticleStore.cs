using System.Numerics;

namespace Sizzle.Engine.Fluids;

/// <summary>
/// The particles of one solver: live particles packed in slots 0..count−1 and reordered by the
/// grid every step, mapped to and from the solver indices that actors hold and that never move.
/// It also hands out indices to actors and keeps each actor's tuning where the passes read it.
/// The slot arrays are public for the passes' loops; only this class changes which slot is whose.
/// </summary>
internal sealed class FluidParticleStore
{
    // Solver indices not owned by any actor, lowest on top.
    private readonly Stack<int> unownedIndices;

    // Index-ordered, stable for the actors.
    private readonly int[] slotOfIndex;
    private readonly int[] actorOfIndex;
    private readonly Vector3[] parkedPositions;
    // Particles whose numbers stopped being finite during a step, by solver index.
    private readonly bool[] faulty;
    private int anyFaulty;
    // Set when the particles have moved slots and the index-to-slot table is not yet updated.
    private bool indexMapStale;

    // The permutation's targets, swapped with the slot arrays once every slot has moved.
    private Vector3[] sortPositions, sortPredicted;
    private float[] sortAges;
    private int[] sortActors, sortIndices;

    // Per actor id, refreshed from the blueprints at every step so tuning takes effect at once.
    private FluidActor?[] actorById = new FluidActor?[4];

    public FluidParticleStore(int capacity)
    {
        Capacity = capacity;
        int n = capacity;
        // Vector arrays get the sentinel's slot past the budget, and one more that the vector
        // loops' 16-byte loads of the sentinel reach into.
        Positions = new Vector3[n + 2];
        Predicted = new Vector3[n + 2];
        Velocities = new Vector3[n + 2];
        Accelerations = new Vector3[n + 2];
        Ages = new float[n];
        ActorOfSlot = new int[n];
        IndexOfSlot = new int[n];
        slotOfIndex = new int[n];
        actorOfIndex = new int[n];
        parkedPositions = new Vector3[n];
        faulty = new bool[n];
        Array.Fill(slotOfIndex, -1);
        Array.Fill(actorOfIndex, -1);
        sortPositions = new Vector3[n + 2];
        sortPredicted = new Vector3[n + 2];
        sortAges = new float[n];
        sortActors = new int[n];
        sortIndices = new int[n];
        unownedIndices = new Stack<int>(n);
        for (int i = n - 1; i >= 0; i--) unownedIndices.Push(i);
    }

    /// <summary>The particle budget; also the sentinel's slot.</summary>
    public int Capacity { get; }

    /// <summary>Live particles, in slots 0..Count−1.</summary>
    public int Count { get; private set; }

    public int UnownedCount => unownedIndices.Count;

    // Slot-ordered, rewritten in cell order every step.
    public Vector3[] Positions { get; private set; }
    public Vector3[] Predicted { get; private set; }
    public Vector3[] Velocities { get; private set; }
    // Cohesion and surface tension found at the end of a step, applied with gravity at the next.
    public Vector3[] Accelerations { get; }
    public float[] Ages { get; private set; }
    public int[] ActorOfSlot { get; private set; }
    public int[] IndexOfSlot { get; private set; }

    public float[] ActorViscosity { get; private set; } = new float[4];
    public float[] ActorStickiness { get; private set; } = new float[4];
    public float[] ActorLifespan { get; private set; } = new float[4];

    /// <summary>Gives <paramref name="actor"/> one index per particle of its capacity; false when the budget has no room.</summary>
    public bool TryLoad(FluidActor actor)
    {
        int capacity = actor.Blueprint.Capacity;
        if (capacity > unownedIndices.Count) return false;
        var indices = new int[capacity];
        for (int i = 0; i < capacity; i++) indices[i] = unownedIndices.Pop();
        int actorId = AssignActorId(actor);
        foreach (int index in indices) actorOfIndex[index] = actorId;
        actor.Load(indices);
        return true;
    }

    /// <summary>Ends the actor's live particles and takes its indices back.</summary>
    public void Unload(FluidActor actor)
    {
        EnsureIndexMap();
        foreach (int index in actor.SolverIndices)
        {
            int slot = slotOfIndex[index];
            if (slot >= 0) Deactivate(slot, returnToActor: false);
        }
        int[] indices = actor.Unload();
        for (int i = indices.Length - 1; i >= 0; i--)
        {
            actorOfIndex[indices[i]] = -1;
            unownedIndices.Push(indices[i]);
        }
        int id = Array.IndexOf(actorById, actor);
        if (id >= 0) actorById[id] = null;
    }

    public FluidActor ActorOf(int slot) => actorById[ActorOfSlot[slot]]!;

    public int SlotOf(int solverIndex)
    {
        EnsureIndexMap();
        return slotOfIndex[solverIndex];
    }

    /// <summary>
    /// Brings the index-to-slot table up to date after a move, once, on one thread: a scattered
    /// write per live particle into a table that then sits in one core's cache.
    /// </summary>
    public void EnsureIndexMap()
    {
        if (!Volatile.Read(ref indexMapStale)) return;
        // Readers that race here write the same entries; none reads the table before the flag is clear.
        int[] indices = IndexOfSlot, slots = slotOfIndex;
        for (int slot = 0, n = Count; slot < n; slot++) slots[indices[slot]] = slot;
        Volatile.Write(ref indexMapStale, false);
    }

    /// <summary>Where the particle is, or where it last was if it is not alive.</summary>
    public Vector3 PositionOf(int solverIndex)
    {
        int slot = SlotOf(solverIndex);
        return slot >= 0 ? Positions[slot] : parkedPositions[solverIndex];
    }

    public Vector3 VelocityOf(int solverIndex)
    {
        int slot = SlotOf(solverIndex);
        return slot >= 0 ? Velocities[slot] : Vector3.Zero;
    }

    /// <summary>Brings one of <paramref name="actor"/>'s free particles to life; false when it has none left.</summary>
    public bool Spawn(FluidActor actor, Vector3 position, Vector3 velocity)
    {
        if (!actor.TryTakeFreeIndex(out int index)) return false;
        EnsureIndexMap();
        int slot = Count++;
        Positions[slot] = position;
        Predicted[slot] = position;
        Velocities[slot] = velocity;
        Accelerations[slot] = Vector3.Zero;
        Ages[slot] = 0f;
        ActorOfSlot[slot] = actorOfIndex[index];
        IndexOfSlot[slot] = index;
        slotOfIndex[index] = slot;
        return true;
    }

    /// <summary>Ends the particle in <paramref name="slot"/>; the last live particle moves into its place.</summary>
    public void Deactivate(int slot, bool returnToActor)
    {
        EnsureIndexMap();
        int index = IndexOfSlot[slot];
        parkedPositions[index] = Positions[slot];
        slotOfIndex[index] = -1;
        if (returnToActor) actorById[ActorOfSlot[slot]]!.ReturnIndex(index);

        int last = --Count;
        if (slot != last)
        {
            Positions[slot] = Positions[last];
            Predicted[slot] = Predicted[last];
            Velocities[slot] = Velocities[last];
            Accelerations[slot] = Accelerations[last];
            Ages[slot] = Ages[last];
            ActorOfSlot[slot] = ActorOfSlot[last];
            IndexOfSlot[slot] = IndexOfSlot[last];
            slotOfIndex[IndexOfSlot[slot]] = slot;
        }
    }

    /// <summary>
    /// Marks the particle in <paramref name="slot"/> for removal at the end of the step. The pass
    /// that finds it writes finite stand-ins in its place, so no neighbour ever reads the bad numbers.
    /// </summary>
    public void MarkFaulty(int slot)
    {
        faulty[IndexOfSlot[slot]] = true;
        Volatile.Write(ref anyFaulty, 1);
    }

    /// <summary>Removes the particles marked faulty; their actors get the indices back. Returns how many.</summary>
    public int RemoveFaulty()
    {
        if (anyFaulty == 0) return 0;
        anyFaulty = 0;
        int removed = 0;
        for (int slot = Count - 1; slot >= 0; slot--)
        {
            int index = IndexOfSlot[slot];
            if (!faulty[index]) continue;
            faulty[index] = false;
            Deactivate(slot, returnToActor: true);
            removed++;
        }
        return removed;
    }

    /// <summary>Takes the actors' tuning for this step, so changes to a blueprint take effect at once.</summary>
    public void RefreshTuning()
    {
        bool mortal = false;
        for (int id = 0; id < actorById.Length; id++)
        {
            if (actorById[id] is not { } actor) continue;
            FluidBlueprint blueprint = actor.Blueprint;
            ActorViscosity[id] = blueprint.Viscosity;
            ActorStickiness[id] = blueprint.Stickiness;
            ActorLifespan[id] = blueprint.Lifespan;
            mortal |= blueprint.Lifespan < float.PositiveInfinity;
        }
        AnyMortal = mortal;
    }

    /// <summary>As of the last <see cref="RefreshTuning"/>: whether any loaded actor's particles can grow too old.</summary>
    public bool AnyMortal { get; private set; }

    /// <summary>
    /// Ages the particles of slots <paramref name="begin"/>..<paramref name="end"/>; true when one
    /// of them is past its lifespan. Ranges are disjoint, so they run on any threads; the expired
    /// ones are ended after, by <see cref="EndExpired"/>.
    /// </summary>
    public bool AgeRange(int begin, int end, float dt)
    {
        float[] ages = Ages, lifespans = ActorLifespan;
        int[] actors = ActorOfSlot;
        bool expired = false;
        for (int slot = begin; slot < end; slot++)
        {
            float age = ages[slot] + dt;
            ages[slot] = age;
            expired |= age >= lifespans[actors[slot]];
        }
        return expired;
    }

    /// <summary>
    /// Ends the aged particles of slots <paramref name="begin"/>..<paramref name="end"/> that are
    /// past their lifespan. Called for ranges from the last down, as one pass from the end: the
    /// particle moved into a freed slot comes from above it and has been kept already.
    /// </summary>
    public void EndExpired(int begin, int end)
    {
        for (int slot = end - 1; slot >= begin; slot--)
        {
            if (Ages[slot] >= ActorLifespan[ActorOfSlot[slot]]) Deactivate(slot, returnToActor: true);
        }
    }

    /// <summary>
    /// Moves the particles of sorted slots <paramref name="begin"/>..<paramref name="end"/> from
    /// their old slots (<paramref name="order"/>) into the spare arrays. Chunks write disjoint
    /// ranges, so they run on any threads; <see cref="CommitMove"/> swaps the arrays in after. The
    /// index-to-slot table is not touched here: written from the slots' side, every thread's writes
    /// would land all over it and its cache lines would pass from core to core on nearly every
    /// write. It is brought up to date when next read (<see cref="EnsureIndexMap"/>). Velocities
    /// stay where they are: the velocity pass takes every slot's velocity from where it moved in
    /// the step, so none written before the sort is read after it.
    /// </summary>
    public void MoveRange(int begin, int end, int[] order)
    {
        Vector3[] x = Positions, p = Predicted, toX = sortPositions, toP = sortPredicted;
        float[] ages = Ages, toAges = sortAges;
        int[] actors = ActorOfSlot, indices = IndexOfSlot, toActors = sortActors, toIndices = sortIndices;
        for (int k = begin; k < end; k++)
        {
            int i = order[k];
            toX[k] = x[i];
            toP[k] = p[i];
            toAges[k] = ages[i];
            toActors[k] = actors[i];
            toIndices[k] = indices[i];
        }
    }

    public void CommitMove()
    {
        Volatile.Write(ref indexMapStale, true);
        (Positions, sortPositions) = (sortPositions, Positions);
        (Predicted, sortPredicted) = (sortPredicted, Predicted);
        (Ages, sortAges) = (sortAges, Ages);
        (ActorOfSlot, sortActors) = (sortActors, ActorOfSlot);
        (IndexOfSlot, sortIndices) = (sortIndices, IndexOfSlot);
    }

    /// <summary>Swaps the predicted positions for the corrected ones an iteration wrote.</summary>
    public void SwapPredicted(ref Vector3[] corrected)
    {
        Vector3[] old = Predicted;
        Predicted = corrected;
        corrected = old;
    }

    /// <summary>Makes the last iteration's positions the particles' positions; the predicted ones are written anew at every step.</summary>
    public void CommitPositions() => (Positions, Predicted) = (Predicted, Positions);

    public void SwapVelocities(ref Vector3[] smoothed)
    {
        Vector3[] old = Velocities;
        Velocities = smoothed;
        smoothed = old;
    }

    private int AssignActorId(FluidActor actor)
    {
        int id = Array.IndexOf(actorById, null);
        if (id < 0)
        {
            id = actorById.Length;
            int size = actorById.Length * 2;
            Array.Resize(ref actorById, size);
            float[] viscosity = ActorViscosity, stickiness = ActorStickiness, lifespan = ActorLifespan;
            Array.Resize(ref viscosity, size);
            Array.Resize(ref stickiness, size);
            Array.Resize(ref lifespan, size);
            ActorViscosity = viscosity;
            ActorStickiness = stickiness;
            ActorLifespan = lifespan;
        }
        actorById[id] = actor;
        return id;
    }
}
