using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Physics;

/// <summary>
/// Base of the shapes that take part in collisions, triggers and ray casts. A collider belongs to
/// the nearest enabled <see cref="RigidBody"/> on its object or above it; one with no body above
/// it is static. Disabling it (or its object) takes it out of the world: contacts and triggers it
/// was in end at the next physics step.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool isTrigger;
    private PhysicsMaterial? material;

    [RuntimeState] internal ColliderState? state;

    /// <summary>A trigger reports overlaps (<see cref="Behaviour.OnTriggerEnter"/>) and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (state is null) return;
            state.TriggerChanged = true;
            state.World.Requeue(this);
        }
    }

    /// <summary>The surface material; none means the world's <see cref="PhysicsWorld.DefaultMaterial"/>. Changes apply from the next step.</summary>
    public PhysicsMaterial? Material
    {
        get => material;
        set
        {
            if (ReferenceEquals(material, value)) return;
            material = value;
            PhysicsMaterial.Changed();
        }
    }

    /// <summary>The body this collider moves with, or none for a static collider.</summary>
    public RigidBody? AttachedRigidBody => state is { Registered: true } s && s.Owner is { } owner ? owner : PhysicsWorld.FindOwner(this);

    /// <summary>The tight world-space box around the collider as its transform stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            ComputeBounds(out Bounds b);
            return b;
        }
    }

    protected internal override void OnEnable() => Game.Physics.Register(this);

    protected internal override void OnDisable() => state?.World.Unregister(this);

    /// <summary>Size or shape parameters changed: rebuild before the next step or query.</summary>
    protected void ShapeChanged()
    {
        if (state is not null) state.World.MarkDirty(this);
    }

    /// <summary>The simulated shapes for a collider whose world scale is <paramref name="scale"/>.</summary>
    internal abstract void CreateShapes(Vector3 scale, bool onStaticBody, List<ShapePart> parts);

    internal abstract void ComputeBounds(out Bounds bounds);

    /// <summary>World bounds of a box given in this collider's local frame.</summary>
    protected Bounds LocalBoxToWorld(Vector3 center, Vector3 size) => new Bounds(center, size).Transformed(Transform.LocalToWorldMatrix);

    internal static float SafeLength(float value, float fallback = 0f) => float.IsFinite(value) && value > 0f ? value : fallback;

    internal static Vector3 AbsScale(Vector3 s) => new(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));

    internal static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}
