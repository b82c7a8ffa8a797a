using System.Collections;

namespace Sizzle.Game.Tests.game;

/// <summary>
/// A level step that writes down each part of its life with the frame it happened in, and
/// finishes after a set number of playing frames (or from its entry, as a presentation step
/// does). With <see cref="entryFrames"/> and <see cref="exitFrames"/> at −1 it keeps the base
/// animations.
/// </summary>
public sealed class ScriptedStep : LevelStep
{
    /// <summary>Playing frames before the step finishes itself; −1 never.</summary>
    public int loopsBeforeFinish = 1;
    public int entryFrames = -1;
    public int exitFrames = -1;
    public bool finishFromEntry;
    public bool finishTwice;
    public List<string> journal = new();

    private int loops;

    private void Note(string what) => journal.Add($"{Game.Clock.FrameCount}:{SceneObject.Name}:{what}");

    protected override void Init()
    {
        LevelStep? previous = LevelController.Instance.levelGame.previousStep;
        Note("init(" + (previous is null ? "none" : previous.SceneObject.Name) + ")");
    }

    protected override IEnumerator AnimationInit()
    {
        if (entryFrames < 0) yield return base.AnimationInit();
        else for (int i = 0; i < entryFrames; i++) yield return null;
        if (finishFromEntry) Finish();
    }

    protected override void InitCallback()
    {
        base.InitCallback();
        Note("initCallback(playing=" + playing + ")");
    }

    public override void Loop()
    {
        Note("loop");
        loops++;
        if (loops != loopsBeforeFinish) return;
        Note("finish");
        Finish();
        if (finishTwice) Finish();
    }

    protected override IEnumerator AnimationFinish()
    {
        if (exitFrames < 0) yield return base.AnimationFinish();
        else for (int i = 0; i < exitFrames; i++) yield return null;
    }

    protected override void FinishCallback()
    {
        Note("finishCallback");
        base.FinishCallback();
    }

    /// <summary>Lets a test report progress as the seasoning step does.</summary>
    public void Report(float value) => UpdateProgress(value);
}
