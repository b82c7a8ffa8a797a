using Sizzle.Engine.Hosting;
using Sizzle.Engine.Scenes;

namespace Sizzle.App;

/// <summary>
/// Plays levels one after another in the window (the autoplay finger plays them) and reports,
/// once per level, what the run holds: textures and meshes on the graphics card and the managed
/// heap after a full collection. Each level is measured a while after it loaded, once the
/// previous level's leftovers have had time to be freed, or when the next level loads if that
/// comes first. A level that does not end within <see cref="LevelFrameLimit"/> frames stops the soak.
/// </summary>
internal sealed class LevelSoak
{
    /// <summary>Frames a level may take before the soak gives up on it: two minutes at 60 frames a second.</summary>
    public const int LevelFrameLimit = 7200;

    /// <summary>Frames after a level loads before it is measured: the scene's unused graphics are freed within about 360.</summary>
    private const int SettleFrames = 420;

    private readonly WindowHost host;
    private readonly int levels;
    private readonly TextWriter output;
    private int level;
    private int framesInLevel;
    private bool measured = true;

    public LevelSoak(WindowHost host, int levels, TextWriter output)
    {
        this.host = host;
        this.levels = levels;
        this.output = output;
        host.Scenes.SceneLoaded += SceneLoaded;
    }

    /// <summary>Why the soak stopped early, if it did.</summary>
    public string? Failure { get; private set; }

    /// <summary>True once every level asked for has ended.</summary>
    public bool Finished { get; private set; }

    public void AfterFrame()
    {
        if (level == 0 || Finished) return;
        framesInLevel++;
        if (!measured && framesInLevel >= SettleFrames) Measure();
        if (framesInLevel > LevelFrameLimit)
        {
            Failure = $"Level {level} of the soak did not end within {LevelFrameLimit} frames.";
            host.Quit();
        }
    }

    private void SceneLoaded(Scene scene, SceneLoadMode mode)
    {
        if (scene.Name != GameMain.LevelSceneName) return;
        if (!measured) Measure();
        if (level == levels)
        {
            Finished = true;
            output.WriteLine($"soak: {levels} levels played.");
            host.Quit();
            return;
        }
        level++;
        framesInLevel = 0;
        measured = false;
    }

    private void Measure()
    {
        measured = true;
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        output.WriteLine($"soak level {level}: {host.TextureCount} textures, {host.MeshCount} meshes, {heap / (1024.0 * 1024.0):0.0} MB managed, after {framesInLevel} frames");
    }
}
