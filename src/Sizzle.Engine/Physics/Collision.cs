using System.Numerics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Physics;

/// <summary>
/// What a contact callback receives: the other collider and how the two touched. At the end of a
/// contact there are no contact points and the normal is zero.
/// </summary>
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

    /// <summary>The other collider's body, if it has one.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>Contact normal, pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>Velocity of the other collider relative to this one, as they met (or parted).</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Where the two touch, in world space.</summary>
    public IReadOnlyList<Vector3> ContactPoints { get; }

    public int ContactCount => ContactPoints.Count;

    public override string ToString() => $"Collision with {Collider.Name} ({ContactPoints.Count} points, normal {Normal})";
}
