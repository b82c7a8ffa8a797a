/*
 * Plays the grilling step of a level frame by frame, tapping whenever the face on the bars is
 * done, and checks how the meal turns and cooks. The autoplay bot brings the level to the step;
 * from there the test's own script holds the pointer. The loop takes one sample before each frame
 * and notes its taps. The rules about tossing, landing, cooking and score are checked afterwards
 * over the whole list, so the samples have to stay in frame order.
 */
using System.Numerics;
using Sizzle.Content.Scenes.Level;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;
using Xunit.Abstractions;

namespace Sizzle.EndToEnd.Tests.GameFlow;

/// <summary>The grilling step on the real content, played by a finger that taps whenever the face on the grill is done.</summary>
public sealed class GrillingStepTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each level number, so each case starts from a save folder of
    /// its own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sizzle-grill-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper output;

    public GrillingStepTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, which is the case if the test failed before
        // anything was saved.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    /// <summary>
    /// Grounded together with Side &gt;= 0 is what the test takes as lying on a face; Face0 and
    /// Face1 are the cooking progress of the two faces, done at 1.
    /// </summary>
    private readonly record struct Sample(long Frame, bool Grounded, int Side, float Face0, float Face1, bool Upright, int Score, Vector3 Center);

    // Level 1 is the sausage, level 2 the steak, level 3 the drumstick.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TapsTurnTheMealOverAndEachFaceCooksOnlyWhileItLiesOnTheBars(int level)
    {
        using var game = new GameSession(folder);
        game.Open(LevelScene.Name);
        if (level != 1)
        {
            // The jump to another level waits, for up to 180 frames, until the first level is
            // playing.
            Assert.True(game.RunUntil(() => LevelController.HasInstance() && LevelController.Instance.currentState == LevelController.LevelState.Playing, 3f));
            Global.Instance.gameMain.GoToLevel(level);
            game.Host.Frame();
        }
        // The condition also assigns step as it is polled. A null step fails the playing pattern,
        // so step is set once PlayUntil returns true.
        LevelStepCooking? step = null;
        // The autoplay finger seasons the meal; the pointer is the test's own again once grilling plays.
        Assert.True(game.PlayUntil(() => (step = LevelController.HasInstance() ? LevelController.Instance.levelGame?.currentLevelStep as LevelStepCooking : null) is { playing: true }, 60f),
            "the grilling step did not start playing");
        Meal meal = LevelController.Instance.levelGame.mealInstance!;
        Material look = (meal.skinnedMesh ?? (Renderer?)meal.bakedMesh)!.SharedMaterial!;
        Camera camera = game.Host.MainCamera!;

        var samples = new List<Sample>();
        var taps = new List<(long Frame, int Side)>();
        bool lift = false, landedSinceTap = true;
        long settledFrom = -1;
        // Ends when the step stops being the current one, or after 2400 frames (40 s at 60 frames
        // a second) if it never does.
        for (int frame = 0; frame < 60 * 40 && step!.currentStep; frame++)
        {
            // Taken before the frame runs, so a tap recorded under this frame number was decided
            // on exactly these values.
            var s = new Sample(game.Host.Clock.FrameCount, step.grounded, step.sideGrounded, step.tasksProgress[0], step.tasksProgress[1],
                Vector3.Dot(meal.meshCollider!.Transform.Up, Vector3.UnitY) > 0f, LevelController.Instance.score, meal.center);
            samples.Add(s);
            // The shader values are crossed: face 0 drives BlendB and face 1 drives BlendA, and
            // each has to equal the progress with no tolerance.
            Assert.Equal(s.Face0, look.GetFloat(LevelStepCooking.BlendB));
            Assert.Equal(s.Face1, look.GetFloat(LevelStepCooking.BlendA));
            // The release comes one iteration after the press, so the game sees the finger down
            // for exactly one frame.
            if (lift)
            {
                game.Host.Script.Release();
                lift = false;
            }
            else if (step.playing && s.Grounded && s.Side >= 0)
            {
                if (!landedSinceTap) landedSinceTap = true;
                // Keeps the first frame of the present contact; -1 means that the meal is not
                // resting.
                settledFrom = settledFrom < 0 ? s.Frame : settledFrom;
                float cooked = s.Side == 0 ? s.Face0 : s.Face1;
                // A tap needs a done face and more than 15 frames of rest: settled in frame 100,
                // the meal is tapped in frame 116 at the earliest.
                if (cooked >= 1f && s.Frame - settledFrom > 15)
                {
                    Vector3 p = camera.WorldToScreenPoint(s.Center);
                    game.Host.Script.Press(new Vector2(p.X, p.Y));
                    taps.Add((s.Frame, s.Side));
                    lift = true;
                    landedSinceTap = false;
                    // Without this reset the old contact would still count after the toss, and the
                    // rest period could be skipped.
                    settledFrom = -1;
                }
            }
            else
            {
                // Any frame off the bars starts the rest period again.
                settledFrom = -1;
            }
            game.Host.Frame();
        }
        foreach (var t in taps) output.WriteLine("tap " + t);

        // Tells the two ways out of the loop apart: the step ending, or the frames running out.
        Assert.False(step!.currentStep, "the grilling step did not end");
        Assert.Equal(1f, step.tasksProgress[0]);
        Assert.Equal(1f, step.tasksProgress[1]);
        Assert.Equal(1f, step.progress);
        Assert.Contains("Tapped", game.InfoLines);

        // Each tap throws the meal, which comes down on its other face.
        Assert.NotEmpty(taps);
        foreach (var (frame, side) in taps)
        {
            // The highest point within the 119 frames after the tap.
            Sample peak = samples.Where(x => x.Frame > frame && x.Frame < frame + 120).MaxBy(x => x.Center.Y);
            Assert.True(peak.Center.Y - samples.First(x => x.Frame == frame).Center.Y > 0.5f, $"the tap in frame {frame} did not toss the meal");
            // Searched only after the peak, because the meal may still count as grounded in the
            // first frames after the tap.
            Sample landing = samples.First(x => x.Frame > peak.Frame && x.Grounded && x.Side >= 0);
            // 1 - side names the other face: 0 gives 1, and 1 gives 0.
            Assert.Equal(1 - side, landing.Side);
            Assert.Equal(side == 0, landing.Upright == false);
            // It stays on that face: no rebound onto the face it left, up to the next tap.
            long next = taps.Select(t => t.Frame).Where(f => f > frame).DefaultIfEmpty(long.MaxValue).Min();
            // The range includes the next tap's own frame, whose sample precedes the press. After
            // the last tap, next is long.MaxValue and the check runs to the end.
            Assert.All(samples.Where(x => x.Frame >= landing.Frame && x.Frame <= next && x.Grounded && x.Side >= 0),
                x => Assert.True(x.Side == 1 - side, $"after the tap in frame {frame} the meal lay on face {x.Side} again in frame {x.Frame}"));
        }

        // Only the face that lies on the bars cooks: face 0 is the meal's lower side while it lies the right way up.
        for (int i = 1; i < samples.Count; i++)
        {
            Sample a = samples[i - 1], b = samples[i];
            // Progress that stays level or drops is not tested; only a rise has to be explained by
            // the face lying down in the later sample.
            if (b.Face0 > a.Face0) Assert.True(b.Upright && b.Side == 0, $"face 0 cooked in frame {b.Frame} while face {b.Side} lay on the grill");
            if (b.Face1 > a.Face1) Assert.True(!b.Upright && b.Side == 1, $"face 1 cooked in frame {b.Frame} while face {b.Side} lay on the grill");
        }

        // Score came in at most four bursts of 200..499.
        int[] bursts = samples.Zip(samples.Skip(1), (a, b) => b.Score - a.Score).Where(d => d != 0).ToArray();
        // Scores of 0, 0, 250, 250, 600 would give the bursts 250 and 350; frames without a change
        // are dropped.
        Assert.InRange(bursts.Length, 1, 4);
        Assert.All(bursts, d => Assert.InRange(d, 200, 499));
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == Sizzle.Engine.Diagnostics.LogLevel.Error);
    }
}
