/// <summary>
/// Holds the place of a step in the level's list and finishes on its first playing frame, so the
/// steps after it keep their index. Nothing is shown and nothing is scored.
/// </summary>
public class LevelStepPassThrough : LevelStep
{
    public override void Loop()
    {
        Finish();
    }
}
