/*
 * Checks the floating score labels in the real level and the steam effect on its own. Score tests
 * call LevelUp, spawn labels through the level's vfxManager, advance frames and then read each
 * label's text, alpha and anchored position together with its FloatingScore. Scores close in place
 * and time merge into the newer label, others that would overlap are stacked by lifting the older
 * one, and a change of step makes labels let go of their world point. Positions come in three
 * kinds: world points, screen pixels and canvas units, with ScaleFactor converting between the
 * last two.
 */
using System.Numerics;
using Sizzle.Content.Effects;
using Sizzle.Engine.Effects;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;

namespace Sizzle.Game.Tests.content;

public sealed class EffectTests
{
    /// <summary>
    /// The real level, run until its seasoning step is waiting for the finger, so its camera and
    /// effects registry are up and no step changes under the scores a test spawns.
    /// </summary>
    private static ContentRig LevelUp()
    {
        // The caller owns the returned rig and must dispose of it. Both waits have a frame limit
        // and are asserted, so a level that does not start fails here and not in a later check.
        var rig = new ContentRig();
        rig.GameMain.GoToLevel(1);
        Assert.True(rig.Host.RunUntil(() => LevelController.HasInstance() && LevelController.Instance.currentState == LevelController.LevelState.Playing, 60));
        LevelGame levelGame = LevelController.Instance.levelGame;
        Assert.True(rig.Host.RunUntil(() => levelGame.levelStep == 1 && levelGame.currentLevelStep!.playing, 600), "the seasoning step did not start");
        return rig;
    }

    [Fact]
    public void TheScoreRisesOverItsPointOnScreenFadesAndIsGoneAfterTwoSeconds()
    {
        using ContentRig rig = LevelUp();
        var at = new Vector3(0.3f, 0.4f, 0.1f);
        // The last argument is the lifetime of 2 seconds that the end of this test relies on.
        SceneObject spawned = LevelController.Instance.vfxManager.QuickSpawn(ScoreEffect.Key, at, 2f)!;
        Text label = spawned.GetBehaviourInChildren<Text>()!;
        label.Value = "+" + 100;
        FloatingScore floating = spawned.GetBehaviour<FloatingScore>()!;
        Canvas canvas = label.RectTransform.Canvas!;
        float startAlpha = label.Color.A;

        var heights = new List<float>();
        var alphas = new List<float>();
        for (int i = 0; i < 100; i++)
        {
            rig.Host.Frame();
            Vector3 screen = rig.Host.MainCamera!.WorldToScreenPoint(floating.WorldPoint);
            // AnchoredPosition is in canvas units, so it is multiplied by the canvas scale to
            // compare it with the camera's pixel coordinates. The label must stay within half a
            // pixel of its projected point on every sampled frame.
            Vector2 placed = label.RectTransform.AnchoredPosition * canvas.ScaleFactor;
            Assert.True(Vector2.Distance(new Vector2(screen.X, screen.Y), placed) < 0.5f, $"label at {placed}, its point at {screen}");
            heights.Add(placed.Y);
            alphas.Add(label.Color.A);
        }
        Assert.True(heights[^1] > heights[0] + 50f, "the label rises on screen");
        // The samples cover 100 frames, about 1.67 seconds. Alpha must be untouched at frame 10
        // and lower at the end than at frame 60, which puts the fade in the later part of the
        // life.
        Assert.Equal(startAlpha, alphas[10]);
        Assert.True(alphas[^1] < alphas[60] && alphas[60] <= startAlpha);

        // 1.67 + 0.4 ≈ 2.07 seconds, just past the lifetime of 2.
        rig.Host.RunSeconds(0.4f);
        Assert.False(spawned.IsAlive());
    }

    private static readonly Vector3 Spot = new(0.3f, 0.4f, 0.1f);

    /// <summary>
    /// Needs a level that is up, since it goes through LevelController.Instance. The text is set
    /// right after spawning and before another frame runs, so the label already has its number when
    /// scores are first merged.
    /// </summary>
    private static Text SpawnScore(Vector3 at, string text)
    {
        SceneObject spawned = LevelController.Instance.vfxManager.QuickSpawn(ScoreEffect.Key, at, 2f)!;
        Text label = spawned.GetBehaviourInChildren<Text>()!;
        label.Value = text;
        return label;
    }

    /// <summary>
    /// Skips the leading plus sign, so "+100" gives 100. A label with no number after its first
    /// character, such as "+Nice", would make this throw.
    /// </summary>
    private static int Points(Text label) => int.Parse(label.Value.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Scores of +100 landing in quick succession: each entry is the point of one, spawned <c>every</c>
    /// frames after the one before; <c>shown</c> labels are left showing once they have settled.
    /// </summary>
    public static TheoryData<string, Vector3[], int, int> Bursts => new()
    {
        { "strokes in one spot", new[] { Spot, Spot, Spot, Spot }, 6, 1 },
        { "strokes along the cut", new[] { Spot, Spot + new Vector3(0.04f, 0f, 0f), Spot + new Vector3(0.08f, 0f, 0f) }, 5, 1 },
        { "a score just below the last", new[] { Spot, Spot - new Vector3(0f, 0.05f, 0f) }, 8, 1 },
        { "two in one frame", new[] { Spot, Spot }, 0, 1 },
        { "scores in one spot too far apart in time to add up", new[] { Spot, Spot }, 60, 2 },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void ScoresLandingTogetherAddUpOrStackSoEachReads(string what, Vector3[] points, int every, int shown)
    {
        using ContentRig rig = LevelUp();
        var labels = new List<Text>();
        foreach (Vector3 at in points)
        {
            // The wait comes before each score but the first. With every at 0 no frame runs in
            // between, so both scores land in the same frame.
            if (labels.Count > 0) rig.Host.RunFrames(every);
            labels.Add(SpawnScore(at, "+100"));
        }
        rig.Host.RunFrames(1);
        // Let the lifted labels glide to their places, then they must stay apart while they show.
        rig.Host.RunFrames(15);
        // Absorbed labels still exist and keep their old text, and only their alpha of 0 tells
        // them apart. Without this filter their points would be counted twice in the sum below.
        List<Text> showing = labels.Where(l => l.Color.A > 0f).ToList();
        Assert.True(showing.Count == shown, $"{what}: {showing.Count} labels show ({string.Join(", ", showing.Select(l => l.Value))}), not {shown}");
        // Whether merged or stacked, no points may be lost: four strokes in one spot show a single
        // 400, and two scores far apart in time show 100 twice.
        Assert.Equal(100 * points.Length, showing.Sum(Points));
        for (int frame = 0; frame < 10; frame++)
        {
            for (int i = 0; i < showing.Count; i++)
            {
                for (int j = i + 1; j < showing.Count; j++)
                {
                    Vector2 a = showing[i].RectTransform.AnchoredPosition, b = showing[j].RectTransform.AnchoredPosition;
                    // Two labels collide only if they are close on both axes, less than 2.5 font
                    // sizes across and 1.1 up or down. At a font size of 48, for example, that is
                    // 120 and 52.8 units.
                    bool sideBySide = MathF.Abs(a.X - b.X) < showing[i].FontSize * 2.5f;
                    Assert.False(sideBySide && MathF.Abs(a.Y - b.Y) < showing[i].FontSize * 1.1f,
                        $"{what}: label {i} at {a} covers label {j} at {b} {frame} frames after they settled");
                }
            }
            rig.Host.Frame();
        }
    }

    [Fact]
    public void AScoreAddingUpWithTheLastTakesItsPlaceShowingTheSumAndPopsAgain()
    {
        using ContentRig rig = LevelUp();
        Text first = SpawnScore(Spot, "+25");
        FloatingScore firstFloat = first.SceneObject.GetBehaviourInParent<FloatingScore>()!;
        rig.Host.RunFrames(20);
        // Place and point are noted before the second score exists, because they are what the
        // merged label has to continue from.
        Vector2 firstPlace = first.RectTransform.AnchoredPosition;
        Vector3 firstPoint = firstFloat.WorldPoint;

        Text second = SpawnScore(Spot, "+25");
        FloatingScore secondFloat = second.SceneObject.GetBehaviourInParent<FloatingScore>()!;
        rig.Host.Frame();
        Assert.Equal("+50", second.Value);
        // The sum goes into the newer label. The older one keeps its own text and is only hidden,
        // with Absorbed marking it.
        Assert.Equal("+25", first.Value);
        Assert.True(firstFloat.Absorbed);
        Assert.Equal(0f, first.Color.A);
        // It carries on from where the first one was, so the number grows in place instead of jumping.
        Assert.True(Vector3.Distance(firstPoint, secondFloat.WorldPoint) < 0.02f, $"{secondFloat.WorldPoint} against {firstPoint}");
        Assert.True(Vector2.Distance(firstPlace, second.RectTransform.AnchoredPosition) < 12f);
        Assert.True(second.RectTransform.Transform.LocalScale.X < 0.6f, "the sum pops in afresh");

        // A label that is not a score does not add up: it stacks.
        Text words = SpawnScore(Spot, "+Nice");
        rig.Host.RunFrames(20);
        Assert.Equal("+50", second.Value);
        Assert.True(words.Color.A > 0f && second.Color.A > 0f);
        // More than one font size apart in height, so the two lines of text do not cover each
        // other.
        Assert.True(MathF.Abs(words.RectTransform.AnchoredPosition.Y - second.RectTransform.AnchoredPosition.Y) > second.FontSize);
    }

    [Fact]
    public void ALabelMakingWayForANewerOneGlidesUpAndFadesEarly()
    {
        using ContentRig rig = LevelUp();
        Text older = SpawnScore(Spot, "+300");
        FloatingScore olderFloat = older.SceneObject.GetBehaviourInParent<FloatingScore>()!;
        rig.Host.RunFrames(60);
        // After a full second the older label is still opaque, so any fading seen later comes from
        // making way and not from its own age.
        Assert.Equal(1f, older.Color.A);

        // World distance the point rises in one frame at 60 frames a second.
        float step = olderFloat.riseSpeed / 60f;
        float before = olderFloat.WorldPoint.Y;
        // Landing just below it, a moment too late to add up with it.
        Text newer = SpawnScore(olderFloat.WorldPoint - new Vector3(0f, 0.08f, 0f), "+400");
        float screenBefore = older.RectTransform.AnchoredPosition.Y;
        var climbs = new List<float>();
        for (int frame = 0; frame < 20; frame++)
        {
            rig.Host.Frame();
            float y = older.RectTransform.AnchoredPosition.Y;
            // Records the climb per frame in canvas units, rise and lift together, so that a
            // sudden jump shows up as one large entry.
            climbs.Add(y - screenBefore);
            screenBefore = y;
        }
        Assert.Equal("+300", older.Value);
        Assert.True(olderFloat.Lift > older.FontSize * 0.5f, "the older label is lifted above the newer one");
        // Its point rises at its own pace (no jump), and the lift comes in a glide, not at once.
        Assert.Equal(before + step * 20f, olderFloat.WorldPoint.Y, 3);
        Assert.True(climbs.Max() < olderFloat.Lift * 0.5f, $"the label leapt {climbs.Max()} in one frame");
        Assert.True(older.Color.A < 0.9f && newer.Color.A == 1f, $"the older label's alpha is {older.Color.A}, the newer one's {newer.Color.A}");
        // Gone well before its own time is up, while the newer one shows on.
        rig.Host.RunFrames((int)(olderFloat.makeWayTime * 60f) - 20 + 2);
        // The 20 frames of the loop are taken off the wait, so the check falls two frames after
        // makeWayTime has passed since the newer label landed. With a makeWayTime of 1 second that
        // would be 60 − 20 + 2 = 42 more frames, 62 in all.
        Assert.Equal(0f, older.Color.A);
        Assert.Equal(1f, newer.Color.A);
    }

    [Fact]
    public void AScoreAloneOrFarFromTheOthersStaysOverItsPoint()
    {
        using ContentRig rig = LevelUp();
        var floats = new List<FloatingScore>();
        // The two points are 1.2 apart in the world and the scores only 3 frames apart in time, so
        // distance alone has to keep them from merging or stacking.
        foreach (Vector3 at in new[] { Spot - new Vector3(0.6f, 0f, 0f), Spot + new Vector3(0.6f, 0f, 0f) })
        {
            Text label = SpawnScore(at, "+250");
            floats.Add(label.SceneObject.GetBehaviourInParent<FloatingScore>()!);
            rig.Host.RunFrames(3);
        }
        rig.Host.RunFrames(20);
        Assert.All(floats, f => Assert.Equal(0f, f.Lift));
        Assert.All(floats, f => Assert.False(f.Absorbed));
    }

    [Fact]
    public void OnceTheNextStepStartsAStepsScoresLetGoOfTheirPointRiseWhereTheyStandAndFade()
    {
        using ContentRig rig = LevelUp();
        LevelGame levelGame = LevelController.Instance.levelGame;
        Text earlier = SpawnScore(Spot, "+100");
        FloatingScore floating = earlier.SceneObject.GetBehaviourInParent<FloatingScore>()!;
        rig.Host.RunFrames(10);
        Assert.True(earlier.Color.A > 0.9f);

        levelGame.GoToStep(levelGame.levelStep + 1);
        // Spawned after GoToStep, so it belongs to the new step and serves as the control: it must
        // stay visible while the earlier score fades.
        Text later = SpawnScore(Spot + new Vector3(0.6f, 0f, 0f), "+100");
        rig.Host.Frame();
        // Taken one frame after the step change, once the label has let go. From here its X must
        // hold still and its Y stay above this height.
        Vector2 letGo = earlier.RectTransform.AnchoredPosition;
        Canvas canvas = earlier.RectTransform.Canvas!;
        var drift = new List<float>();
        for (int frame = 1; frame <= 40; frame++)
        {
            rig.Host.Frame();
            Vector2 at = earlier.RectTransform.AnchoredPosition;
            Assert.True(MathF.Abs(at.X - letGo.X) < 0.01f && at.Y > letGo.Y, $"{frame} frames after the step changed the label went from {letGo} to {at}");
            Vector3 point = rig.Host.MainCamera!.WorldToScreenPoint(floating.WorldPoint);
            // Measures how far the world point, as the camera now sees it, has moved away from the
            // label. Dividing pixels by the canvas scale puts both in canvas units.
            drift.Add(Vector2.Distance(new Vector2(point.X, point.Y) / canvas.ScaleFactor, at));
            if (frame == 10) Assert.True(earlier.Color.A > 0.5f, "the score is still read a moment after the step changed");
        }
        // Guards the test itself: with a still camera, a label that kept following its point would
        // also hold its X, and the checks in the loop would prove nothing.
        Assert.True(drift.Max() > 20f, "the next step's camera did not move, so this case shows nothing");
        // About 51 frames after spawning, well within its 2 second life, so the fade comes from
        // the step change.
        Assert.Equal(0f, earlier.Color.A);
        Assert.True(later.Color.A > 0.9f, "a score of the step now running stays");
    }

    [Fact]
    public void HeatSteamRisesAndSpreads()
    {
        // No level is needed here: the effect is instantiated straight into the rig's empty scene
        // at the origin, so a particle's Y is its height above the source.
        using var rig = new ContentRig();
        SceneObject heat = EngineObject.Instantiate(HeatEffect.Build(), Vector3.Zero, Quaternion.Identity);
        ParticleEffect steam = heat.GetBehaviour<ParticleEffect>()!;
        Assert.NotNull(heat.GetBehaviour<ParticleRenderer>());
        rig.Host.RunSeconds(2f);
        // Also keeps the averages below meaningful, since they divide by this count.
        Assert.True(steam.ParticleCount > 10);
        float meanY = 0f, meanSize = 0f;
        foreach (Particle p in steam.Particles)
        {
            meanY += p.Position.Y / steam.ParticleCount;
            meanSize += p.Size / steam.ParticleCount;
        }
        Assert.True(meanY > 0.2f, $"steam hangs at {meanY}");
        // The average is compared with the upper size setting, so particles that merely kept a
        // size within the configured range could not pass.
        Assert.True(meanSize > steam.sizeMax, "puffs grow as they rise");
    }
}
