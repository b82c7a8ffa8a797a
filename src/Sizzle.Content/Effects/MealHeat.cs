using System.Numerics;
using Sizzle.Engine.Effects;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Effects;

/// <summary>
/// The heat that stays on a grilled meal: thin wisps of steam rising off it (the effect on the
/// root, which the step starts) and, under them, a faint warm shimmer of small quick specks in the
/// air just above the meat. Both are sparse, so the food stays in plain view through them.
/// </summary>
public static class MealHeat
{
    public static Template Build()
    {
        Template template = HeatEffect.Build();
        template.Root.Name = "MealHeat";
        ParticleEffect steam = template.Root.GetBehaviour<ParticleEffect>()!;
        steam.playOnAwake = false;
        // A few thin wisps, born small inside the meat and seen only once they rise off it: they
        // spread and fade above the food rather than lie over it as a haze.
        steam.radius = 0.4f;
        steam.emissionRate = 9f;
        steam.burst = 2;
        steam.maxParticles = 40;
        steam.lifetimeMin = 1.6f;
        steam.lifetimeMax = 2.4f;
        steam.speedMin = 0.6f;
        steam.speedMax = 0.9f;
        steam.sizeMin = 0.05f;
        steam.sizeMax = 0.09f;
        steam.endSizeFactor = 4f;
        steam.coneAngle = 10f;
        steam.gravity = new Vector3(0f, 0.15f, 0f);
        steam.drag = 0.3f;
        // Slightly grey, so the steam still shows against the pale counter and the sky of the window.
        steam.startColor = new Color(0.93f, 0.93f, 0.95f, 0.32f);
        steam.endColor = new Color(0.88f, 0.88f, 0.92f, 0f);

        SceneObject shimmerObject = template.CreateChild("Shimmer");
        shimmerObject.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
        ParticleEffect shimmer = shimmerObject.AddBehaviour<ParticleEffect>();
        shimmer.playOnAwake = true;
        shimmer.loop = true;
        shimmer.emissionRate = 12f;
        shimmer.maxParticles = 30;
        shimmer.lifetimeMin = 0.5f;
        shimmer.lifetimeMax = 0.9f;
        shimmer.speedMin = 0.6f;
        shimmer.speedMax = 1f;
        shimmer.sizeMin = 0.06f;
        shimmer.sizeMax = 0.11f;
        shimmer.endSizeFactor = 1.8f;
        shimmer.coneAngle = 8f;
        shimmer.radius = 0.6f;
        shimmer.startColor = new Color(1f, 0.78f, 0.5f, 0.12f);
        shimmer.endColor = new Color(1f, 0.9f, 0.8f, 0f);
        shimmer.additive = true;
        shimmerObject.AddBehaviour<ParticleRenderer>();
        return template;
    }
}
