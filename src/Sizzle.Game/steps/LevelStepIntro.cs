using Sizzle.Engine.Tweening;

/// <summary>
/// Opens a level: the cutting table slides to the middle carrying the meal, and the step ends on
/// its first playing frame.
/// </summary>
public class LevelStepIntro : LevelStep
{
    /// <summary>The meal rides on it during the entry; the slide always ends at world x = 0.</summary>
    public SceneObject? cuttingTable;

    private Meal? meal => LevelController.Instance.levelGame.mealInstance;

    protected override void Init()
    {
    }

    protected override IEnumerator AnimationInit()
    {
        yield return null;

        Meal? m = meal;
        if (!m.IsAlive() || !cuttingTable.IsAlive())
        {
            // Without a meal or a table there is nothing to slide in; the level still goes on.
            Game.Log.Error(SceneObject.Name + ": " + (m.IsAlive() ? "no cutting table" : "no meal") + " to slide in.");
            yield break;
        }
        Transform mealTransform = m.Transform;
        mealTransform.SetParent(cuttingTable.Transform, true);
        mealTransform.Rotation = Rotation.Euler(0f, m.rotationOnSeasoning, 0f);
        yield return null;

        if (m.dragDrop is not null) m.dragDrop.Enabled = false;
        Tween slide = cuttingTable.Transform.TweenPositionX(0f, 1f).SetEase(Ease.InOutQuad);
        yield return new WaitForSeconds(1f);

        // The routine wakes before the tweens of the same frame run; land the table on its end
        // first so the meal does not stay a last frame's step short of the middle.
        slide.Kill(complete: true);
        if (mealTransform.IsAlive()) mealTransform.SetParent(null, true);
    }

    public override void Loop()
    {
        Finish();
    }
}
