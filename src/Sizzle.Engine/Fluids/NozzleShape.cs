using System.Numerics;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Fluids;

/// <summary>A round opening in world space that shoots a stream along its direction.</summary>
public sealed class NozzleShape
{
    private Vector3 position;
    private Vector3 direction = -Vector3.UnitY;
    private float radius = 0.05f;

    /// <summary>Where the opening is; a position that is not finite is refused.</summary>
    public Vector3 Position
    {
        get => position;
        set => position = MathX.IsFinite(value) ? value : throw new ArgumentException($"A nozzle cannot be at {value}.", nameof(value));
    }

    /// <summary>Where the stream goes; kept unit length, and a zero or non-finite vector is refused.</summary>
    public Vector3 Direction
    {
        get => direction;
        set
        {
            float len = value.Length();
            if (!(len > 1e-6f) || !float.IsFinite(len)) throw new ArgumentException($"A nozzle needs a direction, not {value}.", nameof(value));
            direction = value / len;
        }
    }

    /// <summary>Radius of the opening; narrower than a particle still lets one particle through at a time.</summary>
    public float Radius
    {
        get => radius;
        set => radius = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), $"A nozzle's radius must be finite and not negative, not {value}.");
    }
}
