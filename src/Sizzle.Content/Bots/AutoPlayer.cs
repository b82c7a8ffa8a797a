using System.Numerics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Input;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;

namespace Sizzle.Content.Bots;

/// <summary>
/// Plays the game with a scripted finger, the way a player who only wants to see it would: on the
/// main menu it presses play once the entrance is over, on the end panel it presses next once the
/// coins are counted; in a level, each step the finger knows (see <see cref="IStepPlayer"/>) is
/// played as a player would. Call <see cref="Step"/> once per frame; it drives the host's pointer.
/// </summary>
public sealed class AutoPlayer
{
    private readonly GameHost host;
    private readonly ScriptedPointer finger;
    private readonly float waitSeconds;
    private float seenFor;
    private Behaviour? target;
    private int holdFrames;
    private int interruptedFor;

    // Frames a pause overlay or settings panel is looked at before its close button is pressed.
    private const int InterruptionWaitFrames = 30;
    private IStepPlayer? stepPlayer;
    private LevelStep? playedStep;

    // One player per kind of step; the first that plays the current step gets the finger.
    private readonly IStepPlayer[] stepPlayers =
    {
        new Steps.SeasonPlayer(),
        new Steps.GrillPlayer(),
        new Steps.CutPlayer(),
        new Steps.SpoonPlayer(),
        new Steps.BottlePlayer(),
    };

    /// <param name="waitSeconds">How long a button must have been on screen before it is pressed.</param>
    /// <param name="finger">The pointer to play with; a new one by default. A test passes the headless host's own script to share it with its taps.</param>
    public AutoPlayer(GameHost host, float waitSeconds = 2.5f, ScriptedPointer? finger = null)
    {
        this.host = host;
        this.waitSeconds = waitSeconds;
        this.finger = finger ?? new ScriptedPointer();
        host.PointerSource = this.finger;
    }

    /// <summary>Levels this player has asked for by pressing play or next.</summary>
    public int Presses { get; private set; }

    public void Step()
    {
        if (holdFrames > 0)
        {
            // Lift the finger the frame after pressing, as a tap does.
            if (--holdFrames == 0) finger.Release();
            return;
        }
        // A pause overlay or a settings panel in the way is closed first, as a player would.
        if (FindInterruption() is { } close)
        {
            if (!ReferenceEquals(close, target))
            {
                stepPlayer?.Reset(finger);
                target = close;
                interruptedFor = 0;
                return;
            }
            // Counted in frames: a paused game holds its clocks.
            if (++interruptedFor < InterruptionWaitFrames) return;
            PressCentre(close);
            return;
        }
        if (PlayStep()) return;
        Behaviour? button = FindButton();
        if (button is null || !ReferenceEquals(button, target))
        {
            target = button;
            seenFor = 0f;
            return;
        }
        seenFor += host.Clock.UnscaledDeltaTime;
        if (seenFor < waitSeconds) return;
        if (PressCentre(button)) Presses++;
    }

    private bool PressCentre(Behaviour button)
    {
        RectTransform? rect = button.SceneObject.GetBehaviour<RectTransform>();
        if (rect is null) return false;
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        if (finger.IsDown) finger.Release();
        finger.Press((corners[0] + corners[2]) / 2f);
        holdFrames = 1;
        target = null;
        return true;
    }

    /// <summary>The button that closes what stands between the player and the game: an open settings panel, then the pause overlay.</summary>
    private Behaviour? FindInterruption()
    {
        Scenes.Settings.SettingsMenu? settings = host.Scenes.FindFirstObjectByType<Scenes.Settings.SettingsMenu>();
        if (settings is { IsOpen: true } && settings.buttonClose is { } close && close.SceneObject.ActiveInHierarchy) return close;
        Scenes.LevelUI.PauseMenu? pause = host.Scenes.FindFirstObjectByType<Scenes.LevelUI.PauseMenu>();
        if (pause?.overlay is { ActiveInHierarchy: true } && pause.buttonResume is { } resume && resume.SceneObject.ActiveInHierarchy) return resume;
        return null;
    }

    /// <summary>Hands the frame to the player of the level's current step; true when one played it.</summary>
    private bool PlayStep()
    {
        LevelStep? step = host.Scenes.FindFirstObjectByType<LevelGame>()?.currentLevelStep;
        if (!ReferenceEquals(step, playedStep))
        {
            stepPlayer?.Reset(finger);
            playedStep = step;
            stepPlayer = step is null ? null : Array.Find(stepPlayers, p => p.Plays(step));
        }
        if (step is null || stepPlayer is null || !step.IsAlive() || !step.currentStep) return false;
        stepPlayer.Step(host, finger, step);
        return true;
    }

    private Behaviour? FindButton()
    {
        MainMenuController? menu = host.Scenes.FindFirstObjectByType<MainMenuController>();
        if (menu?.buttonPlay is { } play && play.SceneObject.ActiveInHierarchy) return play;
        UIPanelEndGame? end = host.Scenes.FindFirstObjectByType<UIPanelEndGame>();
        if (end is { active: true } && end.buttonNextLevel is { } next && next.SceneObject.ActiveInHierarchy) return next;
        return null;
    }
}
