using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Meals;

/// <summary>
/// Gives a meal's chain of sub-bodies a springy stiffness: each physics step every pair of
/// neighbours is turned back towards lying straight, with a little damping, so the meal sags
/// under its own weight when it is lifted and wobbles for a moment when it lands. The ball joints
/// alone would let the chain fold like a rope.
/// </summary>
public sealed class MealFlex : Behaviour
{
    public RigidBody[] bodies = Array.Empty<RigidBody>();

    /// <summary>Torque per radian of bend between two neighbours.</summary>
    public float stiffness = 3f;

    /// <summary>Torque per radian per second of relative spin between two neighbours.</summary>
    public float damping = 0.15f;

    protected override void FixedUpdate()
    {
        for (int i = 0; i + 1 < bodies.Length; i++)
        {
            RigidBody a = bodies[i], b = bodies[i + 1];
            if (!a.IsAlive() || !b.IsAlive() || !a.Enabled || !b.Enabled) continue;
            if (a.IsSleeping && b.IsSleeping) continue;
            Vector3 torque = stiffness * Rotation.TurnBetween(a.Rotation, b.Rotation) + damping * (b.AngularVelocity - a.AngularVelocity);
            a.AddTorque(torque);
            b.AddTorque(-torque);
        }
    }
}
