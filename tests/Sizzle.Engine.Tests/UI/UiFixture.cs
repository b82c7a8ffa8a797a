using System.Numerics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;

namespace Sizzle.Engine.Tests.UI;

/// <summary>A headless host of a given screen size with one root canvas authored for 1080 × 1920.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1080, int height = 1920, float match = 0.5f)
    {
        Host = TestHosts.WithScene();
        Host.SetScreenSize(width, height);
        Canvas = new SceneObject("canvas").AddBehaviour<Canvas>();
        Canvas.MatchWidthOrHeight = match;
        Root = Canvas.RectTransform;
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public RectTransform Root { get; }

    public RectTransform Element(string name, Vector2 anchor, Vector2 size, Vector2 position, Transform? parent = null)
        => RectTransform.Create(name, parent ?? Root.Transform).Place(anchor, size, position);

    /// <summary>A button with an image, centred at a canvas point given from the canvas's bottom-left corner.</summary>
    public Button Button(string name, Vector2 centre, Vector2 size, List<string> clicks, Transform? parent = null)
    {
        RectTransform rt = Element(name, Vector2.Zero, size, centre, parent);
        rt.SceneObject.AddBehaviour<Image>();
        var b = rt.SceneObject.AddBehaviour<Button>();
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>Presses at a screen point for one frame and releases it the next.</summary>
    public void Tap(Vector2 screenPoint)
    {
        Host.Script.Tap(screenPoint);
        Host.Frame();
        Host.Frame();
    }

    public static Vector2[] Corners(RectTransform rt)
    {
        var c = new Vector2[4];
        rt.GetWorldCorners(c);
        return c;
    }

    public void Dispose() => Host.Dispose();
}
