/*
 * Checks when a level step may finish and what its finish sets off. Each test plays a level of
 * scripted steps on a GameRig and then compares the journal, which the steps write, with the step
 * lines and warnings in the log. Most rules come down to one order: entry, loops, finish, exit,
 * then the hand-over to the next step.
 */
using Sizzle.Engine.Diagnostics;

namespace Sizzle.Game.Tests.game;

public sealed class LevelStepTests
{
    /// <summary>
    /// Returns a rig stopped while step 0 is playing; the caller disposes it. Step 0 gets -1 so
    /// that it waits for the test to finish it, and configure runs last so it can override these
    /// values. Steps is empty until the level scene is built, hence the length check.
    /// </summary>
    private static GameRig PlayingFirstStep(int steps = 2, Action<ScriptedStep, int>? configure = null)
    {
        var rig = new GameRig();
        rig.UseLevelScenes(steps, (s, i) =>
        {
            s.loopsBeforeFinish = i == 0 ? -1 : 1;
            configure?.Invoke(s, i);
        });
        rig.GameMain.GoToNextLevelFromSave();
        Assert.True(rig.Host.RunUntil(() => rig.Steps.Length > 0 && rig.Steps[0].playing, 100));
        return rig;
    }

    [Theory]
    [InlineData(0.99f, false)]
    [InlineData(1f, true)]
    [InlineData(1.5f, true)]
    [InlineData(-0.5f, false)]
    public void ReportedProgressIsStoredAsGivenAndFinishesAtOne(float value, bool finishes)
    {
        using GameRig rig = PlayingFirstStep();
        ScriptedStep step = rig.Steps[0];
        step.Report(value);
        // The value is not clamped: 1.5 and -0.5 are kept as they are, and only reaching 1
        // triggers the finish.
        Assert.Equal(value, step.progress);
        Assert.Equal(!finishes, step.playing);
        Assert.Equal(finishes, rig.Infos.Contains("step0.finishStart"));
        // A step's exit ends one frame after its finish and the next step enters one frame later,
        // so three frames cover the hand-over.
        rig.Frames(3);
        Assert.Equal(finishes, rig.Steps[1].currentStep || rig.Journal.Any(j => j.EndsWith(":step1:init(step0)")));
        Assert.Equal(value, step.progress); // kept through the exit
    }

    [Fact]
    public void ASecondFinishIsRefusedSoNoStepIsSkipped()
    {
        using var rig = new GameRig();
        rig.UseLevelScenes(3, (s, i) => s.finishTwice = i == 0);
        Assert.True(rig.PlayLevelFromSave());
        // Had the second finish been accepted, the level could have advanced twice and step 1
        // would be missing here.
        Assert.Equal(new[] { "init(none)", "init(step0)", "init(step1)" },
            rig.Journal.Where(j => j.Contains(":init(")).Select(j => j.Split(':')[2]));
        Assert.Single(rig.Infos, l => l == "step0.finishStart");
        Assert.Single(rig.Infos, l => l == "step0.finishEnd");
        Assert.Contains(rig.LogSink.Texts(LogLevel.Warning), w => w.StartsWith("step0: Finish ignored"));
    }

    [Fact]
    public void AStepThatIsNotRunningCannotFinish()
    {
        using GameRig rig = PlayingFirstStep(3);
        ScriptedStep idle = rig.Steps[2];
        idle.Finish();
        rig.Frames(3);
        Assert.False(idle.currentStep);
        Assert.DoesNotContain("step2.finishStart", rig.Infos);
        // Still on step 0, so the refused call did not move the level forward.
        Assert.Equal(0, rig.Level.levelGame.levelStep);
        Assert.Contains(rig.LogSink.Texts(LogLevel.Warning), w => w.StartsWith("step2: Finish ignored"));
    }

    [Fact]
    public void AStepFinishedFromItsEntryStillEndsItsEntryAndHandsOver()
    {
        using var rig = new GameRig();
        rig.UseLevelScenes(1, (s, _) =>
        {
            // The finish comes while the two-frame entry is still running, and the three-frame
            // exit outlasts it, so initEnd lands between finishStart and finishEnd.
            s.finishFromEntry = true;
            s.entryFrames = 2;
            s.exitFrames = 3;
            s.loopsBeforeFinish = -1;
        });
        Assert.True(rig.PlayLevelFromSave());
        Assert.Equal(new[] { "step0.initStart", "step0.finishStart", "step0.initEnd", "step0.finishEnd" },
            rig.Infos.Where(l => l.StartsWith("step0.")));
        // The end of the entry turns playing on again after the exit has begun.
        Assert.True(rig.Steps[0].playing);
        Assert.False(rig.Steps[0].currentStep);
    }

    [Fact]
    public void NoLoopRunsBeforeTheEntryEndsOrAfterTheFinish()
    {
        using var rig = new GameRig();
        rig.UseLevelScenes(2, (s, i) =>
        {
            s.entryFrames = 4;
            s.exitFrames = 4;
            s.loopsBeforeFinish = 2;
        });
        Assert.True(rig.PlayLevelFromSave());
        foreach (string step in new[] { "step0", "step1" })
        {
            var mine = rig.Journal.Where(j => j.Split(':')[1] == step).Select(j => j.Split(':')[2]).ToArray();
            // Exactly two loops despite four-frame entries and exits: a loop during the entry
            // would stand before initCallback, and one during the exit between finish and
            // finishCallback.
            Assert.Equal(new[] { "init(" + (step == "step0" ? "none" : "step0") + ")", "initCallback(playing=True)", "loop", "loop", "finish", "finishCallback" }, mine);
        }
    }
}
