using Sizzle.Engine.Hosting;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests.Rendering;

/// <summary>A headless host with one loaded scene that a test fills before the first frame.</summary>
internal static class SceneFixture
{
    public static HeadlessHost Host(Action<Scene> build, int width = 1080, int height = 1920)
    {
        var host = new HeadlessHost(screenWidth: width, screenHeight: height);
        host.Scenes.Register("Test", build);
        host.Scenes.Load("Test");
        host.Frame();
        return host;
    }
}
