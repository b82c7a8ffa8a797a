using Sizzle.Engine.Hosting;
using Sizzle.Engine.UI;

namespace Sizzle.Engine.Rendering.Gpu;

/// <summary>Draws a host's interface as one of its overlays, after the 3D pass.</summary>
internal sealed class UiOverlay : IOverlayRenderer, IDisposable
{
    private readonly GameHost host;
    private readonly UiRenderer renderer = new();

    public UiOverlay(GameHost host) => this.host = host;

    public void DrawOverlay(in OverlayContext context) => renderer.Draw(host);

    public void Dispose() => renderer.Dispose();
}
