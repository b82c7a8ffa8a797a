using System.Numerics;

namespace Sizzle.Engine.Fluids;

/// <summary>
/// An actor that brings particles to life: a stream out of its nozzle while it is enabled and its
/// emission speed is above zero, or a blob placed all at once.
/// </summary>
public sealed class FluidEmitter : FluidActor
{
    // The golden angle turns each layer of the stream against the last, so the layers do not
    // stack into columns that would stand out as stripes.
    private const float LayerTurn = 2.39996323f;

    private float travelled;
    private int layer;
    private (Vector3 Center, float Radius)? pendingBlob;
    private float emissionSpeed;
    private NozzleShape shape;

    public FluidEmitter(FluidBlueprint blueprint, NozzleShape? shape = null) : base(blueprint)
        => this.shape = shape ?? new NozzleShape();

    public bool Enabled { get; set; } = true;

    /// <summary>Speed, in units per second, of the stream leaving the nozzle; 0 stops emission. A speed that is not finite is refused.</summary>
    public float EmissionSpeed
    {
        get => emissionSpeed;
        set => emissionSpeed = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "An emission speed must be finite.");
    }

    public NozzleShape Shape
    {
        get => shape;
        set => shape = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Fills a sphere with particles at the solver's spacing, centre first, up to the particles
    /// the emitter has free; returns how many it placed. Before the emitter is loaded the blob
    /// is kept and placed when it is, and 0 is returned. The work is bounded by the emitter's
    /// capacity, however large the sphere.
    /// </summary>
    public int LoadBlob(Vector3 center, float radius)
    {
        if (!(radius > 0f && float.IsFinite(radius))) throw new ArgumentOutOfRangeException(nameof(radius), $"A blob needs a positive, finite radius, not {radius}.");
        if (!Mathematics.MathX.IsFinite(center)) throw new ArgumentException($"A blob cannot be centred at {center}.", nameof(center));
        if (!IsLoaded || Solver is null)
        {
            pendingBlob = (center, radius);
            return 0;
        }
        return PlaceBlob(Solver, center, radius);
    }

    internal override void OnLoaded()
    {
        if (pendingBlob is { } blob && Solver is { } solver)
        {
            pendingBlob = null;
            PlaceBlob(solver, blob.Center, blob.Radius);
        }
    }

    internal override void BeforeStep(float dt)
    {
        if (!Enabled || !(EmissionSpeed > 0f) || Solver is not { } solver)
        {
            // A stopped stream starts again from the nozzle, not from a stale part-layer.
            travelled = 0f;
            return;
        }
        float spacing = solver.ParticleSpacing;
        travelled += EmissionSpeed * dt;
        while (travelled >= spacing)
        {
            travelled -= spacing;
            // The layer left the nozzle part of a step ago and has come that far already.
            if (!EmitLayer(solver, travelled)) break;
        }
    }

    private bool EmitLayer(FluidSolver solver, float ahead)
    {
        NozzleShape nozzle = Shape;
        Vector3 direction = nozzle.Direction;
        Vector3 velocity = direction * EmissionSpeed;
        Vector3 centre = nozzle.Position + direction * ahead;
        Basis(direction, out Vector3 u, out Vector3 w);
        float turn = LayerTurn * layer++;
        (float sin, float cos) = MathF.SinCos(turn);
        Vector3 a = u * cos + w * sin, b = w * cos - u * sin;

        float spacing = solver.ParticleSpacing;
        int reach = (int)MathF.Floor(nozzle.Radius / spacing);
        float limit2 = nozzle.Radius * nozzle.Radius;
        for (int i = -reach; i <= reach; i++)
        for (int j = -reach; j <= reach; j++)
        {
            float x = i * spacing, y = j * spacing;
            if (x * x + y * y > limit2 && (i != 0 || j != 0)) continue;
            if (!solver.Spawn(this, centre + a * x + b * y, velocity)) return false;
        }
        return true;
    }

    private int PlaceBlob(FluidSolver solver, Vector3 center, float radius)
    {
        float spacing = solver.ParticleSpacing;
        int free = FreeParticleCount;
        if (free == 0) return 0;
        // Only the free particles' worth of lattice points nearest the centre can be filled, and
        // a ball of radius (c + √3/2)·spacing, with (4/3)πc³ = free, holds at least that many:
        // searching past it would only sort points that are never used.
        double enough = spacing * (Math.Cbrt(3.0 * free / (4.0 * Math.PI)) + 0.8660254 + 1.0);
        int reach = (int)Math.Floor(Math.Min(radius, enough) / spacing);
        var cells = new List<(float Distance2, int X, int Y, int Z)>();
        for (int x = -reach; x <= reach; x++)
        for (int y = -reach; y <= reach; y++)
        for (int z = -reach; z <= reach; z++)
        {
            float d2 = (x * x + y * y + z * z) * spacing * spacing;
            if (d2 <= radius * radius) cells.Add((d2, x, y, z));
        }
        // Centre outwards: the blob's first particle, which steps tracking it read, is its middle.
        cells.Sort();
        int placed = 0;
        foreach ((_, int x, int y, int z) in cells)
        {
            if (!solver.Spawn(this, center + new Vector3(x, y, z) * spacing, Vector3.Zero)) break;
            placed++;
        }
        return placed;
    }

    private static void Basis(Vector3 n, out Vector3 u, out Vector3 w)
    {
        Vector3 helper = MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        u = Vector3.Normalize(Vector3.Cross(helper, n));
        w = Vector3.Cross(n, u);
    }
}
