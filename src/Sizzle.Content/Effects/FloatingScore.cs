using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.Tweening;
using Sizzle.Engine.UI;

namespace Sizzle.Content.Effects;

/// <summary>
/// Keeps a screen-space label over a point of the 3D world that rises from where the points were
/// earned: the label pops in, drifts up with the point and fades out over <see cref="lifetime"/>.
/// The label is placed from the camera's projection every frame, so it stays over the food even
/// while the camera glides. Whoever spawned it removes the object; after its lifetime it is only
/// invisible.
/// </summary>
public sealed class FloatingScore : Behaviour
{
    public Text? label;

    /// <summary>World units per second the point rises.</summary>
    public float riseSpeed = 0.45f;

    public float lifetime = 2f;

    /// <summary>Seconds of the pop at the start: the label grows past its size and settles.</summary>
    public float popTime = 0.25f;

    [RuntimeState] private float age;
    [RuntimeState] private Vector3 origin;
    [RuntimeState] private Color baseColour;

    protected override void Awake()
    {
        origin = Transform.Position;
        if (label is not null) baseColour = label.Color;
        Place();
    }

    protected override void LateUpdate()
    {
        age += Game.Clock.DeltaTime;
        Place();
    }

    /// <summary>Where the label's point is in the world now.</summary>
    public Vector3 WorldPoint => origin + Vector3.UnitY * riseSpeed * age;

    private void Place()
    {
        if (label is null) return;
        Camera? camera = MainCamera;
        RectTransform rect = label.RectTransform;
        Canvas? canvas = rect.Canvas;
        Vector3 screen = camera is null ? new Vector3(-1e4f, -1e4f, -1f) : camera.WorldToScreenPoint(WorldPoint);
        float scale = canvas is null ? 1f : canvas.ScaleFactor;
        // Behind the camera there is nothing to show.
        label.SceneObject.SetActive(screen.Z > 0f);
        rect.AnchoredPosition = new Vector2(screen.X, screen.Y) / scale;

        float t = lifetime > 0f ? age / lifetime : 1f;
        float fade = MathX.Clamp01((1f - t) / 0.4f);
        label.Color = baseColour.WithAlpha(baseColour.A * fade);
        float pop = popTime > 0f ? MathX.Clamp01(age / popTime) : 1f;
        float size = 0.4f + 0.6f * Easing.Evaluate(Ease.OutBack, pop, 2.5f);
        rect.Transform.LocalScale = new Vector3(size, size, 1f);
    }
}
