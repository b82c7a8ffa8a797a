using Sizzle.Engine.Hosting;
using Sizzle.Engine.Scenes;

namespace Sizzle.App;

/// <summary>
/// When to take a screenshot counted from the start of a named level step rather than from the
/// run's start: watches the level's current step after each frame and names the frame on which the
/// picture is due. A level without that step, or a step that never comes, is a failure with a reason.
/// </summary>
internal sealed class StepScreenshot
{
    /// <summary>Game seconds the run may take to reach the step before it gives up.</summary>
    public const double WaitLimitSeconds = 240;

    private readonly GameHost host;
    private readonly string step;
    private readonly int framesAfter;
    private int framesSeen;
    private int? startedAt;

    public StepScreenshot(GameHost host, string step, int framesAfter)
    {
        this.host = host;
        this.step = step;
        this.framesAfter = Math.Max(1, framesAfter);
    }

    /// <summary>Why the picture cannot be taken, once that is known.</summary>
    public string? Failure { get; private set; }

    /// <summary>True after the frame following which the picture must be requested (it is taken at the end of the next frame's drawing).</summary>
    public bool Due => startedAt is { } start && framesSeen == start + framesAfter - 1;

    /// <summary>True once the next frames are near enough to the picture to be drawn (a few before it, so the drawing has warmed up).</summary>
    public bool DrawFrom => startedAt is { } start && framesSeen >= start + framesAfter - 3;

    public void AfterFrame()
    {
        framesSeen++;
        if (startedAt is not null || Failure is not null) return;
        LevelGame? game = host.Scenes.FindFirstObjectByType<LevelGame>();
        if (game?.currentLevelStep is { } current)
        {
            if (!game.steps.Any(s => s.IsAlive() && s.SceneObject.Name == step))
            {
                int level = host.Scenes.FindFirstObjectByType<Global>()?.gameMain.currentLevel ?? 0;
                Failure = $"--screenshot-at-step {step}: level {level} has no such step; its steps are {string.Join(", ", game.steps.Where(s => s.IsAlive()).Select(s => s.SceneObject.Name))}.";
                return;
            }
            if (current.IsAlive() && current.SceneObject.Name == step)
            {
                startedAt = framesSeen;
                return;
            }
        }
        if (host.Clock.TimeAsDouble > WaitLimitSeconds)
            Failure = $"--screenshot-at-step {step}: the step did not start within {WaitLimitSeconds:0} s of game time (a level is played by --autoplay or by hand).";
    }
}
