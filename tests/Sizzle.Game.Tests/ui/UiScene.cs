using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;

namespace Sizzle.Game.Tests.ui;

/// <summary>A headless host with a loaded scene, a log recorder and a root canvas authored for 1080 × 1920.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 1080, int height = 1920, float match = 0.5f)
    {
        Host = TestHosts.WithScene(name: "UI", width: width, height: height, seed: 7);
        Log = Host.RecordLog();
        Canvas = new SceneObject("Canvas").AddBehaviour<Canvas>();
        Canvas.MatchWidthOrHeight = match;
    }

    public HeadlessHost Host { get; }
    public MemoryLogSink Log { get; }
    public Canvas Canvas { get; }

    public RectTransform Element(string name, Transform? parent = null) => RectTransform.Create(name, parent ?? Canvas.Transform);

    public void Dispose() => Host.Dispose();
}
