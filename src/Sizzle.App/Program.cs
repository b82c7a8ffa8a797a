using Sizzle.Content;
using Sizzle.Content.Bots;
using Sizzle.Content.Sandbox;
using Sizzle.Engine.Hosting;

namespace Sizzle.App;

public static class Program
{
    /// <summary>Exit code of a run that could not do what was asked (no display, unknown scene, screenshot not written).</summary>
    public const int RunFailed = 2;

    /// <summary>Exit code of a run turned away before it started (bad options, a data folder in use).</summary>
    public const int BadStart = 1;

    public static int Main(string[] args) => CommandLine.Parse(CommandLine.Build(Run), args).Invoke();

    /// <summary>Everything a run shares, window or not: the save folder, the log, the content, the start level.</summary>
    private static void Prepare(GameHost host, AppOptions options)
    {
        if (options.DataDirectory is { } dir) host.DataFolder = Path.GetFullPath(dir);
        else if (!options.Headless) host.DataFolder = Sizzle.Engine.Storage.PreferenceStore.DefaultFolder();
        host.UseStandardLogSinks();
        SandboxScene.Register(host.Scenes);
        FluidSandboxScene.Register(host.Scenes);
        ContentRegistry.Register(host);
        if (options.Level is { } level)
        {
            // The root is made while the first scene builds; set the start level as soon as it exists.
            void SetStart(Sizzle.Engine.Scenes.Scene _, Sizzle.Engine.Scenes.SceneLoadMode __)
            {
                Global? root = Sizzle.Engine.Scenes.EngineObject.FindFirstObjectByType<Global>();
                if (root is null) return;
                root.gameMain.customStartLevel = level;
                host.Scenes.SceneLoaded -= SetStart;
            }
            host.Scenes.SceneLoaded += SetStart;
        }
    }

    public static int Run(AppOptions options)
    {
        if (options.DataDirectory is { } dir)
        {
            try
            {
                Directory.CreateDirectory(dir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"--data-dir {dir}: cannot use this folder ({e.Message}).");
                return RunFailed;
            }
        }
        // One game per data folder: a second one would write its own coin total over the first's.
        // A headless run without --data-dir has a temporary folder of its own, locked by its host.
        string? folder = options.DataDirectory is { } d ? Path.GetFullPath(d) : options.Headless ? null : Sizzle.Engine.Storage.PreferenceStore.DefaultFolder();
        Sizzle.Engine.Storage.DataFolderLock? folderLock = null;
        if (folder is not null)
        {
            folderLock = Sizzle.Engine.Storage.DataFolderLock.TryAcquire(folder, out string? problem);
            if (folderLock is null)
            {
                Console.Error.WriteLine(problem);
                return BadStart;
            }
        }
        using (folderLock)
            return options.Headless ? RunHeadless(options) : RunWindow(options);
    }

    private static int RunHeadless(AppOptions options)
    {
        using var host = new HeadlessHost(seed: options.Seed ?? 12345);
        Prepare(host, options);
        if (!LoadScene(host, options.Scene)) return RunFailed;
        AutoPlayer? bot = options.AutoPlay ? new AutoPlayer(host) : null;
        for (int i = 0; i < (options.Frames ?? 1); i++)
        {
            host.Frame();
            bot?.Step();
        }
        Console.WriteLine($"Ran {host.Clock.FrameCount} frames of {options.Scene} headless.");
        return 0;
    }

    private static int RunWindow(AppOptions options)
    {
        bool unattended = options.ScreenshotPath is not null || options.Frames is not null;
        WindowHost host;
        try
        {
            host = new WindowHost(new WindowHostOptions
            {
                WindowWidth = options.WindowWidth,
                WindowHeight = options.WindowHeight,
                FrameCap = options.FrameCap,
                VSync = options.VSync && !unattended,
                PauseOnFocusLoss = !unattended,
                Seed = options.Seed ?? Environment.TickCount,
                FixedFrameTime = options.FixedStep ? 1f / 60f : null,
            });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return RunFailed;
        }

        using (host)
        {
            host.ShowDebug = options.DebugView;
            Prepare(host, options);
            if (!LoadScene(host, options.Scene)) return RunFailed;
            AutoPlayer? bot = options.AutoPlay ? new AutoPlayer(host) : null;
            if (options.ScreenshotPath is { } shot)
            {
                int frames = options.Frames ?? 60;
                bool? written = null;
                host.ScreenshotTaken += (_, ok) =>
                {
                    written = ok;
                    host.Quit();
                };
                // The picture is taken at the end of frame N's drawing.
                if (frames == 1) host.RequestScreenshot(shot);
                host.Run(frames, h =>
                {
                    bot?.Step();
                    if (h.FramesRun == frames - 1) h.RequestScreenshot(shot);
                });
                if (written == true)
                {
                    Console.WriteLine($"Saved {shot} ({host.ScreenWidth}x{host.ScreenHeight}) after {frames} frames.");
                    return 0;
                }
                Console.Error.WriteLine(written is null ? "The window closed before the screenshot was taken." : $"Could not write {shot}.");
                return RunFailed;
            }
            host.Run(options.Frames, _ => bot?.Step());
        }
        return 0;
    }

    private static bool LoadScene(GameHost host, string name)
    {
        if (host.Scenes.IsRegistered(name))
        {
            host.Scenes.Load(name);
            return true;
        }
        Console.Error.WriteLine($"Unknown scene '{name}'. Known scenes: {string.Join(", ", host.Scenes.RegisteredNames.Order())}.");
        return false;
    }
}
