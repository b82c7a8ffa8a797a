using Sizzle.Engine.Animation;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Tweening;

/// <summary>
/// Closes a level: the camera glides to the step's pose, the chef comes out and seasons the meal
/// with the salt, and the step finishes itself from its entry. The chef and the salt stay out.
/// </summary>
public class LevelStepChef : LevelStep
{
    public const string SpicingParameter = "spicing";

    public SceneObject? chef;

    public SceneObject? salt;

    /// <summary>The chef's animation controller, with the boolean parameter "spicing".</summary>
    public AnimationController? chefAnimator;

    // Not used by this step; kept for symmetry with the intro, which reads the meal the same way.
    private Meal? meal => LevelController.Instance.levelGame.mealInstance;

    protected override IEnumerator AnimationInit()
    {
        Camera? camera = LevelController.Instance.levelGame.gameCamera;
        if (camera.IsAlive() && cameraTarget.IsAlive())
        {
            camera.Transform.TweenPosition(cameraTarget.Position, 1f).SetEase(Ease.InOutQuad);
            camera.Transform.TweenRotation(cameraTarget.EulerAngles, 1f).SetEase(Ease.InOutQuad);
        }
        yield return new WaitForSeconds(0.5f);

        if (chef.IsAlive()) chef.SetActive(true);
        yield return new WaitForSeconds(0.5f);

        SetSpicing(true);
        yield return new WaitForSeconds(0.3f);

        if (salt.IsAlive()) salt.SetActive(true);
        yield return new WaitForSeconds(2.5f);

        SetSpicing(false);
        Finish();
    }

    protected override IEnumerator AnimationFinish()
    {
        yield return new WaitForSeconds(1f);
    }

    private void SetSpicing(bool value)
    {
        if (chefAnimator.IsAlive()) chefAnimator.SetBool(SpicingParameter, value);
    }
}
