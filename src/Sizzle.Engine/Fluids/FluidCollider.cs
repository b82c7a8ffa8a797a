using System.Numerics;

namespace Sizzle.Engine.Fluids;

/// <summary>
/// A solid the fluid cannot enter. Its pose comes from <see cref="Source"/> when one is set, and
/// otherwise from <see cref="Position"/> and <see cref="Rotation"/>. Particles touching it are
/// carried along with its motion as far as the material's friction says.
/// </summary>
public sealed class FluidCollider
{
    public FluidCollider(FluidShape shape, FluidMaterial? material = null, IFluidColliderSource? source = null)
    {
        Shape = shape ?? throw new ArgumentNullException(nameof(shape));
        Material = material ?? new FluidMaterial();
        Source = source;
    }

    public FluidShape Shape { get; set; }

    public FluidMaterial Material { get; set; }

    public IFluidColliderSource? Source { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>World position used when there is no <see cref="Source"/>.</summary>
    public Vector3 Position { get; set; }

    /// <summary>World rotation used when there is no <see cref="Source"/>.</summary>
    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    // The pose of the step before, which tells the solver how the collider moved. A collider
    // belongs to one solver at a time.
    internal bool HasPreviousPose;
    internal Vector3 PreviousPosition;
    internal Quaternion PreviousRotation;

    /// <summary>The pose for this step, or false when the collider takes no part in it.</summary>
    internal bool TryGetPose(out Vector3 position, out Quaternion rotation)
    {
        if (!Enabled)
        {
            position = default;
            rotation = Quaternion.Identity;
            return false;
        }
        if (Source is { } source)
        {
            if (!source.TryGetPose(out position, out rotation)) return false;
            rotation = Quaternion.Normalize(rotation);
            return true;
        }
        position = Position;
        rotation = Quaternion.Normalize(Rotation);
        return true;
    }
}
