using System.Numerics;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Fluids;

/// <summary>
/// A solid the fluid cannot enter. Its pose comes from <see cref="Source"/> when one is set, and
/// otherwise from <see cref="Position"/> and <see cref="Rotation"/>. Particles touching it are
/// carried along with its motion as far as the material's friction says.
/// </summary>
public sealed class FluidCollider
{
    private FluidShape shape;
    private FluidMaterial material;
    private Vector3 position;
    private Quaternion rotation = Quaternion.Identity;

    public FluidCollider(FluidShape shape, FluidMaterial? material = null, IFluidColliderSource? source = null)
    {
        this.shape = shape ?? throw new ArgumentNullException(nameof(shape));
        this.material = material ?? new FluidMaterial();
        Source = source;
    }

    public FluidShape Shape
    {
        get => shape;
        set => shape = value ?? throw new ArgumentNullException(nameof(value));
    }

    public FluidMaterial Material
    {
        get => material;
        set => material = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Where the pose comes from each step. A source whose pose is not finite, or whose rotation
    /// has no length, is left out of that step, as a switched-off one is.
    /// </summary>
    public IFluidColliderSource? Source { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>World position used when there is no <see cref="Source"/>; a position that is not finite is refused.</summary>
    public Vector3 Position
    {
        get => position;
        set => position = MathX.IsFinite(value) ? value : throw new ArgumentException($"A fluid collider cannot be at {value}.", nameof(value));
    }

    /// <summary>World rotation used when there is no <see cref="Source"/>; kept unit length, and one of no length or not finite is refused.</summary>
    public Quaternion Rotation
    {
        get => rotation;
        set => rotation = TryNormalise(value, out Quaternion unit) ? unit : throw new ArgumentException($"A fluid collider cannot turn by {value}.", nameof(value));
    }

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
            if (!source.TryGetPose(out position, out Quaternion turn))
            {
                rotation = Quaternion.Identity;
                return false;
            }
            return TryNormalise(turn, out rotation) && MathX.IsFinite(position);
        }
        position = this.position;
        rotation = this.rotation;
        return true;
    }

    private static bool TryNormalise(Quaternion q, out Quaternion unit)
    {
        float length = q.Length();
        if (!(length > 1e-6f) || !float.IsFinite(length))
        {
            unit = Quaternion.Identity;
            return false;
        }
        unit = Quaternion.Normalize(q);
        return true;
    }
}
