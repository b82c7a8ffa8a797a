using Sizzle.Engine.Hosting;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;

namespace Sizzle.Engine.Rendering.Gpu;

/// <summary>
/// Draws a host's interface as one of its overlays, after the 3D pass. Each scene load lets the
/// renderer free the textures of pictures the interface no longer shows.
/// </summary>
internal sealed class UiOverlay : IOverlayRenderer, IDisposable
{
    private readonly GameHost host;
    private readonly UiRenderer renderer = new();

    public UiOverlay(GameHost host)
    {
        this.host = host;
        host.Scenes.SceneLoaded += SceneLoaded;
    }

    public int TextureCount => renderer.TextureCount;

    /// <summary>Brings the labels kept as pictures up to date; once a frame, before the overlays are drawn, outside any 2D mode.</summary>
    public void UpdateLabels() => renderer.UpdateLabels();

    /// <summary>Where the interface's draws are counted; the window host's frame counters.</summary>
    public RenderStats? Stats { get; set; }

    public void DrawOverlay(in OverlayContext context)
    {
        if (Stats is { } stats) renderer.Draw(host, ref stats.Pass(RenderPass.Interface));
        else
        {
            PassCounters ignored = default;
            renderer.Draw(host, ref ignored);
        }
    }

    private void SceneLoaded(Scene scene, SceneLoadMode mode) => renderer.ReleaseUnused();

    public void Dispose()
    {
        host.Scenes.SceneLoaded -= SceneLoaded;
        renderer.Dispose();
    }
}
