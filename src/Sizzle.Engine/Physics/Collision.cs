using System.Numerics;

namespace Sizzle.Engine.Physics;

/// <summary>What a contact callback receives: the other collider and how they touched.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 normal, Vector3 relativeVelocity, IReadOnlyList<Vector3> contactPoints)
    {
        Collider = collider;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
        ContactPoints = contactPoints;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>Contact normal, pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; }

    public Vector3 RelativeVelocity { get; }

    public IReadOnlyList<Vector3> ContactPoints { get; }
}
