using System.Globalization;
using Sizzle.Engine.Input;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.Storage;
using Sizzle.Engine.UI;

namespace Sizzle.Content.Scenes.Settings;

/// <summary>
/// The settings panel: volumes, fullscreen, vsync, frame cap and "reset progress" behind a
/// confirmation. It reads and writes the host's <see cref="SettingsStore"/> only, never the
/// progress save, except for the confirmed reset. F10 opens it, also over the pause overlay; in a
/// level it pauses the game first, so nothing moves while the player adjusts. Esc closes it and
/// does nothing else: a second Esc resumes the game.
/// </summary>
public sealed class SettingsMenu : Behaviour
{
    public static readonly int[] FrameCaps = [0, 30, 60, 120, 144];
    public const float VolumeStep = 0.1f;

    public SceneObject? panel;

    /// <summary>The panel's own dim of the screen, left clear over the pause overlay, which has dimmed it already.</summary>
    public Image? dim;
    public Color dimColor;
    public SceneObject? confirmRow;
    public Text? master, music, effects, fullscreen, vsync, frameCap;
    public Button? masterDown, masterUp, musicDown, musicUp, effectsDown, effectsUp;
    public Button? buttonFullscreen, buttonVSync, buttonFrameCap, buttonReset, buttonResetYes, buttonResetNo, buttonClose;

    public bool IsOpen => panel is not null && panel.ActiveSelf;

    /// <summary>Connects the controls; the builder calls it once they are all set.</summary>
    public void Wire()
    {
        masterDown?.OnClick.AddListener(() => Change(s => s with { MasterVolume = Step(s.MasterVolume, -1) }));
        masterUp?.OnClick.AddListener(() => Change(s => s with { MasterVolume = Step(s.MasterVolume, 1) }));
        musicDown?.OnClick.AddListener(() => Change(s => s with { MusicVolume = Step(s.MusicVolume, -1) }));
        musicUp?.OnClick.AddListener(() => Change(s => s with { MusicVolume = Step(s.MusicVolume, 1) }));
        effectsDown?.OnClick.AddListener(() => Change(s => s with { EffectsVolume = Step(s.EffectsVolume, -1) }));
        effectsUp?.OnClick.AddListener(() => Change(s => s with { EffectsVolume = Step(s.EffectsVolume, 1) }));
        buttonFullscreen?.OnClick.AddListener(() => Change(s => s with { Fullscreen = !s.Fullscreen }));
        buttonVSync?.OnClick.AddListener(() => Change(s => s with { VSync = !s.VSync }));
        buttonFrameCap?.OnClick.AddListener(() => Change(s => s with { FrameCap = NextCap(s.FrameCap) }));
        buttonReset?.OnClick.AddListener(() => confirmRow?.SetActive(true));
        buttonResetNo?.OnClick.AddListener(() => confirmRow?.SetActive(false));
        buttonResetYes?.OnClick.AddListener(ResetProgress);
        buttonClose?.OnClick.AddListener(Close);
    }

    public void Open()
    {
        if (Host is null || panel is null) return;
        // In a level the pause overlay comes up under the panel and dims the level itself.
        bool overPause = Host.PauseMenuAvailable;
        if (overPause) Host.SetPaused(true);
        if (dim is not null) dim.Color = overPause ? dimColor.WithAlpha(0f) : dimColor;
        confirmRow?.SetActive(false);
        panel.SetActive(true);
        Show(Host.Settings.Current);
    }

    public void Close() => panel?.SetActive(false);

    /// <summary>Resuming the game (Esc) closes the panel with the pause menu under it.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && Host is { PauseMenuAvailable: true }) Close();
    }

    // F10 opens the panel and Esc closes it, also over a pause overlay (the game is held then, and
    // no hook runs); Esc closes the panel before it resumes or pauses anything.
    private IDisposable? openKey, closeKey;

    protected override void OnEnable()
    {
        if (Host is null) return;
        openKey = Host.KeyCommands.Add(Key.F10, () =>
        {
            if (IsOpen) return false;
            Open();
            return IsOpen;
        });
        closeKey = Host.KeyCommands.Add(Key.Escape, () =>
        {
            if (!IsOpen) return false;
            Close();
            return true;
        });
    }

    protected override void OnDisable()
    {
        openKey?.Dispose();
        closeKey?.Dispose();
        openKey = closeKey = null;
    }

    private void Change(Func<GameSettings, GameSettings> change)
    {
        if (Host is null) return;
        Host.Settings.Set(change(Host.Settings.Current));
        Show(Host.Settings.Current);
    }

    private static float Step(float volume, int direction) => Math.Clamp(MathF.Round(volume / VolumeStep + direction) * VolumeStep, 0f, 1f);

    private static int NextCap(int cap)
    {
        int i = Array.IndexOf(FrameCaps, cap);
        return FrameCaps[(i + 1) % FrameCaps.Length];
    }

    /// <summary>The confirmed reset: the progress is emptied and saved, the player's record reloaded, and the menu shown afresh.</summary>
    private void ResetProgress()
    {
        if (Host is null) return;
        confirmRow?.SetActive(false);
        Host.Preferences.DeleteAll();
        Host.Preferences.Save();
        Host.Log.Info("Progress reset by the player.");
        if (Host.Scenes.FindFirstObjectByType<global::Global>() is { } root)
        {
            GameMain main = root.gameMain;
            main.user.Load();
            Host.SetPaused(false);
            Close();
            main.GoToMainScreen();
        }
    }

    private void Show(GameSettings s)
    {
        Set(master, Percent(s.MasterVolume));
        Set(music, Percent(s.MusicVolume));
        Set(effects, Percent(s.EffectsVolume));
        Set(fullscreen, s.Fullscreen ? "ON" : "OFF");
        Set(vsync, s.VSync ? "ON" : "OFF");
        Set(frameCap, s.FrameCap == 0 ? "NO CAP" : s.FrameCap.ToString(CultureInfo.InvariantCulture));
    }

    private static string Percent(float v) => MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    private static void Set(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }
}
