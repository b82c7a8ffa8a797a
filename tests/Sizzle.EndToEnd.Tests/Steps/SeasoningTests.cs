using System.Numerics;
using Sizzle.EndToEnd.Tests.GameFlow;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;
using Zorvan.Glosary;

namespace Sizzle.EndToEnd.Tests.Steps;

/// <summary>The seasoning step of level 1 played by a test finger on the real level, its three pots one after another.</summary>
public sealed class SeasoningTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sizzle-season-" + Guid.NewGuid().ToString("N"));
    private readonly GameSession game;

    // Every grain seen, with the pot that was in hand when it appeared and the tag of its first contact.
    private readonly Dictionary<SceneObject, (int pot, string? first)> grains = new(ReferenceEqualityComparer.Instance);
    private readonly List<CollisionEvents> scratch = new();
    private int potsChanged;

    public SeasoningTests()
    {
        game = new GameSession(folder);
        game.Open();
        Global.Instance.gameMain.GoToLevel(1);
    }

    public void Dispose()
    {
        game.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    private LevelStepSeason Step => game.Host.Scenes.FindFirstObjectByType<LevelStepSeason>()!;
    private static Meal Meal => LevelController.Instance.levelGame.mealInstance!;

    /// <summary>One frame; then every new grain gets a listener of its own for its first contact.</summary>
    private void Frame()
    {
        game.Host.Frame();
        scratch.Clear();
        game.Host.Scenes.FindObjectsByType(scratch);
        foreach (CollisionEvents events in scratch)
        {
            SceneObject g = events.SceneObject;
            if (!g.CompareTag("Spice")) continue;
            if (grains.ContainsKey(g)) continue;
            grains[g] = (potsChanged, null);
            events.onCollisionEnter += (o, c) =>
            {
                if (grains[o].first is null) grains[o] = (grains[o].pot, c.Collider.Tag);
            };
        }
    }

    private bool Run(Func<bool> until, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (until()) return true;
            Frame();
        }
        return until();
    }

    /// <summary>The step's progress as the rule says it should be: 0.015 per grain whose first contact was the meal, per pot, limited to 1.</summary>
    private float ExpectedProgress()
    {
        float sum = 0f;
        for (int pot = 0; pot < 3; pot++)
        {
            int hits = grains.Values.Count(g => g.pot == pot && g.first == Glosary.mealTag);
            float p = 0f;
            for (int i = 0; i < hits; i++) p = Math.Min(1f, p + 0.015f);
            sum += p;
        }
        return sum / 3f;
    }

    private Vector2 MealOnScreen() => ToScreen(Meal.center);

    private Vector2 ToScreen(Vector3 world)
    {
        Vector3 s = game.Host.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private int GrainsSeen => grains.Count;

    [Fact]
    public void ThreePotsFillTheBarGrainByGrainAndWhatStuckStaysWithTheMeal()
    {
        Assert.True(Run(() => game.Host.Scenes.FindFirstObjectByType<LevelStepSeason>() is { playing: true }, 600));
        Assert.Equal(3, Step.pots.Length);
        UIPanelInGame bar = LevelController.Instance.levelUIController.GetPanel<UIPanelInGame>()!;
        Assert.True(bar.progressBarLandmarks!.ActiveSelf);

        // Nothing falls before the finger touches the screen.
        Run(() => false, 60);
        Assert.Equal(0, GrainsSeen);

        var finger = game.Host.Script;
        finger.Press(MealOnScreen());
        float lastChecked = -1f;
        for (int pot = 0; pot < 3; pot++)
        {
            float full = (pot + 1) / 3f;
            Assert.True(Run(() =>
            {
                // Step progress always equals the count of meal hits at 0.005 each (0.015 per pot over three pots).
                Assert.Equal(ExpectedProgress(), Step.progress, 4);
                if (Step.progress != lastChecked && Step.progress <= 1f)
                {
                    lastChecked = Step.progress;
                    Assert.Equal(2f * Math.Min(Step.progress, 0.5f), bar.progressBarFillLandMarksA!.FillAmount, 4);
                    Assert.Equal(2f * (Math.Clamp(Step.progress, 0.5f, 1f) - 0.5f), bar.progressBarFillLandMarksB!.FillAmount, 4);
                }
                return Step.progress >= full - 1e-4f;
            }, 60 * 40), $"pot {pot} did not fill; progress {Step.progress}");
            if (pot == 2) break;

            // The pots change over; the finger is still down, and moving it now does nothing.
            potsChanged++;
            DragDrop2 next = Step.pots[pot + 1];
            Run(() => false, 90);
            int seen = GrainsSeen;
            Vector3 resting = next.Transform.Position;
            finger.MoveTo(MealOnScreen() + new Vector2(250f, 0f));
            Run(() => false, 60);
            Assert.Equal(seen, GrainsSeen);
            Assert.True(Vector3.Distance(resting, next.Transform.Position) < 0.02f, "the new pot followed a finger held through the change");
            Assert.Equal(full, Step.progress, 3);

            // A fresh press takes the new pot in hand.
            finger.Release();
            Frame();
            finger.Press(MealOnScreen());
            Run(() => GrainsSeen > seen, 10);
            Assert.True(GrainsSeen > seen);
        }
        finger.Release();

        // The step hands over; lost grains go 2 s later, grains that stuck stay on the meal.
        Assert.True(Run(() => game.InfoLines.Contains("StepSeason.finishEnd"), 200));
        SceneObject[] stuck = grains.Keys.Where(g => g.IsAlive() && g.Transform.Parent is not null).ToArray();
        SceneObject[] lost = grains.Keys.Where(g => g.IsAlive() && g.Transform.Parent is null).ToArray();
        Assert.NotEmpty(stuck);
        Assert.NotEmpty(lost);
        Assert.All(stuck, g => Assert.Contains(g.Transform.Parent!, Meal.subBodies.Select(b => b.Transform)));
        Assert.All(stuck, g => Assert.Equal(Glosary.mealTag, grains[g].first));
        Assert.All(stuck, g => Assert.Null(g.GetBehaviour<RigidBody>()));

        Run(() => false, (int)(1.8f * 60));
        Assert.All(lost, g => Assert.True(g.IsAlive()));
        Run(() => false, 18);
        Assert.All(lost, g => Assert.False(g.IsAlive()));
        Assert.All(stuck, g => Assert.True(g.IsAlive()));

        // Carry the meal across the board: the stuck grains go with it.
        Dictionary<SceneObject, Vector3> before = stuck.ToDictionary(g => g, g => g.Transform.Position);
        Vector3 shift = new(0.6f, 0f, 0.2f);
        Meal.Transform.Position += shift;
        Frame();
        Assert.All(stuck, g => Assert.True(Vector3.Distance(before[g] + shift, g.Transform.Position) < 0.1f,
            $"a stuck grain moved {g.Transform.Position - before[g]} with the meal shifted by {shift}"));
    }
}
