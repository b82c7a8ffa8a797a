/*
 * Tests particle emission, ageing and fading on an effect instantiated from a template in a
 * headless scene. Each host frame lasts 0.1 s, so the counts follow from rate, capacity and
 * lifetime.
 */
using System.Numerics;
using Sizzle.Engine.Effects;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests.Effects;

public sealed class ParticleEffectTests
{
    /// <summary>
    /// The settings are applied to the template's behaviour before instantiation, so the returned
    /// copy has them from its first frame.
    /// </summary>
    private static ParticleEffect Make(Action<ParticleEffect> setup)
    {
        var template = new Template("fx");
        var fx = template.Root.AddBehaviour<ParticleEffect>();
        setup(fx);
        return EngineObject.Instantiate(template).GetBehaviour<ParticleEffect>()!;
    }

    [Fact]
    public void EmitsAtItsRateNeverBeyondCapacityAndStopsAfterOnePlay()
    {
        using var host = TestHosts.WithScene(0.1f);
        var fx = Make(f =>
        {
            f.loop = false;
            f.duration = 1f;
            f.emissionRate = 50f;
            f.maxParticles = 30;
            f.lifetimeMin = f.lifetimeMax = 10f;
        });
        host.Frame();
        // 50 per second over 0.1 s gives 5.
        Assert.Equal(5, fx.ParticleCount);
        host.RunFrames(20);
        // One second at this rate would give 50, so the cap of 30 is what holds. Lifetimes of 10 s
        // outlast the 2.1 s run, which means no death hides an excess.
        Assert.Equal(30, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void ParticlesRiseFadeAndDie()
    {
        using var host = TestHosts.WithScene(0.1f);
        var fx = Make(f =>
        {
            f.burst = 10;
            f.emissionRate = 0f;
            f.lifetimeMin = f.lifetimeMax = 1f;
            f.speedMin = f.speedMax = 1f;
            f.coneAngle = 0f;
            f.startColor = new Sizzle.Engine.Mathematics.Color(1, 1, 1, 1);
            f.endColor = new Sizzle.Engine.Mathematics.Color(1, 1, 1, 0);
        });
        host.RunFrames(5);
        Assert.Equal(10, fx.ParticleCount);
        foreach (Particle p in fx.Particles)
        {
            // Half a second at speed 1 and no cone spread lifts the particles about 0.5, while
            // alpha has gone halfway from 1 to 0.
            Assert.True(p.Position.Y > 0.4f);
            Assert.InRange(p.Color.A, 0.4f, 0.6f);
        }
        // Eleven frames make 1.1 s, just past the one-second lifetime.
        host.RunFrames(6);
        Assert.Equal(0, fx.ParticleCount);
    }
}
