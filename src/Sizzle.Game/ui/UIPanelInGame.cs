using System.Globalization;
using Sizzle.Engine.UI;

/// <summary>
/// The in-game display, panel "PlayingLevel": the level number and two progress bars, each
/// switched on and off as a whole. The landmark bar is two fills that cover the first and the
/// second half of a step's progress, so the middle of the bar reads as a milestone.
/// </summary>
public class UIPanelInGame : UIPanel
{
    public Text? tmpLevel;
    public Image? progressBarFill;
    public SceneObject? progressBar;
    public SceneObject? progressBarLandmarks;
    public Image? progressBarFillLandMarksA;
    public Image? progressBarFillLandMarksB;

    // Kept for whoever asks later; no label shows it.
    private int score;

    /// <summary>The last progress set, limited to 0..1.</summary>
    public float progress { get; private set; }

    protected override void Awake()
    {
        UiReferences.Report(this, (nameof(tmpLevel), tmpLevel), (nameof(progressBarFill), progressBarFill),
            (nameof(progressBar), progressBar), (nameof(progressBarLandmarks), progressBarLandmarks),
            (nameof(progressBarFillLandMarksA), progressBarFillLandMarksA), (nameof(progressBarFillLandMarksB), progressBarFillLandMarksB));
        SetLevel(Global.Instance.gameMain.currentLevel);
    }

    public void SetLevel(int level)
    {
        if (tmpLevel.IsAlive()) tmpLevel.Value = "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
    }

    public void SetProgress(float val)
    {
        progress = Limit(val, 0f, 1f);
        if (progressBarFill.IsAlive()) progressBarFill.FillAmount = val;
    }

    public void SetProgressLandmarks(float val)
    {
        progress = Limit(val, 0f, 1f);
        if (progressBarFillLandMarksA.IsAlive()) progressBarFillLandMarksA.FillAmount = 2f * Limit(val, 0f, 0.5f);
        if (progressBarFillLandMarksB.IsAlive()) progressBarFillLandMarksB.FillAmount = 2f * (Limit(val, 0.5f, 1f) - 0.5f);
    }

    public void ShowProgressBar(bool v)
    {
        if (progressBar.IsAlive()) progressBar.SetActive(v);
    }

    public void ShowProgressBarLandMarks(bool v)
    {
        if (progressBarLandmarks.IsAlive()) progressBarLandmarks.SetActive(v);
    }

    public void SetScore(int newScore) => score = newScore;

    // A NaN from a step's division by zero reads as no progress rather than poisoning the bar.
    private static float Limit(float v, float min, float max) => float.IsNaN(v) ? min : Math.Clamp(v, min, max);
}
