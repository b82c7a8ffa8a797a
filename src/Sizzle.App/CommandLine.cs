/*
 * Turns the command line into an AppOptions, or into error messages. The options are static fields
 * that serve both as definitions and as the keys by which values are looked up. Values are checked
 * in three places: custom parsers convert the text, validators added in the static constructor
 * check single values, and validators that Build puts on the root command check combinations. When
 * nothing has failed, the action set in Build fills an AppOptions and hands it to the caller's run
 * function, whose result becomes the exit code.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Sizzle.App;

/// <summary>The program's options. Parsing never throws: bad input becomes a message and a non-zero exit.</summary>
public static class CommandLine
{
    public static readonly Option<string> Scene = new("--scene")
    {
        Description = "Name of the scene to open (default: the main menu).",
        DefaultValueFactory = _ => "SceneMainMenu",
        HelpName = "NAME",
    };

    /// <summary>
    /// The type is nullable so that an absent option reads as null and not as level 0; the other
    /// number options do the same.
    /// </summary>
    public static readonly Option<int?> Level = new("--level")
    {
        CustomParser = r => WholeNumber(r, "--level"),
        Description = "Play from level N: the play button starts this level instead of the one after the last saved.",
        HelpName = "N",
    };

    public static readonly Option<bool> AutoPlay = new("--autoplay")
    {
        Description = "Let a scripted finger play: it presses play on the menu and next on the end panel.",
    };

    public static readonly Option<bool> FixedStep = new("--fixed-step")
    {
        Description = "Count every frame as 1/60 s, so frame N always shows the same moment (for screenshots).",
    };

    public static readonly Option<string?> Screenshot = new("--screenshot")
    {
        Description = "Save a PNG of the game's picture after --frames frames (default 60), then exit.",
        HelpName = "FILE",
    };

    public static readonly Option<string?> ScreenshotAtStep = new("--screenshot-at-step")
    {
        Description = "With --screenshot: take the picture --frames frames (default 60) after the level step of this name starts, e.g. StepChef.",
        HelpName = "STEP",
    };

    public static readonly Option<int?> Frames = new("--frames")
    {
        CustomParser = r => WholeNumber(r, "--frames"),
        Description = "Number of frames to run before exiting (with --screenshot: before the picture is taken).",
        HelpName = "N",
    };

    /// <summary>
    /// Null when not given, which leaves both WindowWidth and WindowHeight null; ParseSize yields
    /// both sides or neither.
    /// </summary>
    public static readonly Option<(int w, int h)?> Windowed = new("--windowed")
    {
        Description = "Window size in pixels, e.g. 540x960 (default: fit the screen, portrait 9:16).",
        HelpName = "WxH",
        CustomParser = ParseSize,
    };

    public static readonly Option<string?> DataDir = new("--data-dir")
    {
        Description = "Folder for saved progress and logs (created if missing).",
        HelpName = "DIR",
    };

    public static readonly Option<bool> Headless = new("--headless")
    {
        Description = "Run frames without a window (for smoke tests); needs --frames.",
    };

    /// <summary>
    /// Zero is a real value here, so the check in the static constructor refuses only negative
    /// numbers, unlike the counts, which start at 1.
    /// </summary>
    public static readonly Option<int?> FrameCap = new("--fps")
    {
        CustomParser = r => WholeNumber(r, "--fps"),
        Description = "Highest frame rate (0: no cap besides vsync).",
        HelpName = "N",
    };

    public static readonly Option<bool> NoVSync = new("--no-vsync")
    {
        Description = "Do not wait for the display's refresh.",
    };

    public static readonly Option<bool> DebugView = new("--debug-view")
    {
        Description = "Start with the debug view on (colliders, debug rays, frame time; F3 toggles it).",
    };

    public static readonly Option<bool> RenderStats = new("--render-stats")
    {
        Description = "With a window: when the run ends, print what the last drawn frame cost per drawing pass (draws, triangles, shadow casters, time).",
    };

    /// <summary>
    /// Any int is accepted, negative ones included. When it is left out, AppOptions.EffectiveSeed
    /// chooses: a fixed seed for fixed-step, headless and recording runs, else the caller's
    /// fallback.
    /// </summary>
    public static readonly Option<int?> Seed = new("--seed")
    {
        CustomParser = r => WholeNumber(r, "--seed"),
        Description = "Seed of the game's random numbers, for a repeatable run.",
        HelpName = "N",
    };

    public static readonly Option<int?> Soak = new("--soak")
    {
        CustomParser = r => WholeNumber(r, "--soak"),
        Description = "Let the scripted finger play N levels in the window, print the textures, meshes and managed memory held at each, then exit (fails if a level takes over two minutes).",
        HelpName = "N",
    };

    public static readonly Option<int?> Levels = new("--levels")
    {
        CustomParser = r => WholeNumber(r, "--levels"),
        Description = "With --autoplay: play N levels, print each level's time, score and stars, then exit (fails if a level takes too long).",
        HelpName = "N",
    };

    public static readonly Option<string?> Record = new("--record")
    {
        Description = "Write the pointer, frame by frame, with the seed and the command line to FILE (the run counts fixed 1/60 s frames).",
        HelpName = "FILE",
    };

    public static readonly Option<string?> SoundWav = new("--sound-wav")
    {
        Description = "Also write everything the game plays into a WAV file (mono, 16-bit, 44.1 kHz), with or without a sound card.",
        HelpName = "FILE",
    };

    public static readonly Option<bool> Verbose = new("--verbose")
    {
        Description = "Print every log line on the terminal, not only warnings and errors.",
    };

    public static readonly Option<string?> Replay = new("--replay")
    {
        Description = "Play a recorded run back on fixed frames and exit at its end (a --data-dir given here wins over the recorded one).",
        HelpName = "FILE",
    };

    /// <summary>
    /// Has no custom parser, so the library converts the number and words the error for text such
    /// as "abc"; the range is still checked below.
    /// </summary>
    public static readonly Option<int?> PhysicsDigest = new("--physics-digest")
    {
        Description = "Every N frames print \"frame F physics DIGEST\", a digest of every rigid body's pose and velocity: two runs that print the same lines simulated alike, and the first line that differs says when they parted.",
        HelpName = "N",
    };

    /// <summary>
    /// Runs once, after the option fields above are initialised. These checks belong here and not
    /// in Build because the options are shared: Usage calls Build too, and each call would add the
    /// same validators again and repeat their messages.
    /// </summary>
    static CommandLine()
    {
        PhysicsDigest.Validators.Add(r =>
        {
            // Null does not match "< 1", so a value that failed to convert passes here and keeps
            // the error it already has. 0 is refused and 1 passes. The number checks that follow
            // work the same way.
            if (Converted<int?>(r) is < 1) r.AddError("--physics-digest must be a number of frames, 1 or more.");
        });
        Levels.Validators.Add(r =>
        {
            if (Converted<int?>(r) is < 1) r.AddError("--levels must be a number of levels, 1 or more.");
        });
        Soak.Validators.Add(r =>
        {
            if (Converted<int?>(r) is < 1) r.AddError("--soak must be a number of levels, 1 or more.");
        });
        Frames.Validators.Add(r =>
        {
            if (Converted<int?>(r) is < 1) r.AddError("--frames must be at least 1.");
        });
        Level.Validators.Add(r =>
        {
            if (Converted<int?>(r) is < 1) r.AddError("--level must be a level number, 1 or more.");
        });
        FrameCap.Validators.Add(r =>
        {
            if (Converted<int?>(r) is < 0) r.AddError("--fps cannot be negative.");
        });
        Scene.Validators.Add(r =>
        {
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string>())) r.AddError("--scene needs a scene name.");
        });
        Screenshot.Validators.Add(r =>
        {
            string? path = r.GetValueOrDefault<string?>();
            // Looks at the text alone, not at whether the folder exists or can be written. Which
            // characters count as invalid depends on the platform.
            if (string.IsNullOrWhiteSpace(path)) r.AddError("--screenshot needs a file name.");
            else if (path.IndexOfAny(Path.GetInvalidPathChars()) >= 0) r.AddError($"--screenshot: '{path}' is not a valid path.");
        });
        ScreenshotAtStep.Validators.Add(r =>
        {
            string? step = r.GetValueOrDefault<string?>();
            if (step is null || !Sizzle.Content.Scenes.Level.LevelScene.StepNames.Contains(step, StringComparer.Ordinal))
                r.AddError($"--screenshot-at-step: '{step}' is not a level step. Steps: {string.Join(", ", Sizzle.Content.Scenes.Level.LevelScene.StepNames)}.");
        });
    }

    /// <summary>
    /// Makes a new root command around the shared options on each call. An option is recognised
    /// only if it is in the list below, and reaches the program only if the action copies it, so a
    /// new one needs its field, its place in the list and its line in the action.
    /// </summary>
    public static RootCommand Build(Func<AppOptions, int> run)
    {
        var root = new RootCommand("Sizzle — a casual 3D cooking game.")
        {
            Scene, Level, AutoPlay, FixedStep, Screenshot, ScreenshotAtStep, Frames, Windowed, DataDir, Headless, FrameCap, NoVSync, DebugView, RenderStats, Seed, Soak,
            Levels, Record, Replay, Verbose, SoundWav, PhysicsDigest,
        };
        root.Validators.Add(r =>
        {
            // This rule looks at the flag's value, so "--autoplay false" does not satisfy it. The
            // rules below ask only whether an option was given, so the same "--autoplay false"
            // next to --replay is refused.
            if (r.GetResult(Levels) is not null && (!TryGet(r, AutoPlay, out bool auto) || !auto))
                r.AddError("--levels counts the levels the autoplay finger plays; it needs --autoplay.");
            if (r.GetResult(Replay) is not null && r.GetResult(Record) is not null)
                r.AddError("--record and --replay cannot be combined.");
            if (r.GetResult(ScreenshotAtStep) is not null && r.GetResult(Screenshot) is null)
                r.AddError("--screenshot-at-step says when to take the picture; it needs --screenshot FILE.");
            if (r.GetResult(Replay) is not null && r.GetResult(AutoPlay) is not null)
                r.AddError("--replay plays the recorded pointer; it cannot be combined with --autoplay.");
        });
        // Kept apart from the rules above because of its early return, which would skip them for
        // runs with a window.
        root.Validators.Add(r =>
        {
            // Values that failed to convert already carry their own error; asking for them again would throw.
            if (!TryGet(r, Headless, out bool headless) || !headless) return;
            if (r.GetResult(Screenshot) is not null)
                r.AddError("--screenshot needs a window; it cannot be combined with --headless.");
            if (r.GetResult(Windowed) is not null)
                r.AddError("--windowed makes no sense with --headless.");
            if (r.GetResult(Frames) is null && r.GetResult(Replay) is null && r.GetResult(Levels) is null)
                r.AddError("--headless needs --frames N, --levels N or --replay FILE (a headless run has no window to close).");
            if (r.GetResult(Soak) is not null)
                r.AddError("--soak measures the window; it cannot be combined with --headless.");
            if (r.GetResult(RenderStats) is not null)
                r.AddError("--render-stats measures the window's drawing; it cannot be combined with --headless.");
        });
        // When there are parse errors the library reports them and does not call this action, so
        // the GetValue calls here meet only values that converted and passed the checks.
        root.SetAction(parse =>
        {
            (int w, int h)? size = parse.GetValue(Windowed);
            // Arguments takes the parser's tokens and not the raw strings: "--frames=60" arrives
            // as two entries, "--frames" and "60".
            var options = new AppOptions
            {
                Scene = parse.GetValue(Scene)!,
                Level = parse.GetValue(Level),
                AutoPlay = parse.GetValue(AutoPlay),
                FixedStep = parse.GetValue(FixedStep),
                ScreenshotPath = parse.GetValue(Screenshot),
                ScreenshotAtStep = parse.GetValue(ScreenshotAtStep),
                Frames = parse.GetValue(Frames),
                WindowWidth = size?.w,
                WindowHeight = size?.h,
                DataDirectory = parse.GetValue(DataDir),
                Headless = parse.GetValue(Headless),
                FrameCap = parse.GetValue(FrameCap),
                VSync = !parse.GetValue(NoVSync),
                Seed = parse.GetValue(Seed),
                DebugView = parse.GetValue(DebugView),
                PrintRenderStats = parse.GetValue(RenderStats),
                SoakLevels = parse.GetValue(Soak),
                Levels = parse.GetValue(Levels),
                RecordPath = parse.GetValue(Record),
                ReplayPath = parse.GetValue(Replay),
                Verbose = parse.GetValue(Verbose),
                SoundWavPath = parse.GetValue(SoundWav),
                PhysicsDigestEvery = parse.GetValue(PhysicsDigest),
                Arguments = parse.Tokens.Select(t => t.Value).ToArray(),
            };
            return run(options);
        });
        return root;
    }

    /// <summary>
    /// Parses with response files turned off: a value such as "@saves" is a folder name, not a
    /// file of more options to read.
    /// </summary>
    public static ParseResult Parse(RootCommand root, IReadOnlyList<string> args)
        => root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });

    /// <summary>The option's value, or the default when it did not convert (that error is reported on its own).</summary>
    private static T? Converted<T>(OptionResult r)
    {
        try
        {
            return r.GetValueOrDefault<T>();
        }
        catch (InvalidOperationException)
        {
            // Callers with number options ask for int? and not int, so this gives null. A default
            // of 0 would fail the "< 1" checks and add a second, misleading error.
            return default;
        }
    }

    /// <summary>
    /// False means the value cannot be used, because it carries an error or did not convert. An
    /// option that was not given is no failure: the result is true with the type's default, which
    /// is false for a flag.
    /// </summary>
    private static bool TryGet<T>(CommandResult r, Option<T> option, out T value)
    {
        value = default!;
        OptionResult? result = r.GetResult(option);
        if (result is not null && result.Errors.Any()) return false;
        try
        {
            value = r.GetValue(option)!;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The usage text, as --help prints it.</summary>
    public static string Usage()
    {
        // The stub action is not called, since --help runs the library's help action in its place.
        // Output and errors share one writer, so the returned text holds both.
        var text = new StringWriter();
        ParseResult help = Parse(Build(_ => 0), ["--help"]);
        help.Invoke(new InvocationConfiguration { Output = text, Error = text });
        return text.ToString();
    }

    /// <summary>An integer option's value; anything else is an error in plain words.</summary>
    private static int? WholeNumber(ArgumentResult result, string option)
    {
        if (result.Tokens.Count != 1)
        {
            result.AddError($"{option} needs one whole number.");
            return null;
        }
        string text = result.Tokens[0].Value;
        // A sign is allowed so that "-3" converts and then meets the option's own range check, or
        // is accepted as a seed. Spaces, thousands separators, "1e3" and numbers too big for an
        // int, such as 3000000000, end in the error below.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)) return value;
        result.AddError($"{option} {text}: expected a whole number.");
        return null;
    }

    /// <summary>
    /// Each null return comes after an AddError, so a bad size stops the run and is not taken for
    /// an absent option.
    /// </summary>
    private static (int w, int h)? ParseSize(ArgumentResult result)
    {
        if (result.Tokens.Count != 1)
        {
            result.AddError("--windowed needs one value such as 540x960.");
            return null;
        }
        string text = result.Tokens[0].Value;
        // Lower-casing lets "540X960" through. "540x960x2" splits into three parts and gets the
        // format message at the end, as does "-540x960", because the parsing below allows digits
        // only.
        string[] parts = text.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            // Both bounds are included, so 64x64 passes. "63x960" is well formed, so its message
            // is about the size and not the format.
            if (w >= 64 && h >= 64 && w <= 16384 && h <= 16384) return (w, h);
            result.AddError($"--windowed {text}: each side must be between 64 and 16384 pixels.");
            return null;
        }
        result.AddError($"--windowed {text}: expected WIDTHxHEIGHT, e.g. 540x960.");
        return null;
    }
}
