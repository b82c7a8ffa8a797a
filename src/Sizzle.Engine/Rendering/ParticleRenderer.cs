using System.Numerics;
using Sizzle.Engine.Effects;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Rendering;

/// <summary>
/// Draws the particles of the <see cref="ParticleEffect"/> on its object as camera-facing soft
/// discs, blended additively or by alpha as the effect asks. Particles live in world space, so the
/// object's own pose does not move them once born.
/// </summary>
public sealed class ParticleRenderer : Renderer
{
    private ParticleEffect? effect;

    public ParticleRenderer() => CastShadows = false;

    /// <summary>The effect drawn: the one on this object unless set.</summary>
    public ParticleEffect? Effect
    {
        get => effect is not null && !effect.IsDestroyed ? effect : effect = SceneObject?.GetBehaviour<ParticleEffect>();
        set => effect = value;
    }

    public override Bounds Bounds
    {
        get
        {
            ReadOnlySpan<Particle> particles = Effect is { } e ? e.Particles : ReadOnlySpan<Particle>.Empty;
            if (particles.Length == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var b = new Bounds(particles[0].Position, Vector3.Zero);
            foreach (ref readonly Particle p in particles) b.Encapsulate(new Bounds(p.Position, new Vector3(p.Size)));
            return b;
        }
    }
}
