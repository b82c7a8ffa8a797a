using System.Numerics;

namespace Sizzle.Engine.Fluids;

/// <summary>
/// Something that owns particles in a solver. On loading it is given a fixed set of solver
/// indices, one per particle of its blueprint's capacity; a particle keeps its index for as long
/// as it lives, however the solver reorders its storage.
/// </summary>
public abstract class FluidActor
{
    private static readonly int[] NoIndices = Array.Empty<int>();

    private int[] solverIndices = NoIndices;
    // Indices of this actor that hold no live particle, popped from the end.
    private int[] freeIndices = NoIndices;
    private int freeCount;

    protected FluidActor(FluidBlueprint blueprint) => Blueprint = blueprint ?? throw new ArgumentNullException(nameof(blueprint));

    public FluidBlueprint Blueprint { get; }

    /// <summary>The solver this actor is registered with, loaded or not.</summary>
    public FluidSolver? Solver { get; internal set; }

    /// <summary>True once the solver has given this actor its particles' indices.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>This actor's solver indices; empty while it is not loaded.</summary>
    public IReadOnlyList<int> SolverIndices => solverIndices;

    /// <summary>How many of this actor's particles are alive.</summary>
    public int ActiveParticleCount => IsLoaded ? solverIndices.Length - freeCount : 0;

    /// <summary>
    /// World position of the particle with the given solver index. An actor whose particles are
    /// not loaded answers the world origin; a loaded index whose particle is not alive answers
    /// where that particle last was.
    /// </summary>
    public Vector3 GetParticlePosition(int solverIndex)
        => IsLoaded && Solver is { } solver ? solver.GetParticlePosition(solverIndex) : Vector3.Zero;

    /// <summary>Runs at the start of every solver step, before particles move.</summary>
    internal virtual void BeforeStep(float dt)
    {
    }

    /// <summary>Runs once the actor has its indices.</summary>
    internal virtual void OnLoaded()
    {
    }

    internal void Load(int[] indices)
    {
        solverIndices = indices;
        freeIndices = new int[indices.Length];
        // Lowest index first, so an actor's first particle is the first of its indices.
        for (int i = 0; i < indices.Length; i++) freeIndices[i] = indices[indices.Length - 1 - i];
        freeCount = indices.Length;
        IsLoaded = true;
        OnLoaded();
    }

    internal int[] Unload()
    {
        int[] indices = solverIndices;
        solverIndices = NoIndices;
        freeIndices = NoIndices;
        freeCount = 0;
        IsLoaded = false;
        return indices;
    }

    internal int FreeParticleCount => freeCount;

    internal bool TryTakeFreeIndex(out int solverIndex)
    {
        if (freeCount == 0)
        {
            solverIndex = -1;
            return false;
        }
        solverIndex = freeIndices[--freeCount];
        return true;
    }

    internal void ReturnIndex(int solverIndex) => freeIndices[freeCount++] = solverIndex;
}
