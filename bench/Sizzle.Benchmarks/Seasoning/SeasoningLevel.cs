using System.Numerics;
using Sizzle.Content;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Pooling;
using Sizzle.Engine.Scenes;

namespace Sizzle.Benchmarks.Seasoning;

/// <summary>
/// The real level 1 brought to its seasoning step: the kitchen, the board, the sausage on its
/// skeleton, the three pots and the seasoning walls, with the step's own grain pool.
/// </summary>
internal sealed class SeasoningLevel : IDisposable
{
    public SeasoningLevel()
    {
        Host = new HeadlessHost(1f / 60f);
        ContentRegistry.Register(Host);
        Host.Scenes.Register("Empty", _ => { });
        Host.Scenes.Load("Empty");
        Host.Frame();
        Global.Instance.gameMain.GoToLevel(1);
        if (!Host.RunUntil(() => Host.Scenes.FindFirstObjectByType<LevelStepSeason>() is { playing: true }, 1200))
            throw new InvalidOperationException("The seasoning step of level 1 did not start.");
        Step = Host.Scenes.FindFirstObjectByType<LevelStepSeason>()!;
        Meal = Host.Scenes.FindFirstObjectByType<LevelGame>()!.mealInstance!;
        Pool = Host.Pools.For(Step.spice!);
    }

    public HeadlessHost Host { get; }
    public LevelStepSeason Step { get; }
    public Meal Meal { get; }
    public ObjectPool Pool { get; }

    /// <summary>Grains spread over a box above the meal, as a long sprinkle leaves them.</summary>
    public List<RigidBody> Shower(int count, int seed)
    {
        var random = new Random(seed);
        var bodies = new List<RigidBody>(count);
        Vector3 c = Meal.center;
        for (int i = 0; i < count; i++)
        {
            var at = c + new Vector3(random.NextSingle() * 1.6f - 0.8f, 0.3f + random.NextSingle() * 1.0f, random.NextSingle() * 0.8f - 0.4f);
            bodies.Add(Pool.Spawn(at, Quaternion.Identity).GetBehaviour<RigidBody>()!);
        }
        return bodies;
    }

    public void Dispose() => Host.Dispose();
}
