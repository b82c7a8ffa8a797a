using System.Numerics;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;
using Sizzle.Game.Tests.game;

namespace Sizzle.Game.Tests.ui.Panels;

/// <summary>
/// A headless game (its own save folder, the "Global" root) with a root canvas in the loaded
/// menu scene, for building a panel out of a few widgets.
/// </summary>
internal sealed class PanelRig : IDisposable
{
    public PanelRig(float frameDelta = 1f / 60f, string? save = null)
    {
        Game = new GameRig(frameDelta: frameDelta);
        if (save is not null) Game.WriteSave(save);
        Canvas = new SceneObject("Canvas").AddBehaviour<Canvas>();
    }

    public GameRig Game { get; }
    public HeadlessHost Host => Game.Host;
    public Canvas Canvas { get; }
    public IEnumerable<string> Warnings => Game.LogSink.Texts(LogLevel.Warning);

    public RectTransform Element(string name, Transform? parent = null) => RectTransform.Create(name, parent ?? Canvas.Transform);

    public T Add<T>(string name, Transform? parent = null) where T : Behaviour, new() => Element(name, parent).SceneObject.AddBehaviour<T>();

    /// <summary>A panel whose object stays switched off while its fields are set, then comes alive with them in place, as a loaded scene does.</summary>
    public T Panel<T>(string name, Action<T, Transform> wire) where T : UIPanel, new()
    {
        RectTransform holder = Element(name + "Holder");
        holder.SceneObject.SetActive(false);
        var panel = holder.SceneObject.AddBehaviour<T>();
        panel.name = name;
        panel.root = Element("Content", holder.Transform);
        wire(panel, panel.root.Transform);
        holder.SceneObject.SetActive(true);
        return panel;
    }

    public void Frame() => Host.Frame();

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(float s) => Host.RunSeconds(s);

    public void Dispose() => Game.Dispose();
}
