/*
 * Lets the bot play the first level while its pointer is recorded to a file, then feeds that file
 * to a second session and compares what both leave behind. Each session has its own save folder,
 * so the replay cannot start from the progress of the first. Both call Open before the pointer
 * source is exchanged, which keeps recorded frames lined up with replayed ones.
 */
using System.Numerics;
using Sizzle.Content.Bots;
using Sizzle.Engine.Input;
using Sizzle.Engine.Scenes;

namespace Sizzle.EndToEnd.Tests.GameFlow;

/// <summary>A recorded run played back: the same pointer in every frame gives the same game.</summary>
public sealed class ReplayTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "sizzle-replay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    [Fact]
    public void ReplayingTheBotsLevelReachesTheSameSaveScoreAndPositionsBitForBit()
    {
        Directory.CreateDirectory(root);
        string recordPath = Path.Combine(root, "level1.txt");
        int frames;
        (int Score, IReadOnlyDictionary<string, int> Save, List<(string, Vector3, Quaternion)> Poses) played;
        using (var game = new GameSession(Path.Combine(root, "played")))
        {
            game.Open();
            var bot = new AutoPlayer(game.Host);
            // Wraps the source the host holds once the bot exists, so the bot has to be created
            // first.
            using (var recorder = new PointerRecorder(game.Host.PointerSource, recordPath, 12345, game.Host.ScreenWidth, game.Host.ScreenHeight, ["--autoplay"]))
            {
                game.Host.PointerSource = recorder;
                // The bot acts before the check in each frame, for at most 14400 frames.
                Assert.True(game.Host.RunUntil(() =>
                {
                    bot.Step();
                    return LevelController.HasInstance() && LevelController.Instance.currentState == LevelController.LevelState.Ended;
                }, 60 * 240), "the bot did not finish level 1");
                // These frames are recorded too, so the replay has to match after the level's end
                // as well.
                game.Host.RunFrames(30);
                frames = recorder.Frames;
            }
            // Taken while the session is alive and with no frame run since the last recorded one.
            played = Snapshot(game);
        }

        // Parse returns null for a bad record; its error text then becomes the test failure.
        PointerRecord record = PointerRecord.Parse(File.ReadAllText(recordPath), out string? error) ?? throw new Xunit.Sdk.XunitException(error);
        Assert.Equal(frames, record.FrameCount);
        using (var game = new GameSession(Path.Combine(root, "replayed")))
        {
            game.Open();
            var replay = new PointerReplay(record);
            game.Host.PointerSource = replay;
            while (!replay.Finished) game.Host.Frame();
            var again = Snapshot(game);
            Assert.Equal(played.Score, again.Score);
            Assert.Equal(played.Save, again.Save);
            Assert.Equal(played.Poses.Count, again.Poses.Count);
            // Tuples compare name, position and rotation exactly, with no tolerance, so the first
            // object that drifted fails.
            for (int i = 0; i < played.Poses.Count; i++) Assert.Equal(played.Poses[i], again.Poses[i]);
        }
    }

    // Everything a run leaves behind that a replay must match: the score, the save, and the pose of every object.
    private static (int Score, IReadOnlyDictionary<string, int> Save, List<(string, Vector3, Quaternion)> Poses) Snapshot(GameSession game)
    {
        var poses = new List<(string, Vector3, Quaternion)>();
        foreach (Scene scene in game.Host.Scenes.LoadedScenes)
            foreach (SceneObject o in scene.Roots)
                Collect(o.Transform, poses);
        // A copy, which stays as it is when the session is disposed.
        var save = new Dictionary<string, int>(game.Host.Preferences.Values);
        return (LevelController.Instance.score, save, poses);
    }

    /// <summary>
    /// Adds a parent before its children, depth first, so equal scenes give lists that can be
    /// compared index by index.
    /// </summary>
    private static void Collect(Transform t, List<(string, Vector3, Quaternion)> into)
    {
        into.Add((t.SceneObject.Name, t.Position, t.Rotation));
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }
}
