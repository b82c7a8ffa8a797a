/*
 * Drives a headless host through key taps and single frames to check how key commands and the game
 * share a press. A tap takes effect when host.Frame runs, so the tests add commands, tap, run a
 * frame and then look. Commands on the same key are asked newest first until one returns true. A
 * press that none takes goes on to the host's own Escape handling and to the Keyboard state.
 */
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Input;

namespace Sizzle.Engine.Tests.Input;

public sealed class KeyCommandsTests
{
    [Fact]
    public void TheNewestCommandThatActsTakesThePressEvenWhilePausedAndTheHostsEscNeverSeesIt()
    {
        using HeadlessHost host = TestHosts.WithScene(runFirstFrame: true);
        host.PauseMenuAvailable = true;
        var asked = new List<string>();
        // The panel acts once and then declines, so the same pair of commands covers both a taken
        // press and one passed on.
        bool panelOpen = true;
        using IDisposable older = host.KeyCommands.Add(Key.Escape, () => { asked.Add("older"); return true; });
        using IDisposable panel = host.KeyCommands.Add(Key.Escape, () =>
        {
            asked.Add("panel");
            if (!panelOpen) return false;
            panelOpen = false;
            return true;
        });

        host.SetPaused(true);
        host.Keys.Tap(Key.Escape);
        host.Frame();
        Assert.Equal(["panel"], asked);
        Assert.True(host.IsPaused, "the press the panel took also resumed the game");
        Assert.False(host.Keyboard.WasPressed(Key.Escape));

        // A command that does not act passes the press on to the next one.
        asked.Clear();
        host.Keys.Tap(Key.Escape);
        host.Frame();
        Assert.Equal(["panel", "older"], asked);
        Assert.True(host.IsPaused);
    }

    [Fact]
    public void ARemovedCommandIsNotAskedAndAPressNoCommandTakesReachesTheGame()
    {
        using HeadlessHost host = TestHosts.WithScene(runFirstFrame: true);
        host.PauseMenuAvailable = true;
        int asked = 0;
        IDisposable command = host.KeyCommands.Add(Key.Escape, () => { asked++; return true; });
        using IDisposable other = host.KeyCommands.Add(Key.F10, () => true);
        // Disposing the handle removes the command. The F10 command stays, to show that it does
        // not take other keys.
        command.Dispose();

        host.Keys.Tap(Key.Escape);
        host.Keys.Tap(Key.F3);
        host.Frame();
        Assert.Equal(0, asked);
        Assert.True(host.IsPaused);
        Assert.True(host.Keyboard.WasPressed(Key.Escape));
        Assert.True(host.Keyboard.WasPressed(Key.F3));
    }

    [Fact]
    public void ACommandMayAddAndRemoveCommandsWhileItRuns()
    {
        using HeadlessHost host = TestHosts.WithScene(runFirstFrame: true);
        IDisposable? opened = null;
        IDisposable? self = null;
        self = host.KeyCommands.Add(Key.F10, () =>
        {
            // The lambda runs during Frame, after Add has returned, so self is already set here.
            self!.Dispose();
            opened = host.KeyCommands.Add(Key.F10, () => true);
            return true;
        });
        host.Keys.Tap(Key.F10);
        // Two taps in one frame: the replacement added during the first must already be found for
        // the second.
        host.Keys.Tap(Key.F10);
        host.Frame();
        // Both presses were taken: the first by the command that replaced itself, the second by its replacement.
        Assert.NotNull(opened);
        Assert.False(host.Keyboard.WasPressed(Key.F10));
    }
}
