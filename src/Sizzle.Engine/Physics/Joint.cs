using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Physics;

/// <summary>
/// Ties the rigid body on this object to <see cref="ConnectedBody"/> (or to the world when there is
/// none) at <see cref="Anchor"/>, a point in this object's local frame taken where the bodies
/// stand when the joint connects. It connects at the first physics step at which both bodies are
/// simulated, and again after either comes back.
/// </summary>
public abstract class Joint : Behaviour
{
    private RigidBody? connectedBody;
    private Vector3 anchor;

    [RuntimeState] private List<Constraint>? constraints;
    [RuntimeState] private Jitter2.Dynamics.RigidBody? first, second;
    [RuntimeState] private PhysicsWorld? owner;

    public RigidBody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            Reconnect();
        }
    }

    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            Reconnect();
        }
    }

    /// <summary>True while the joint acts.</summary>
    public bool IsConnected => constraints is { Count: > 0 };

    protected internal override void OnEnable()
    {
        owner = Game.Physics;
        owner.Register(this);
    }

    protected internal override void OnDisable()
    {
        owner?.Unregister(this);
        owner = null;
    }

    /// <summary>Creates the constraints between two simulated bodies around a world anchor.</summary>
    private protected abstract void CreateConstraints(World world, Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b, Vector3 worldAnchor, List<Constraint> into);

    private void Reconnect()
    {
        if (owner is not null) Drop(owner.Simulation);
    }

    internal void Connect(World world)
    {
        if (constraints is { Count: > 0 }) return;
        RigidBody? own = SceneObject.GetBehaviour<RigidBody>();
        if (own?.state is not { Registered: true, J: { } a }) return;
        Jitter2.Dynamics.RigidBody b;
        if (connectedBody is null) b = world.NullBody;
        else if (connectedBody.state is { Registered: true, J: { } jb }) b = jb;
        else return;
        if (ReferenceEquals(a, b)) return;
        constraints ??= new List<Constraint>(2);
        CreateConstraints(world, a, b, Transform.TransformPoint(anchor), constraints);
        first = a;
        second = b;
    }

    internal void Drop(World world)
    {
        if (constraints is null) return;
        foreach (Constraint c in constraints)
        {
            if (c.IsValid) world.Remove(c);
        }
        constraints.Clear();
        first = second = null;
    }

    internal void DropIfUses(Jitter2.Dynamics.RigidBody body, World world)
    {
        if (ReferenceEquals(first, body) || ReferenceEquals(second, body)) Drop(world);
    }
}
