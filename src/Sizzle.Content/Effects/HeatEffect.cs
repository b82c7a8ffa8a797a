using System.Numerics;
using Sizzle.Engine.Effects;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Effects;

/// <summary>
/// Heat rising off hot food: soft, pale wisps of steam that drift up, spread, slow and fade. The
/// particle effect is on the template's root so a step can start it where it attaches it.
/// </summary>
public static class HeatEffect
{
    public const string Key = "Heat";

    public static Template Build()
    {
        var template = new Template("Heat");
        ParticleEffect steam = template.Root.AddBehaviour<ParticleEffect>();
        steam.playOnAwake = true;
        steam.loop = true;
        steam.duration = 2f;
        steam.emissionRate = 16f;
        steam.burst = 4;
        steam.maxParticles = 80;
        steam.lifetimeMin = 1.4f;
        steam.lifetimeMax = 2.2f;
        steam.speedMin = 0.35f;
        steam.speedMax = 0.6f;
        steam.sizeMin = 0.16f;
        steam.sizeMax = 0.26f;
        steam.endSizeFactor = 3.2f;
        steam.coneAngle = 18f;
        steam.radius = 0.45f;
        steam.gravity = new Vector3(0f, 0.12f, 0f);
        steam.drag = 0.5f;
        steam.startColor = new Color(1f, 1f, 1f, 0.42f);
        steam.endColor = new Color(0.95f, 0.95f, 1f, 0f);
        steam.additive = false;
        template.Root.AddBehaviour<ParticleRenderer>();
        return template;
    }
}
