using System.Numerics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Input;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;

namespace Sizzle.Content.Bots;

/// <summary>
/// Plays the game with a scripted finger, the way a player who only wants to see it would: on the
/// main menu it presses play once the entrance is over, on the end panel it presses next once the
/// coins are counted. Call <see cref="Step"/> once per frame; it drives the host's pointer.
/// </summary>
public sealed class AutoPlayer
{
    private readonly GameHost host;
    private readonly ScriptedPointer finger = new();
    private readonly float waitSeconds;
    private float seenFor;
    private Behaviour? target;
    private int holdFrames;

    /// <param name="waitSeconds">How long a button must have been on screen before it is pressed.</param>
    public AutoPlayer(GameHost host, float waitSeconds = 2.5f)
    {
        this.host = host;
        this.waitSeconds = waitSeconds;
        host.PointerSource = finger;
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
        Behaviour? button = FindButton();
        if (button is null || !ReferenceEquals(button, target))
        {
            target = button;
            seenFor = 0f;
            return;
        }
        seenFor += host.Clock.UnscaledDeltaTime;
        if (seenFor < waitSeconds) return;
        RectTransform? rect = button.SceneObject.GetBehaviour<RectTransform>();
        if (rect is null) return;
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        finger.Press((corners[0] + corners[2]) / 2f);
        holdFrames = 1;
        Presses++;
        target = null;
    }

    private static Behaviour? FindButton()
    {
        MainMenuController? menu = EngineObject.FindFirstObjectByType<MainMenuController>();
        if (menu?.buttonPlay is { } play && play.SceneObject.ActiveInHierarchy) return play;
        UIPanelEndGame? end = EngineObject.FindFirstObjectByType<UIPanelEndGame>();
        if (end is { active: true } && end.buttonNextLevel is { } next && next.SceneObject.ActiveInHierarchy) return next;
        return null;
    }
}
