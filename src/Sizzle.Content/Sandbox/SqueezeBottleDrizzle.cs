using System.Numerics;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Sandbox;

/// <summary>
/// Swings its object in a zigzag over a point, moving slowly from the back to the front, as a
/// hand drizzling sauce across a steak does, and lets go of the bottle (its nozzle stops) at the
/// front. Moves in the physics step, so the nozzle and the sauce it pours keep step with each other.
/// </summary>
public sealed class SqueezeBottleDrizzle : Behaviour
{
    public Vector3 centre;
    /// <summary>Half the width of a swing.</summary>
    public float reach = 0.42f;
    /// <summary>Swings per second, one way and back.</summary>
    public float frequency = 0.65f;
    /// <summary>How far back and forward of the centre the drizzle runs, over <see cref="duration"/> seconds.</summary>
    public float depth = 0.3f;
    public float duration = 3f;
    public FluidEmitterBehaviour? nozzle;

    protected override void FixedUpdate()
    {
        float t = (float)Game.Clock.FixedTime;
        float along = Math.Clamp(t / duration, 0f, 1f) * 2f - 1f;
        Transform.Position = centre + new Vector3(reach * MathF.Sin(t * frequency * MathF.Tau), 0f, -depth * along);
        if (t >= duration && nozzle.IsAlive()) nozzle.Enabled = false;
    }
}
