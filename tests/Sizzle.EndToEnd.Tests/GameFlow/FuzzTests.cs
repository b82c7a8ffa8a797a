using System.Numerics;
using Sizzle.Content.Bots;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Input;
using Sizzle.Engine.Scenes;

namespace Sizzle.EndToEnd.Tests.GameFlow;

/// <summary>
/// A finger that does anything at all: random presses, drags, holds, taps off the screen and
/// several presses within one frame, through every step of level 1. Nothing may throw, nothing
/// may move to a non-finite place, nothing may be logged as an error, and the bot must still be
/// able to finish the level afterwards.
/// </summary>
public sealed class FuzzTests : IDisposable
{
    private const int FuzzFrames = 10_000;

    // Fuzzing stays on one step at most this long; then the bot plays it so the fuzz reaches the next.
    private const int FramesPerStep = 1_600;

    // Fuzzed frames and the bot's frames together: far more than the fuzz and the levels it spans need.
    private const int FrameLimit = 4 * FuzzFrames;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "sizzle-fuzz-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void RandomFingersThroughEveryStepOfLevelOneBreakNothing()
    {
        using var game = new GameSession(folder);
        game.Open();
        var random = new Random(20261225);
        var bot = new AutoPlayer(game.Host);
        var finger = (ScriptedPointer)game.Host.PointerSource;
        var fuzzed = new HashSet<string>();

        // The bot presses play; the fuzz starts once the level is being played.
        Assert.True(game.Host.RunUntil(() =>
        {
            bot.Step();
            return LevelController.HasInstance() && LevelController.Instance.currentState == LevelController.LevelState.Playing;
        }, 60 * 20));

        string[] levelOneSteps = LevelController.Instance.levelGame.steps.Select(s => s.SceneObject.Name).Distinct().Order().ToArray();

        // If the levels end before the fuzz has had all its frames, it goes on in the next level.
        int fuzz = 0, onStep = 0, frames = 0;
        LevelStep? step = null;
        while (fuzz < FuzzFrames)
        {
            // The bot must get every fuzzed step done: a step it cannot finish would hold the loop forever.
            if (frames++ >= FrameLimit)
                Assert.Fail($"after {fuzz} fuzzed frames the bot could not finish {step?.SceneObject.Name} at {step?.progress:0.00} in level {Global.Instance.gameMain.currentLevel}; log: "
                + string.Join(" | ", game.Log.Texts(LogLevel.Info).TakeLast(10)));
            LevelStep? current = LevelController.HasInstance() && LevelController.Instance.currentState == LevelController.LevelState.Playing
                ? LevelController.Instance.levelGame.currentLevelStep
                : null;
            if (!ReferenceEquals(current, step))
            {
                step = current;
                onStep = 0;
            }
            if (step is not null && onStep++ < FramesPerStep)
            {
                if (Global.Instance.gameMain.currentLevel == 1) fuzzed.Add(step.SceneObject.Name);
                Fuzz(finger, random, game.Host.ScreenWidth, game.Host.ScreenHeight);
                fuzz++;
            }
            else
            {
                bot.Step();
            }
            game.Host.Frame();
            if (fuzz % 30 == 0) AssertAllFinite(game, $"after {fuzz} fuzzed frames on {step?.SceneObject.Name}");
        }

        finger.Release();
        int level = Global.Instance.gameMain.currentLevel;
        Assert.True(game.Host.RunUntil(() =>
        {
            bot.Step();
            return LevelController.HasInstance() && LevelController.Instance.currentState == LevelController.LevelState.Ended;
        }, 60 * 300), $"the bot could not finish level {level} after the fuzz; log: " + string.Join(" | ", game.Log.Texts(LogLevel.Info).TakeLast(10)));
        AssertAllFinite(game, "at the end");
        Assert.Equal(levelOneSteps, fuzzed.Order());
        Assert.Empty(game.Log.Texts(LogLevel.Error));
    }

    private static void Fuzz(ScriptedPointer finger, Random random, int width, int height)
    {
        Vector2 Anywhere(float margin) => new(
            (float)(random.NextDouble() * (width + 2 * margin) - margin),
            (float)(random.NextDouble() * (height + 2 * margin) - margin));
        switch (random.Next(10))
        {
            case 0:
                finger.Press(Anywhere(0f));
                break;
            case 1:
                finger.Release(Anywhere(0f));
                break;
            case 2:
                // Off the screen, even far off.
                finger.Tap(Anywhere(random.Next(2) == 0 ? 50f : 5000f));
                break;
            case 3:
                // Several presses and releases before the game looks again.
                for (int i = random.Next(2, 6); i > 0; i--)
                {
                    finger.Press(Anywhere(0f));
                    finger.Release(Anywhere(0f));
                }
                if (random.Next(2) == 0) finger.Press(Anywhere(0f));
                break;
            case 4:
            case 5:
            case 6:
                // Drags: small and wild moves of a held or free finger.
                float reach = random.Next(3) == 0 ? 600f : 40f;
                finger.MoveTo(finger.Position + new Vector2((float)(random.NextDouble() * 2 - 1) * reach, (float)(random.NextDouble() * 2 - 1) * reach));
                break;
            default:
                // Hold still.
                break;
        }
    }

    private static void AssertAllFinite(GameSession game, string when)
    {
        foreach (Scene scene in game.Host.Scenes.LoadedScenes)
            foreach (SceneObject o in scene.Roots)
                AssertFinite(o.Transform, when);
    }

    private static void AssertFinite(Transform t, string when)
    {
        Vector3 p = t.Position;
        Quaternion q = t.Rotation;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
            && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W),
            $"{t.SceneObject.Name} is at {p}, turned {q}, {when}");
        for (int i = 0; i < t.ChildCount; i++) AssertFinite(t.GetChild(i), when);
    }
}
