using System.Numerics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.UI;

/// <summary>
/// A screen-space surface for interface elements, drawn over the 3D scene. A canvas at the top
/// of its hierarchy (a root canvas) covers the whole screen: its rectangle is the screen in canvas
/// units and its transform maps canvas units to screen pixels (origin bottom-left, y up), so every
/// element's world position is its position on screen. A canvas below another one is laid out
/// like any element and drawn with its parent.
/// <para>With <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the layout is authored for
/// <see cref="ReferenceResolution"/>; the scale follows the screen's width, its height, or a blend
/// of both in log space (<see cref="MatchWidthOrHeight"/> 0 = width, 1 = height), so the canvas
/// rectangle keeps the screen's proportions.</para>
/// </summary>
public sealed class Canvas : Behaviour
{
    private CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    private Vector2 referenceResolution = new(1080f, 1920f);
    private float matchWidthOrHeight = 0.5f;
    private float constantScaleFactor = 1f;
    private bool warnedAboutSize;

    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set => scaleMode = value;
    }

    /// <summary>The screen size the layout is authored for; portrait 1080 × 1920 unless set.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value;
    }

    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0.5f;
    }

    public float ConstantScaleFactor
    {
        get => constantScaleFactor;
        set => constantScaleFactor = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    /// <summary>Root canvases draw in this order, lowest first; equal orders draw in the order they were enabled.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            (int w, int h) = ScreenSize();
            return ComputeScale(w, h);
        }
    }

    /// <summary>The canvas's own rectangle layout, added when missing.</summary>
    public RectTransform RectTransform => SceneObject.GetBehaviour<RectTransform>() ?? SceneObject.AddBehaviour<RectTransform>();

    /// <summary>The canvas rectangle in canvas units (origin at its centre).</summary>
    public Rect Rect => RectTransform.Rect;

    /// <summary>True when no canvas lies above this one.</summary>
    public bool IsRoot => Transform.Parent?.SceneObject.GetBehaviourInParent<Canvas>() is null;

    /// <summary>The size of a root canvas: the screen in canvas units.</summary>
    internal Vector2 Size
    {
        get
        {
            (int w, int h) = ScreenSize();
            return new Vector2(w, h) / ComputeScale(w, h);
        }
    }

    protected internal override void OnEnable()
    {
        _ = RectTransform; // children lay out against it from their first read
        Game.UI.Register(this);
    }

    protected internal override void OnDisable() => Host?.UI.Unregister(this);

    /// <summary>Puts a root canvas's transform over the screen: centre on the screen's centre, one canvas unit per <see cref="ScaleFactor"/> pixels.</summary>
    internal void ApplyScreen()
    {
        (int w, int h) = ScreenSize();
        float s = ComputeScale(w, h);
        Vector2 pivot = SceneObject.GetBehaviour<RectTransform>()?.Pivot ?? new Vector2(0.5f);
        var position = new Vector3(pivot.X * w, pivot.Y * h, 0f);
        var scale = new Vector3(s, s, 1f);
        if (Transform.Position != position) Transform.Position = position;
        if (Transform.Rotation != Quaternion.Identity) Transform.Rotation = Quaternion.Identity;
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }

    private (int Width, int Height) ScreenSize()
    {
        var host = Host;
        return host is null ? ((int)referenceResolution.X, (int)referenceResolution.Y) : (host.ScreenWidth, host.ScreenHeight);
    }

    private float ComputeScale(int screenWidth, int screenHeight)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize) return constantScaleFactor;
        Vector2 reference = referenceResolution;
        if (screenWidth <= 0 || screenHeight <= 0 || !(reference.X > 0f) || !(reference.Y > 0f))
        {
            if (!warnedAboutSize)
            {
                warnedAboutSize = true;
                Hosting.GameHost.LogFor(Host).Warning(
                    $"Canvas {Name}: screen {screenWidth}x{screenHeight} or reference {reference.X}x{reference.Y} has no area; drawing at scale 1.");
            }
            return 1f;
        }
        float logWidth = MathF.Log2(screenWidth / reference.X);
        float logHeight = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * matchWidthOrHeight);
    }
}
