using System.Numerics;
using Sizzle.Content.Effects;
using Sizzle.Engine.Effects;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;

namespace Sizzle.Game.Tests.content;

public sealed class EffectTests
{
    /// <summary>The real level, played until its intro has begun, so its camera and effects registry are up.</summary>
    private static ContentRig LevelUp()
    {
        var rig = new ContentRig();
        rig.GameMain.GoToLevel(1);
        Assert.True(rig.Host.RunUntil(() => LevelController.HasInstance() && LevelController.Instance.currentState == LevelController.LevelState.Playing, 60));
        return rig;
    }

    [Fact]
    public void TheScoreRisesOverItsPointOnScreenFadesAndIsGoneAfterTwoSeconds()
    {
        using ContentRig rig = LevelUp();
        var at = new Vector3(0.3f, 0.4f, 0.1f);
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
            Vector2 placed = label.RectTransform.AnchoredPosition * canvas.ScaleFactor;
            Assert.True(Vector2.Distance(new Vector2(screen.X, screen.Y), placed) < 0.5f, $"label at {placed}, its point at {screen}");
            heights.Add(placed.Y);
            alphas.Add(label.Color.A);
        }
        Assert.True(heights[^1] > heights[0] + 50f, "the label rises on screen");
        Assert.Equal(startAlpha, alphas[10]);
        Assert.True(alphas[^1] < alphas[60] && alphas[60] <= startAlpha);

        rig.Host.RunSeconds(0.4f);
        Assert.False(spawned.IsAlive());
    }

    private static readonly Vector3 Spot = new(0.3f, 0.4f, 0.1f);

    /// <summary>Scores landing in quick succession: each entry is the point of one, spawned <c>every</c> frames after the one before.</summary>
    public static TheoryData<string, Vector3[], int> Bursts => new()
    {
        { "strokes in one spot", new[] { Spot, Spot, Spot, Spot }, 6 },
        { "strokes along the cut", new[] { Spot, Spot + new Vector3(0.04f, 0f, 0f), Spot + new Vector3(0.08f, 0f, 0f) }, 5 },
        { "a score just below the last", new[] { Spot, Spot - new Vector3(0f, 0.05f, 0f) }, 8 },
        { "two in one frame", new[] { Spot, Spot }, 0 },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void ScoresLandingTogetherStackSoEachReads(string what, Vector3[] points, int every)
    {
        using ContentRig rig = LevelUp();
        var labels = new List<Text>();
        foreach (Vector3 at in points)
        {
            SceneObject spawned = LevelController.Instance.vfxManager.QuickSpawn(ScoreEffect.Key, at, 2f)!;
            Text label = spawned.GetBehaviourInChildren<Text>()!;
            label.Value = "+100";
            labels.Add(label);
            rig.Host.RunFrames(Math.Max(every, 0));
        }
        rig.Host.RunFrames(1);
        // Let the lifted labels glide to their places, then they must stay apart while they show.
        rig.Host.RunFrames(15);
        for (int frame = 0; frame < 30; frame++)
        {
            for (int i = 0; i < labels.Count; i++)
            {
                for (int j = i + 1; j < labels.Count; j++)
                {
                    Vector2 a = labels[i].RectTransform.AnchoredPosition, b = labels[j].RectTransform.AnchoredPosition;
                    bool sideBySide = MathF.Abs(a.X - b.X) < labels[i].FontSize * 2.5f;
                    Assert.False(sideBySide && MathF.Abs(a.Y - b.Y) < labels[i].FontSize,
                        $"{what}: label {i} at {a} covers label {j} at {b} {frame} frames after they settled");
                }
            }
            rig.Host.Frame();
        }
    }

    [Fact]
    public void AScoreAloneOrFarFromTheOthersStaysOverItsPoint()
    {
        using ContentRig rig = LevelUp();
        var floats = new List<FloatingScore>();
        foreach (Vector3 at in new[] { Spot - new Vector3(0.6f, 0f, 0f), Spot + new Vector3(0.6f, 0f, 0f) })
        {
            SceneObject spawned = LevelController.Instance.vfxManager.QuickSpawn(ScoreEffect.Key, at, 2f)!;
            spawned.GetBehaviourInChildren<Text>()!.Value = "+250";
            floats.Add(spawned.GetBehaviour<FloatingScore>()!);
            rig.Host.RunFrames(3);
        }
        rig.Host.RunFrames(20);
        Assert.All(floats, f => Assert.Equal(0f, f.Lift));
    }

    [Fact]
    public void HeatSteamRisesAndSpreads()
    {
        using var rig = new ContentRig();
        SceneObject heat = EngineObject.Instantiate(HeatEffect.Build(), Vector3.Zero, Quaternion.Identity);
        ParticleEffect steam = heat.GetBehaviour<ParticleEffect>()!;
        Assert.NotNull(heat.GetBehaviour<ParticleRenderer>());
        rig.Host.RunSeconds(2f);
        Assert.True(steam.ParticleCount > 10);
        float meanY = 0f, meanSize = 0f;
        foreach (Particle p in steam.Particles)
        {
            meanY += p.Position.Y / steam.ParticleCount;
            meanSize += p.Size / steam.ParticleCount;
        }
        Assert.True(meanY > 0.2f, $"steam hangs at {meanY}");
        Assert.True(meanSize > steam.sizeMax, "puffs grow as they rise");
    }
}
