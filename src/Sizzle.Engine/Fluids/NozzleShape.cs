using System.Numerics;

namespace Sizzle.Engine.Fluids;

/// <summary>A round opening in world space that shoots a stream along its direction.</summary>
public sealed class NozzleShape
{
    private Vector3 direction = -Vector3.UnitY;

    public Vector3 Position { get; set; }

    /// <summary>Where the stream goes; kept unit length, and a zero vector is refused.</summary>
    public Vector3 Direction
    {
        get => direction;
        set
        {
            float len = value.Length();
            if (!(len > 1e-6f)) throw new ArgumentException("A nozzle needs a direction.", nameof(value));
            direction = value / len;
        }
    }

    /// <summary>Radius of the opening; narrower than a particle still lets one particle through at a time.</summary>
    public float Radius { get; set; } = 0.05f;
}
