using System.Numerics;

namespace Sizzle.Engine.Fluids;

/// <summary>Particle storage: live particles packed in slots 0..count−1, mapped to and from solver indices.</summary>
public sealed partial class FluidSolver
{
    // Slot-ordered, rewritten in cell order every step.
    private Vector3[] positions = null!;
    private Vector3[] predicted = null!;
    private Vector3[] velocities = null!;
    // Cohesion and surface tension found at the end of a step, applied with gravity at the next.
    private Vector3[] accelerations = null!;
    private float[] ages = null!;
    private int[] actorOfSlot = null!;
    private int[] indexOfSlot = null!;

    // Index-ordered, stable for the actors.
    private int[] slotOfIndex = null!;
    private int[] actorOfIndex = null!;
    private Vector3[] parkedPositions = null!;

    private int activeCount;

    // Per actor id, refreshed from the blueprints at every step so tuning takes effect at once.
    private FluidActor?[] actorById = new FluidActor?[4];
    private float[] actorViscosity = new float[4];
    private float[] actorStickiness = new float[4];
    private float[] actorLifespan = new float[4];

    private void AllocateParticles()
    {
        int n = MaxParticles;
        // Vector arrays get the sentinel's slot past the budget.
        positions = new Vector3[n + 1];
        predicted = new Vector3[n + 1];
        velocities = new Vector3[n + 1];
        accelerations = new Vector3[n + 1];
        ages = new float[n];
        actorOfSlot = new int[n];
        indexOfSlot = new int[n];
        slotOfIndex = new int[n];
        actorOfIndex = new int[n];
        parkedPositions = new Vector3[n];
        Array.Fill(slotOfIndex, -1);
        Array.Fill(actorOfIndex, -1);
        AllocateWorkArrays(n);
    }

    private int AssignActorId(FluidActor actor)
    {
        int id = Array.IndexOf(actorById, null);
        if (id < 0)
        {
            id = actorById.Length;
            int size = actorById.Length * 2;
            Array.Resize(ref actorById, size);
            Array.Resize(ref actorViscosity, size);
            Array.Resize(ref actorStickiness, size);
            Array.Resize(ref actorLifespan, size);
        }
        actorById[id] = actor;
        return id;
    }

    private void ReleaseActorId(FluidActor actor)
    {
        int id = Array.IndexOf(actorById, actor);
        if (id >= 0) actorById[id] = null;
    }

    /// <summary>Brings one of <paramref name="actor"/>'s free particles to life; false when it has none left.</summary>
    internal bool Spawn(FluidActor actor, Vector3 position, Vector3 velocity)
    {
        if (!actor.IsLoaded || actor.Solver != this) return false;
        if (!actor.TryTakeFreeIndex(out int index)) return false;
        int slot = activeCount++;
        positions[slot] = position;
        predicted[slot] = position;
        velocities[slot] = velocity;
        accelerations[slot] = Vector3.Zero;
        ages[slot] = 0f;
        actorOfSlot[slot] = actorOfIndex[index];
        indexOfSlot[slot] = index;
        slotOfIndex[index] = slot;
        return true;
    }

    /// <summary>Ends the particle in <paramref name="slot"/>; the last live particle moves into its place.</summary>
    private void DeactivateSlot(int slot, bool returnToActor)
    {
        int index = indexOfSlot[slot];
        parkedPositions[index] = positions[slot];
        slotOfIndex[index] = -1;
        if (returnToActor) actorById[actorOfSlot[slot]]!.ReturnIndex(index);

        int last = --activeCount;
        if (slot != last)
        {
            positions[slot] = positions[last];
            predicted[slot] = predicted[last];
            velocities[slot] = velocities[last];
            accelerations[slot] = accelerations[last];
            ages[slot] = ages[last];
            actorOfSlot[slot] = actorOfSlot[last];
            indexOfSlot[slot] = indexOfSlot[last];
            slotOfIndex[indexOfSlot[slot]] = slot;
        }
    }

    private void AgeParticles(float dt)
    {
        for (int id = 0; id < actorById.Length; id++)
        {
            if (actorById[id] is not { } actor) continue;
            FluidBlueprint blueprint = actor.Blueprint;
            actorViscosity[id] = blueprint.Viscosity;
            actorStickiness[id] = blueprint.Stickiness;
            actorLifespan[id] = blueprint.Lifespan;
        }
        // From the end, so the particle moved into a freed slot has already been aged.
        for (int slot = activeCount - 1; slot >= 0; slot--)
        {
            float age = ages[slot] + dt;
            ages[slot] = age;
            if (age >= actorLifespan[actorOfSlot[slot]]) DeactivateSlot(slot, returnToActor: true);
        }
    }
}
