using System.Numerics;
using Sizzle.Engine.Effects;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Effects;

/// <summary>
/// The heat that stays on a grilled meal: steam rising off it (the effect on the root, which the
/// step starts) and, under it, a faint warm shimmer of small quick wisps that blur the air above
/// the meat.
/// </summary>
public static class MealHeat
{
    public static Template Build()
    {
        Template template = HeatEffect.Build();
        template.Root.Name = "MealHeat";
        ParticleEffect steam = template.Root.GetBehaviour<ParticleEffect>()!;
        steam.playOnAwake = false;
        steam.radius = 0.55f;
        steam.emissionRate = 30f;
        steam.maxParticles = 160;
        steam.lifetimeMin = 1.6f;
        steam.lifetimeMax = 2.6f;
        steam.speedMin = 0.45f;
        steam.speedMax = 0.75f;
        steam.sizeMin = 0.22f;
        steam.sizeMax = 0.36f;
        steam.endSizeFactor = 3.6f;
        // Slightly grey, so the steam still shows against the pale counter and the sky of the window.
        steam.startColor = new Color(0.93f, 0.93f, 0.95f, 0.5f);
        steam.endColor = new Color(0.85f, 0.85f, 0.9f, 0f);

        SceneObject shimmerObject = template.CreateChild("Shimmer");
        shimmerObject.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
        ParticleEffect shimmer = shimmerObject.AddBehaviour<ParticleEffect>();
        shimmer.playOnAwake = true;
        shimmer.loop = true;
        shimmer.emissionRate = 24f;
        shimmer.maxParticles = 60;
        shimmer.lifetimeMin = 0.5f;
        shimmer.lifetimeMax = 0.9f;
        shimmer.speedMin = 0.6f;
        shimmer.speedMax = 1f;
        shimmer.sizeMin = 0.1f;
        shimmer.sizeMax = 0.18f;
        shimmer.endSizeFactor = 1.8f;
        shimmer.coneAngle = 8f;
        shimmer.radius = 0.6f;
        shimmer.startColor = new Color(1f, 0.78f, 0.5f, 0.22f);
        shimmer.endColor = new Color(1f, 0.9f, 0.8f, 0f);
        shimmer.additive = true;
        shimmerObject.AddBehaviour<ParticleRenderer>();
        return template;
    }
}
