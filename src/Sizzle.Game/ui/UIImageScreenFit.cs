using System.Numerics;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;

/// <summary>
/// Enlarges an interface image's rectangle by how much the proportions of its canvas differ from
/// those of its picture: wider on proportionally taller canvases, taller on proportionally wider
/// ones. Meant for an image stretched over its canvas.
/// </summary>
public class UIImageScreenFit : Behaviour
{
    /// <summary>Height ÷ width of the image's picture, in pixels.</summary>
    private float sourceRatio;

    private RectTransform? rect;

    protected override void Start()
    {
        rect = SceneObject.GetBehaviour<RectTransform>();
        Sprite? sprite = SceneObject.GetBehaviour<Image>()?.Sprite;
        if (sprite is null || sprite.PixelRect.Width <= 0f)
        {
            // Without a picture there are no proportions to keep; fitting to a ratio of 0 would blow the image up.
            Game.Log.Warning($"UIImageScreenFit on {Name} has no picture to fit; the image keeps its size.");
            return;
        }
        sourceRatio = sprite.PixelRect.Height / sprite.PixelRect.Width;
        Fit();
    }

    public void Fit()
    {
        rect ??= SceneObject.GetBehaviour<RectTransform>();
        Canvas? canvas = rect?.Canvas;
        if (rect is null || canvas is null)
        {
            Game.Log.Warning($"UIImageScreenFit on {Name} needs a rectangle layout under a canvas.");
            return;
        }
        Rect area = canvas.Rect;
        float h = area.Height, w = area.Width;
        if (!(w > 0f) || !(h > 0f) || sourceRatio <= 0f)
        {
            Game.Log.Warning($"UIImageScreenFit on {Name}: canvas {w}x{h} or picture ratio {sourceRatio} leaves nothing to fit.");
            return;
        }
        float d = h / w - sourceRatio;
        rect.SizeDelta = d > 0f ? new Vector2(d * w, 0f) : new Vector2(0f, -d * h);
    }
}
