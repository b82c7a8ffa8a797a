using System.Numerics;
using Sizzle.Content.Scenes;
using Sizzle.Engine.Effects;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Sandbox;

/// <summary>
/// Two large particles held still over a dark backdrop, to be looked at: an additive glow above,
/// an alpha-blended puff below. Both should read as round soft dots, never squares.
/// </summary>
public static class ParticleShotScene
{
    public const string Name = "ParticleShot";

    /// <summary>The particles' size in world units: at five units from the camera, nearly half the picture's width.</summary>
    public const float Size = 1.1f;

    public static readonly Color Backdrop = new(0.07f, 0.07f, 0.10f);

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        new Stage
        {
            CameraPosition = new Vector3(0f, 0f, -5f),
            LookAt = Vector3.Zero,
            SunAngles = new Vector3(50f, -30f, 0f),
            Ambient = new Color(0.4f, 0.4f, 0.4f),
            ClearColor = Backdrop,
        }.Build(scene);
        Still(scene, "Glow", new Vector3(0f, 1f, 0f), new Color(1f, 0.6f, 0.2f), additive: true);
        Still(scene, "Puff", new Vector3(0f, -1f, 0f), new Color(0.95f, 0.95f, 0.95f), additive: false);
    }

    private static void Still(Scene scene, string name, Vector3 position, Color colour, bool additive)
    {
        SceneObject o = scene.CreateObject(name);
        o.Transform.Position = position;
        ParticleEffect fx = o.AddBehaviour<ParticleEffect>();
        fx.loop = false;
        fx.burst = 1;
        fx.emissionRate = 0f;
        fx.maxParticles = 1;
        fx.lifetimeMin = fx.lifetimeMax = 1000f;
        fx.speedMin = fx.speedMax = 0f;
        fx.sizeMin = fx.sizeMax = Size;
        fx.startColor = fx.endColor = colour;
        fx.additive = additive;
        o.AddBehaviour<ParticleRenderer>();
    }
}
