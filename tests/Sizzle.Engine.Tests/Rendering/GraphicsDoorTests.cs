using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Sizzle.Engine.Tests.Rendering;

/// <summary>
/// The graphics library is called from two folders of the engine only: the GPU side of rendering
/// and the hosts. Everything else (fluids, interface, input) hands its drawing and polling to them.
/// </summary>
public sealed class GraphicsDoorTests
{
    private static readonly string[] Door = { "Rendering/Gpu/", "Hosting/" };

    [Fact]
    public void OnlyTheGpuAndHostingFoldersNameTheGraphicsLibrary()
    {
        string engine = EngineSourceFolder();
        var offenders = Directory.EnumerateFiles(engine, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(engine, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("bin/", StringComparison.Ordinal) && !f.StartsWith("obj/", StringComparison.Ordinal))
            .Where(f => !Door.Any(d => f.StartsWith(d, StringComparison.Ordinal)))
            .Where(f => Regex.IsMatch(File.ReadAllText(Path.Combine(engine, f)), @"\bRaylib_cs\b|\bRlgl\b|\bRaylib\."))
            .ToList();
        Assert.Empty(offenders);
    }

    private static string EngineSourceFolder([CallerFilePath] string here = "")
    {
        string folder = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../../src/Sizzle.Engine"));
        Assert.True(Directory.Exists(folder), $"engine sources not found at {folder}");
        return folder;
    }
}
