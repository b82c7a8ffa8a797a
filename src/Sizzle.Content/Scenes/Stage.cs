using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Scenes;

/// <summary>
/// How a 3D scene is seen and lit: the main camera, where it stands and looks, and the sun with
/// the ambient light of the room. <see cref="Build"/> puts both into a scene.
/// </summary>
public sealed record Stage
{
    public required Vector3 CameraPosition { get; init; }
    public required Vector3 LookAt { get; init; }
    public float FieldOfView { get; init; } = 50f;
    public Color ClearColor { get; init; } = new(0.93f, 0.86f, 0.74f);

    /// <summary>The sun's rotation in degrees; it shines along its forward axis.</summary>
    public required Vector3 SunAngles { get; init; }
    public Color SunColor { get; init; } = new(1f, 0.96f, 0.9f);
    public float SunIntensity { get; init; } = 1.15f;
    public float ShadowStrength { get; init; } = 0.8f;
    public required Color Ambient { get; init; }

    /// <summary>Makes the main camera and the sun, sets the ambient light, and returns the camera.</summary>
    public Camera Build(Scene scene)
    {
        SceneObject eye = scene.CreateObject("Main Camera");
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.Position = CameraPosition;
        eye.Transform.LookAt(LookAt);
        Camera camera = eye.AddBehaviour<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.ClearColor = ClearColor;

        SceneObject sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = SunAngles;
        Light light = sun.AddBehaviour<Light>();
        light.Color = SunColor;
        light.Intensity = SunIntensity;
        light.ShadowStrength = ShadowStrength;
        scene.Host.RenderSettings.AmbientLight = Ambient;
        return camera;
    }
}
