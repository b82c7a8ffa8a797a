using Sizzle.Content;
using Sizzle.Content.Bots;
using Sizzle.Content.Sandbox;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Input;

namespace Sizzle.App;

public static class Program
{
    /// <summary>Exit code of a run that started but could not do what was asked (a screenshot not written, a level that did not end).</summary>
    public const int RunFailed = 2;

    /// <summary>Exit code of a run turned away before it started (a bad option or value, no display, a data folder in use).</summary>
    public const int BadStart = 1;

    public static int Main(string[] args) => CommandLine.Parse(CommandLine.Build(Run), args).Invoke();

    /// <summary>Everything a run shares, window or not: the save folder, the log, the content, the start level.</summary>
    private static void Prepare(GameHost host, AppOptions options)
    {
        if (options.DataDirectory is { } dir) host.DataFolder = Path.GetFullPath(dir);
        else if (!options.Headless) host.DataFolder = Sizzle.Engine.Storage.PreferenceStore.DefaultFolder();
        host.UseStandardLogSinks(options.Verbose);
        host.Log.Info(StartLine(host));
        host.FollowVolumes(host.Settings);
        if (host is WindowHost window) window.OpenAudio();
        if (options.SoundWavPath is { } wav) host.Audio.MirrorTo(wav);
        // A fixed-step or headless run repeats itself frame for frame only if the physics solves on one thread;
        // a fixed-step run promises the same picture at frame N in every process, so its contacts are also
        // solved in an order that does not depend on the process.
        if (options.FixedStep || options.Headless) host.Physics.Threading = Sizzle.Engine.Physics.PhysicsThreading.SingleThreaded;
        if (options.FixedStep) host.Physics.Repeatable = true;
        SandboxScene.Register(host.Scenes);
        FluidSandboxScene.Register(host.Scenes);
        SpiceSandboxScene.Register(host.Scenes);
        UiShotScene.Register(host.Scenes);
        PanelShotScene.Register(host.Scenes);
        ParticleShotScene.Register(host.Scenes);
        ContentRegistry.Register(host);
        if (options.Level is { } level)
        {
            // The root is made while the first scene builds; set the start level as soon as it exists.
            void SetStart(Sizzle.Engine.Scenes.Scene _, Sizzle.Engine.Scenes.SceneLoadMode __)
            {
                Global? root = host.Scenes.FindFirstObjectByType<Global>();
                if (root is null) return;
                root.gameMain.customStartLevel = level;
                host.Scenes.SceneLoaded -= SetStart;
            }
            host.Scenes.SceneLoaded += SetStart;
        }
    }

    /// <summary>The first line of every run's log: version, runtime, renderer, window size and data folder.</summary>
    public static string StartLine(GameHost host)
    {
        string version = typeof(Program).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion.Split('+')[0]
            ?? typeof(Program).Assembly.GetName().Version?.ToString() ?? "unknown";
        return $"Sizzle {version} on .NET {Environment.Version}, renderer {host.RendererDescription}, window {host.WindowSizeDescription}, data folder {Path.GetFullPath(host.DataFolder)}";
    }

    /// <summary>A run turned away for a bad option or value: the reason in plain words, then the usage.</summary>
    private static int Refuse(string reason)
    {
        Console.Error.WriteLine(reason);
        Console.Error.WriteLine();
        Console.Error.WriteLine(CommandLine.Usage());
        return BadStart;
    }

    /// <summary>
    /// Why no window can open here, or none when a display is there to try. Checked before the
    /// graphics library starts: without a display it would take the whole process down.
    /// </summary>
    public static string? MissingDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(wayland)) return null;
        const string Hint = "Run it under a virtual display (xvfb-run -a dotnet Sizzle.dll ...) or use --headless.";
        if (string.IsNullOrEmpty(x)) return "No display found: neither DISPLAY nor WAYLAND_DISPLAY is set, so there is nowhere to open the window. " + Hint;
        // A local display ":N" has its server's socket here; a remote one (host:N) is left to the library to try.
        if (x.StartsWith(':'))
        {
            string number = x[1..].Split('.')[0];
            if (number.Length > 0 && !File.Exists($"/tmp/.X11-unix/X{number}") && !Directory.Exists($"/tmp/.X11-unix/X{number}"))
                return $"No display found: DISPLAY is {x}, but no X server is running on it. " + Hint;
        }
        return null;
    }

    public static int Run(AppOptions options)
    {
        // A record is read and checked before anything else, so a bad one touches no save.
        PointerRecord? record = null;
        if (options.ReplayPath is { } replayPath)
        {
            record = ReadRecord(replayPath, out string? problem);
            if (record is null)
            {
                Console.Error.WriteLine($"--replay {replayPath}: {problem}");
                return BadStart;
            }
            AppOptions? recorded = RecordedOptions(record);
            if (recorded is null)
            {
                Console.Error.WriteLine($"--replay {replayPath}: line 4: the recorded command line is not valid here.");
                return BadStart;
            }
            options = recorded with
            {
                FixedStep = true,
                Seed = record.Seed,
                Frames = null,
                AutoPlay = false,
                Levels = null,
                RecordPath = null,
                SoakLevels = null,
                ReplayPath = replayPath,
                Headless = options.Headless || recorded.Headless,
                ScreenshotPath = options.ScreenshotPath,
                ScreenshotAtStep = options.ScreenshotAtStep,
                PhysicsDigestEvery = options.PhysicsDigestEvery,
                DataDirectory = options.DataDirectory ?? recorded.DataDirectory,
                WindowWidth = record.ScreenWidth,
                WindowHeight = record.ScreenHeight,
            };
        }
        return Run(options, record);
    }

    private static PointerRecord? ReadRecord(string path, out string? problem)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot read the record ({e.Message}).";
            return null;
        }
        return PointerRecord.Parse(text, out problem);
    }

    /// <summary>The options of the recorded command line, parsed as the program parses its own; none if they do not parse.</summary>
    private static AppOptions? RecordedOptions(PointerRecord record)
    {
        AppOptions? parsed = null;
        System.CommandLine.ParseResult result = CommandLine.Parse(CommandLine.Build(o =>
        {
            parsed = o;
            return 0;
        }), record.Arguments.ToArray());
        if (result.Errors.Count > 0) return null;
        result.Invoke();
        return parsed;
    }

    private static int Run(AppOptions options, PointerRecord? record)
    {
        if (options.DataDirectory is { } dir)
        {
            try
            {
                Directory.CreateDirectory(dir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return Refuse($"--data-dir {dir}: this folder cannot be created or used ({e.Message}).");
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
            return options.Headless ? RunHeadless(options, record) : RunWindow(options, record);
    }

    /// <summary>Prints what the session played and turns its outcome into the exit code.</summary>
    private static int Finish(PlaySession session, AppOptions options)
    {
        if (options.AutoPlay) session.PrintReport();
        if (session.Failure is { } failure)
        {
            Console.Error.WriteLine(failure);
            return RunFailed;
        }
        if (options.Levels is { } levels && session.Report.Entries.Count < levels)
        {
            Console.Error.WriteLine($"The run stopped after {session.Report.Entries.Count} of {levels} levels.");
            return RunFailed;
        }
        return 0;
    }

    private static int RunHeadless(AppOptions options, PointerRecord? record)
    {
        using var host = new HeadlessHost(seed: options.EffectiveSeed(AppOptions.FixedSeed),
            screenWidth: record?.ScreenWidth ?? 1080, screenHeight: record?.ScreenHeight ?? 1920);
        Prepare(host, options);
        if (!LoadScene(host, options.Scene)) return BadStart;
        using var session = new PlaySession(host, options, record, Console.Out);
        for (int i = 0; options.Frames is not { } limit || i < limit; i++)
        {
            host.Frame();
            session.AfterFrame();
            if (session.Done) break;
        }
        Console.WriteLine($"Ran {host.Clock.FrameCount} frames of {options.Scene} headless.");
        return Finish(session, options);
    }

    private static int RunWindow(AppOptions options, PointerRecord? record)
    {
        if (MissingDisplay() is { } missing)
        {
            Console.Error.WriteLine(missing);
            return BadStart;
        }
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
                Seed = options.EffectiveSeed(Environment.TickCount),
                FixedFrameTime = options.FixedStep || options.RecordPath is not null || record is not null ? 1f / 60f : null,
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
            // Runs that take pictures or count frames keep a fixed window; the player's own runs remember it.
            host.FollowSettings(host.Settings, rememberWindow: !unattended, keepSize: options.WindowWidth is not null,
                keepFrameRate: unattended || options.FrameCap is not null || !options.VSync);
            if (!LoadScene(host, options.Scene)) return BadStart;
            using var session = new PlaySession(host, options with { AutoPlay = options.AutoPlay || options.SoakLevels is not null }, record, Console.Out);
            if (options.SoakLevels is { } levels)
            {
                var soak = new LevelSoak(host, levels, Console.Out);
                host.Run(options.Frames, _ =>
                {
                    session.AfterFrame();
                    soak.AfterFrame();
                });
                if (soak.Finished) return 0;
                Console.Error.WriteLine(soak.Failure ?? $"The soak stopped before {levels} levels were played.");
                return RunFailed;
            }
            if (options.ScreenshotPath is { } stepShot && options.ScreenshotAtStep is { } stepName)
                return ScreenshotAtStep(host, session, stepShot, stepName, options.Frames ?? 60);
            if (options.ScreenshotPath is { } shot)
            {
                int frames = options.Frames ?? record?.FrameCount ?? 60;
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
                    session.AfterFrame();
                    if (h.FramesRun == frames - 1 || session.Done) h.RequestScreenshot(shot);
                });
                if (options.PrintRenderStats) host.RenderStats.WriteTable(Console.Out);
                if (written == true)
                {
                    Console.WriteLine($"Saved {shot} ({host.ScreenWidth}x{host.ScreenHeight}) after {frames} frames.");
                    return 0;
                }
                Console.Error.WriteLine(written is null ? "The window closed before the screenshot was taken." : $"Could not write {shot}.");
                return RunFailed;
            }
            host.Run(options.Frames, h =>
            {
                session.AfterFrame();
                if (session.Done) h.Quit();
            });
            if (options.PrintRenderStats) host.RenderStats.WriteTable(Console.Out);
            return Finish(session, options);
        }
    }

    /// <summary>Plays until the named step has run <paramref name="frames"/> frames, saves the picture and exits.</summary>
    private static int ScreenshotAtStep(WindowHost host, PlaySession session, string shot, string step, int frames)
    {
        var when = new StepScreenshot(host, step, frames);
        bool? written = null;
        host.ScreenshotTaken += (_, ok) =>
        {
            written = ok;
            host.Quit();
        };
        // Nobody watches the frames before the picture: they run undrawn, which is many times faster in software.
        host.DrawsWindow = false;
        host.Run(null, h =>
        {
            session.AfterFrame();
            when.AfterFrame();
            h.DrawsWindow = when.DrawFrom;
            if (when.Due) h.RequestScreenshot(shot);
            if (when.Failure is not null || (session.Done && written is null && !when.Due)) h.Quit();
        });
        if (written == true)
        {
            Console.WriteLine($"Saved {shot} ({host.ScreenWidth}x{host.ScreenHeight}) {frames} frames after {step} started.");
            return 0;
        }
        Console.Error.WriteLine(when.Failure ?? (written is null ? $"The run ended before {step} had run {frames} frames." : $"Could not write {shot}."));
        return RunFailed;
    }

    private static bool LoadScene(GameHost host, string name)
    {
        if (host.Scenes.IsRegistered(name))
        {
            host.Scenes.Load(name);
            return true;
        }
        Refuse($"Unknown scene '{name}' (--scene). Known scenes: {string.Join(", ", host.Scenes.RegisteredNames.Order())}.");
        return false;
    }
}
