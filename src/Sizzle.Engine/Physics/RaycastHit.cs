using System.Numerics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Physics;

/// <summary>The first thing a ray met.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }

    /// <summary>Where the ray met the surface, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal of the surface at <see cref="Point"/>.</summary>
    public Vector3 Normal { get; }

    /// <summary>From the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; }

    public RigidBody? RigidBody => Collider?.AttachedRigidBody;

    public Transform? Transform => Collider?.Transform;

    public override string ToString() => $"RaycastHit({Collider?.Name}, point {Point}, normal {Normal}, distance {Distance})";
}
