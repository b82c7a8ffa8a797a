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
