using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;

namespace Sizzle.Content.Scenes.LevelUI;

/// <summary>
/// The level's pause menu: while it is in the scene Esc pauses the game and the window's focus
/// coming back leaves it paused. It shows its dimmed overlay whenever the game pauses, for
/// whatever reason, and hides it on resume. The game is held while the overlay shows, so its
/// buttons act through the interface alone; each resumes before it moves on.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public SceneObject? overlay;
    public Button? buttonPause;
    public Button? buttonResume;
    public Button? buttonSettings;
    public Button? buttonRestart;
    public Button? buttonMainMenu;

    /// <summary>Connects the buttons; the builder calls it once they are all set.</summary>
    public void Wire()
    {
        buttonPause?.OnClick.AddListener(() => Host?.SetPaused(true));
        buttonResume?.OnClick.AddListener(Resume);
        buttonRestart?.OnClick.AddListener(() =>
        {
            Resume();
            global::Global.Instance.gameMain.GoToRepeatLevel();
        });
        buttonMainMenu?.OnClick.AddListener(() =>
        {
            Resume();
            global::Global.Instance.gameMain.GoToMainScreen();
        });
    }

    protected override void OnEnable()
    {
        if (Host is null) return;
        Host.PauseMenuAvailable = true;
        Show(Host.IsPaused);
    }

    protected override void OnDisable()
    {
        if (Host is not null) Host.PauseMenuAvailable = false;
    }

    protected override void OnApplicationPause(bool paused) => Show(paused);

    private void Resume() => Host?.SetPaused(false);

    private void Show(bool shown) => overlay?.SetActive(shown);
}
