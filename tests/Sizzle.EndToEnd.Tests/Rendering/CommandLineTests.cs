/*
 * Starts the real program with various options and checks the exit code, the printed text and the
 * files it leaves. Every run goes through AppProcess.Run. Tests that leave files give the program
 * a uniquely named folder under the temp path and delete it in a finally block, so runs do not see
 * each other's saves or logs. Where two runs share a folder, the second depends on what the first
 * left there.
 */
namespace Sizzle.EndToEnd.Tests.Rendering;

/// <summary>The program's command line: good runs exit 0, bad input says why and exits non-zero.</summary>
public class CommandLineTests
{
    [Fact]
    public void A_headless_run_plays_the_frames_and_exits_cleanly()
    {
        var run = AppProcess.Run(new[] { "--headless", "--frames", "30", "--scene", "Sandbox" });
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Ran 30 frames", run.Output);
    }

    /// <summary>
    /// Each reason is a fragment that has to appear with the same casing. The row with -3 shows
    /// that a value starting with a dash is still read as the value of --level, and the one with
    /// stepchef that step names are case sensitive.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--frames abc --headless", "abc")]
    [InlineData("--frames 0 --headless", "--frames must be at least 1")]
    [InlineData("--windowed 12x", "expected WIDTHxHEIGHT")]
    [InlineData("--windowed 10x10", "between 64 and 16384")]
    [InlineData("--headless --screenshot a.png --frames 3", "cannot be combined with --headless")]
    [InlineData("--headless", "needs --frames N, --levels N or --replay FILE")]
    [InlineData("--level 0", "--level must be a level number")]
    [InlineData("--level -3", "--level must be a level number")]
    [InlineData("--levels 2", "needs --autoplay")]
    [InlineData("--autoplay --levels 0", "--levels must be")]
    [InlineData("--replay a.txt --record b.txt", "cannot be combined")]
    [InlineData("--autoplay --screenshot-at-step StepChef", "needs --screenshot FILE")]
    [InlineData("--autoplay --screenshot a.png --screenshot-at-step StepNope", "'StepNope' is not a level step. Steps: StepIntro, ")]
    [InlineData("--autoplay --screenshot a.png --screenshot-at-step stepchef", "'stepchef' is not a level step")]
    [InlineData("--headless --frames 3 --physics-digest 0", "--physics-digest must be")]
    [InlineData("--headless --frames 3 --render-stats", "--render-stats measures the window's drawing")]
    [InlineData("--level abc", "--level abc: expected a whole number")]
    [InlineData("--headless --frames 5 --seed 1.5", "--seed 1.5: expected a whole number")]
    [InlineData("--headless --frames 1 --scene Nope", "Unknown scene 'Nope'")]
    [InlineData("--headless --frames 1 --autoplay --scene Nope", "Unknown scene 'Nope'")]
    [InlineData("--headless --frames 1 --data-dir /proc/sizzle-cannot-be-here", "--data-dir /proc/sizzle-cannot-be-here: this folder cannot be created")]
    public void Bad_options_print_the_reason_and_the_usage_and_exit_1(string args, string reason)
    {
        // Splits at every space, so no row can hold a value that contains one.
        var run = AppProcess.Run(args.Split(' '));
        Assert.Equal(1, run.ExitCode);
        // The two streams are joined because this test does not care which of them carries the
        // message.
        string all = run.Output + run.Error;
        Assert.Contains(reason, all);
        Assert.Contains("Usage:", all);
        // Plain words only: no runtime type names.
        Assert.DoesNotContain("System.", all);
        Assert.DoesNotContain("Int32", all);
    }

    [Theory]
    [InlineData(null, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(":93", "DISPLAY is :93, but no X server is running on it")]
    public void Without_a_display_a_window_run_says_what_is_missing_and_exits_1(string? display, string reason)
    {
        // The null entries remove the variables, so a developer's own desktop session does not let
        // the window open. The :93 case relies on no X server using that number.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
        var run = AppProcess.Run(new[] { "--frames", "3", "--data-dir", Path.Combine(Path.GetTempPath(), "sizzle-nodisplay-" + Guid.NewGuid().ToString("N")) }, environment: env);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains(reason, run.Error);
        // The message has to offer both ways out: a virtual display, or a run without a window.
        Assert.Contains("xvfb-run", run.Error);
        Assert.Contains("--headless", run.Error);
    }

    [SkippableFact]
    public void A_screenshot_at_a_step_is_taken_once_that_step_has_run_and_a_step_the_level_lacks_is_named()
    {
        // Reports the test as skipped, not failed, on machines without a virtual display.
        Skip.If(AppProcess.XvfbRun is null, "skipped: no display (xvfb-run not installed)");
        string dir = Path.Combine(Path.GetTempPath(), "sizzle-app-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, "cut.png");
        try
        {
            string[] common = { "--autoplay", "--fixed-step", "--level", "1", "--windowed", "180x320", "--data-dir", dir, "--screenshot", shot };
            // Here --frames counts from the start of the step, as the expected output below shows,
            // and not from the start of the run.
            var taken = AppProcess.Run(common.Concat(new[] { "--screenshot-at-step", "StepCut", "--frames", "10" }), underXvfb: true, timeoutSeconds: 300);
            // Written as Assert.True so that a failure shows what the program printed, not just
            // two numbers.
            Assert.True(taken.ExitCode == 0, taken.Output + taken.Error);
            Assert.Contains("10 frames after StepCut started", taken.Output);
            Png picture = Png.Read(shot);
            Assert.Equal((180, 320), (picture.Width, picture.Height));
            // The picture is the level, drawn: not the cleared window of the undrawn frames before it.
            var colours = new HashSet<(byte, byte, byte)>();
            // Every fourth pixel each way gives 45 x 80 = 3600 samples; a merely cleared window
            // would give a single colour.
            for (int y = 0; y < picture.Height; y += 4)
                for (int x = 0; x < picture.Width; x += 4) colours.Add(picture[x, y]);
            Assert.True(colours.Count > 50, $"{colours.Count} colours: the picture is not a drawn scene");
            // Removed so that the check after the second run proves that run wrote no picture.
            File.Delete(shot);

            // Level 1's sauce comes from the bottle only.
            var lacking = AppProcess.Run(common.Concat(new[] { "--screenshot-at-step", "StepSauceSpoon" }), underXvfb: true, timeoutSeconds: 300);
            // 2 and not 1: StepSauceSpoon is a valid step name, so the options are accepted, and
            // only the chosen level turns out to lack it.
            Assert.Equal(2, lacking.ExitCode);
            Assert.Contains("level 1 has no such step; its steps are StepIntro, StepSeason, StepCooking, StepCut, StepSauceBottle, StepChef", lacking.Error);
            Assert.False(File.Exists(shot));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_log_starts_with_a_start_line_keeps_the_previous_run_and_the_terminal_shows_only_problems()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sizzle-app-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = AppProcess.Run(new[] { "--headless", "--frames", "5", "--scene", "Sandbox", "--data-dir", dir, "--seed", "1" });
            Assert.Equal(0, first.ExitCode);
            // Uses the same folder on purpose: this start has to move the first run's log to
            // sizzle.log.1 before it writes its own.
            var second = AppProcess.Run(new[] { "--headless", "--frames", "7", "--scene", "Sandbox", "--data-dir", dir, "--verbose" });
            Assert.Equal(0, second.ExitCode);

            string[] now = File.ReadAllLines(Path.Combine(dir, "sizzle.log"));
            string[] before = File.ReadAllLines(Path.Combine(dir, "sizzle.log.1"));
            foreach (string[] log in new[] { now, before })
            {
                // Only the first line is matched. The pattern pins the runtime to .NET 10.0 but
                // accepts any patch number.
                Assert.Matches(@"Sizzle \S+ on \.NET 10\.0\.\d+, renderer none \(headless\), window 1080x1920 \(no window\), data folder ", log[0]);
                Assert.EndsWith("data folder " + Path.GetFullPath(dir), log[0]);
            }
            // The start line must appear once per file; a second one would mean that the two runs
            // were written into one log.
            Assert.DoesNotContain(now.Skip(1), l => l.Contains(".NET 10"));
            // The first run was quiet on the terminal; the verbose one printed its log lines too.
            Assert.DoesNotContain(".NET 10", first.Output);
            Assert.Contains(".NET 10", second.Output);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_autoplayer_plays_from_the_menu_and_the_progress_is_saved_in_the_data_folder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sizzle-app-" + Guid.NewGuid().ToString("N"));
        try
        {
            // --levels is how many levels to play and --level is where to begin, so this plays
            // level 2 alone.
            var run = AppProcess.Run(new[] { "--headless", "--autoplay", "--levels", "1", "--level", "2", "--data-dir", dir }, timeoutSeconds: 300);
            Assert.Equal(0, run.ExitCode);
            // Opened after the program has exited, so it reads what was really written to disk.
            var store = new Sizzle.Engine.Storage.PreferenceStore(dir, new Sizzle.Engine.Diagnostics.Log());
            Assert.Equal(2, store.GetInt("lastPlayedLevel"));
            // Both ends count: 150 and 169 pass, 149 and 170 fail.
            Assert.InRange(store.GetInt("currency"), 150, 169);
            Assert.True(File.Exists(Path.Combine(dir, "sizzle.log")));
            Assert.True(File.Exists(Path.Combine(dir, "analytics.jsonl")));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void An_unknown_scene_names_the_known_ones_and_exits_non_zero()
    {
        var run = AppProcess.Run(new[] { "--headless", "--frames", "1", "--scene", "NoSuchScene" });
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("Unknown scene 'NoSuchScene'", run.Error);
        // Sandbox stands for the list of known scenes that the message has to include.
        Assert.Contains("Sandbox", run.Error);
    }

    [Fact]
    public void A_second_game_on_a_data_folder_in_use_says_so_and_exits_1()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sizzle-app-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The test itself plays the first game by holding the folder's lock while the program
            // starts. The using ends with the try block, so the lock is released before the folder
            // is deleted.
            using var first = Sizzle.Engine.Storage.DataFolderLock.TryAcquire(dir, out _);
            // Without the lock in hand, the run below would prove nothing about a folder in use.
            Assert.NotNull(first);
            var run = AppProcess.Run(new[] { "--headless", "--frames", "1", "--data-dir", dir });
            Assert.Equal(1, run.ExitCode);
            Assert.Contains("already running", run.Error);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_value_starting_with_at_is_a_value_not_a_response_file()
    {
        string parent = Path.Combine(Path.GetTempPath(), "sizzle-app-" + Guid.NewGuid().ToString("N"));
        // The folder has to exist before the run, because it is the program's working directory.
        Directory.CreateDirectory(parent);
        try
        {
            var run = AppProcess.Run(new[] { "--headless", "--frames", "2", "--data-dir", "@saves" }, workingDirectory: parent);
            Assert.Equal(0, run.ExitCode);
            Assert.True(Directory.Exists(Path.Combine(parent, "@saves")));
        }
        finally
        {
            Directory.Delete(parent, true);
        }
    }

    // Each process seeds its hashes anew; the first level's meal landing on its board and the bot
    // that reacts to it took two such runs apart within a few hundred frames.
    [Fact]
    public async Task Two_processes_recording_the_same_frames_print_the_same_physics_digests()
    {
        string root = Path.Combine(Path.GetTempPath(), "sizzle-app-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Both processes run at the same time, each with its own data folder and record file,
            // so the only things they share are the options.
            var runs = new[] { "a", "b" }.Select(name => Task.Run(() => AppProcess.Run(new[]
            {
                "--headless", "--autoplay", "--frames", "600", "--physics-digest", "10", "--data-dir", Path.Combine(root, name),
                "--record", Path.Combine(root, name + ".txt"),
            }, timeoutSeconds: 300))).ToArray();
            var results = await Task.WhenAll(runs);
            string[][] digests = results.Select(r =>
            {
                Assert.Equal(0, r.ExitCode);
                // Keeps only the digest lines; TrimEnd drops a carriage return left over from
                // splitting at the line feed.
                return r.Output.Split('\n').Where(l => l.StartsWith("frame ", StringComparison.Ordinal)).Select(l => l.TrimEnd()).ToArray();
            }).ToArray();

            // One digest every 10 frames over 600 frames makes 60.
            Assert.Equal(60, digests[0].Length);
            Assert.All(digests[0], l => Assert.Matches(@"^frame \d+ physics [0-9a-f]{16}$", l));
            // Guards the comparison below: a digest that hardly changed would agree between the
            // runs without showing anything.
            Assert.True(digests[0].Distinct().Count() > 30, "the digest follows the bodies as they move");
            // Goes in frame order, so the failure names the first digest at which the runs differ.
            for (int i = 0; i < digests[0].Length; i++)
                Assert.True(digests[0][i] == digests[1][i], $"the runs parted: '{digests[0][i]}' against '{digests[1][i]}'");
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    [Fact]
    public void The_bot_plays_the_levels_asked_for_prints_them_and_a_replay_of_its_record_saves_the_same()
    {
        string root = Path.Combine(Path.GetTempPath(), "sizzle-app-" + Guid.NewGuid().ToString("N"));
        try
        {
            string record = Path.Combine(root, "run.txt");
            Directory.CreateDirectory(root);
            var run = AppProcess.Run(new[] { "--headless", "--autoplay", "--levels", "1", "--data-dir", Path.Combine(root, "a"), "--record", record }, timeoutSeconds: 300);
            Assert.Equal(0, run.ExitCode);
            // The spaces before the numbers may vary with the column widths, while the time must
            // have one decimal and the stars lie between 0 and 3.
            Assert.Matches(@"level 1 +Pork sausage +\d+\.\d s  score +\d+  stars [0-3]", run.Output);

            var replay = AppProcess.Run(new[] { "--replay", record, "--data-dir", Path.Combine(root, "b") }, timeoutSeconds: 300);
            Assert.Equal(0, replay.ExitCode);
            // Compares the saved files as text, so even a different order of the same values would
            // fail.
            Assert.Equal(File.ReadAllText(Path.Combine(root, "a", "preferences.json")), File.ReadAllText(Path.Combine(root, "b", "preferences.json")));

            // A record cut short is refused before anything is touched.
            string[] lines = File.ReadAllLines(record);
            File.WriteAllLines(record, lines[..^1]);
            var cut = AppProcess.Run(new[] { "--replay", record, "--data-dir", Path.Combine(root, "c") });
            Assert.Equal(1, cut.ExitCode);
            Assert.Contains($"line {lines.Length}: ", cut.Error);
            Assert.Contains("cut short", cut.Error);
            // The missing folder shows that the record is checked before the data folder is
            // created.
            Assert.False(Directory.Exists(Path.Combine(root, "c")));
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}
