using Sizzle.Engine.Animation;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Tweening;

/// <summary>
/// Closes a level: the camera glides to the step's pose, the chef comes out and seasons the meal
/// with the salt, and the step finishes itself from its entry. The chef and the salt stay out.
/// <para>As the chef starts to season, before the salt, the step takes the plating photo: the plate as it really is (its
/// pieces, grains and sauce) through <see cref="photoView"/>, or the step's camera pose without
/// one. Once the level has ended and the photo is there, it is kept beside the save as the
/// level's photo if the run scored at least as much as the one kept (<see cref="PlatePhotos"/>).
/// A host that draws nothing has no photo to take, and nothing is kept.</para>
/// </summary>
public class LevelStepChef : LevelStep
{
    public const string SpicingParameter = "spicing";

    public SceneObject? chef;

    public SceneObject? salt;

    /// <summary>The chef's animation controller, with the boolean parameter "spicing".</summary>
    public AnimationController? chefAnimator;

    /// <summary>The pose of the plating photo, a close view of the plate; none takes <see cref="LevelStep.cameraTarget"/>.</summary>
    public Transform? photoView;

    /// <summary>Vertical field of view of the photo, in degrees.</summary>
    public float photoFieldOfView = 36f;

    /// <summary>Side of the square photo, in pixels.</summary>
    public int photoSize = 320;

    /// <summary>This level's plating photo, once asked for; none before the chef starts seasoning.</summary>
    public PictureRequest? photo { get; private set; }

    // What the level's end leaves to keep the photo with: the folder, level and score of the run.
    private (string Folder, int Level, int Score, Sizzle.Engine.Diagnostics.Log Log)? keep;
    private LevelController? endingLevel;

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

        // The camera has arrived and the sauce has settled; the photo goes before the salt's cloud.
        TakePhoto();
        if (salt.IsAlive()) salt.SetActive(true);
        yield return new WaitForSeconds(2.5f);

        SetSpicing(false);
        Finish();
    }

    private void TakePhoto()
    {
        Transform? view = photoView.IsAlive() ? photoView : cameraTarget.IsAlive() ? cameraTarget : null;
        if (view is null) return;
        keep = null;
        endingLevel = LevelController.Instance;
        endingLevel.OnLevelEnd += LevelEnded;
        var shot = new PictureShot(view.Position, view.Rotation, photoFieldOfView, photoSize, photoSize);
        photo = Game.TakePicture(shot, _ => KeepPhoto());
    }

    private void LevelEnded()
    {
        if (endingLevel is not null) endingLevel.OnLevelEnd -= LevelEnded;
        endingLevel = null;
        if (!this.IsAlive() || Host is not { } host) return;
        keep = (host.DataFolder, Global.Instance.gameMain.currentLevel, LevelController.Instance.score, host.Log);
        KeepPhoto();
    }

    // Runs when the level ends and when the photo is taken, whichever comes last keeps it; the
    // photo may come after the step is gone, so it works from what the level's end left.
    private void KeepPhoto()
    {
        if (keep is not { } k || photo is not { State: PictureRequestState.Taken, Picture: { } picture }) return;
        keep = null;
        PlatePhotos.KeepIfBest(k.Folder, k.Level, k.Score, picture, k.Log);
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
