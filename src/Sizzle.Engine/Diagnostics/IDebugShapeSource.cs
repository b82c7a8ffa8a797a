namespace Sizzle.Engine.Diagnostics;

/// <summary>
/// Something the debug view outlines each frame it is shown, such as the physics world's
/// colliders. Register it in <see cref="Hosting.GameHost.DebugShapeSources"/>.
/// </summary>
public interface IDebugShapeSource
{
    void DrawDebugShapes(IDebugShapeSink sink);
}
