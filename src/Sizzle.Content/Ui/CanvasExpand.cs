using Sizzle.Engine.Hosting;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;

namespace Sizzle.Content.Ui;

/// <summary>
/// Keeps the whole reference layout on screen whatever the screen's shape: a screen wider than
/// the reference (a tablet) is matched by its height and gains room at the sides, a taller one (a
/// long phone) is matched by its width and gains room at the top and bottom. A plain blend of the
/// two would crop a tall layout on tablets and a wide one on long phones.
/// </summary>
public sealed class CanvasExpand : Behaviour
{
    protected override void Awake() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        Canvas? canvas = SceneObject.GetBehaviour<Canvas>();
        GameHost? host = Host;
        if (canvas is null || host is null || host.ScreenWidth <= 0 || host.ScreenHeight <= 0) return;
        float screen = (float)host.ScreenWidth / host.ScreenHeight;
        float reference = canvas.ReferenceResolution.X / canvas.ReferenceResolution.Y;
        canvas.MatchWidthOrHeight = screen > reference ? 1f : 0f;
    }
}
