using Sizzle.Engine.Tweening;
using Sizzle.Engine.UI;
using Zorvan.Timers;

/// <summary>
/// The main menu: brings in the logo, the coin panel and the play button one after another, and
/// starts the game from the saved progress when play is pressed.
/// </summary>
public class MainMenuController : Behaviour
{
    public const float EntranceTime = 0.3f;

    public Button? buttonPlay;
    public UITopBar? topBar;
    public SceneObject? logo;
    public SceneObject? currencyPanel;

    protected override void Awake() => Init();

    public void Init()
    {
        UiReferences.Report(this, (nameof(buttonPlay), buttonPlay), (nameof(topBar), topBar), (nameof(logo), logo), (nameof(currencyPanel), currencyPanel));
        SceneObject? playObject = buttonPlay.IsAlive() ? buttonPlay.SceneObject : null;
        SwitchOff(logo);
        SwitchOff(currencyPanel);
        SwitchOff(playObject);
        if (buttonPlay.IsAlive()) buttonPlay.OnClick.AddListener(ButtonPlayPressed);
        if (topBar.IsAlive()) topBar.SetCurrency(Global.Instance.gameMain.user.currency, 0f);
        new Delayer(0.3f, () => Enter(logo));
        new Delayer(0.5f, () => Enter(currencyPanel));
        new Delayer(0.7f, () => Enter(playObject));
    }

    private void ButtonPlayPressed()
    {
        GameMain game = Global.Instance.gameMain;
        // A press made while the scenes are already changing must not start a second load.
        if (game.transitioning) return;
        Global.Instance.analytics.UIInteractEvent("main_play_button", "clicked");
        game.GoToNextLevelFromSave();
    }

    private static void SwitchOff(SceneObject? obj)
    {
        if (obj.IsAlive()) obj.SetActive(false);
    }

    private static void Enter(SceneObject? obj)
    {
        if (!obj.IsAlive()) return;
        obj.SetActive(true);
        obj.Transform.LocalScale = Vector3.Zero;
        obj.Transform.TweenScale(Vector3.One, EntranceTime).SetEase(Ease.OutBack, 1.70158f);
    }
}
