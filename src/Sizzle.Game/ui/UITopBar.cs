using System.Globalization;
using Sizzle.Engine.Tweening;
using Sizzle.Engine.UI;

/// <summary>
/// The coin total, padded to three digits, that can count from the shown value to a new one;
/// it carries a settings button that does nothing yet.
/// </summary>
public class UITopBar : UIPanel
{
    public Text? tmpCurrency;
    public Button? buttonSettings;

    // The starting point of the next count.
    private int currency;

    protected override void Awake()
    {
        UiReferences.Report(this, (nameof(tmpCurrency), tmpCurrency), (nameof(buttonSettings), buttonSettings));
        if (buttonSettings.IsAlive()) buttonSettings.OnClick.AddListener(() => { });
    }

    /// <summary>Shows <paramref name="newCurrency"/> at once, or counts to it over <paramref name="time"/> seconds.</summary>
    public void SetCurrency(int newCurrency, float time = 0f)
    {
        if (time == 0f) Show(newCurrency);
        else Tween.Value(this, currency, newCurrency, time, v => Show(MathX.RoundToInt(v))).SetEase(Ease.Linear);
        currency = newCurrency;
    }

    /// <summary>The coin format shared by every coin label: at least three digits, 7 as 007.</summary>
    public static string FormatCurrency(int coins) => coins.ToString("000", CultureInfo.InvariantCulture);

    private void Show(int coins)
    {
        if (tmpCurrency.IsAlive()) tmpCurrency.Value = FormatCurrency(coins);
    }

    private void ButtonSettingsPressed()
    {
    }
}
