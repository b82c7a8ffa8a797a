using System.Collections;

namespace Sizzle.Game.Tests.core;

/// <summary>
/// A controller that writes down its events and per-frame calls, each with the state it saw.
/// With <see cref="initFrames"/> or <see cref="stopFrames"/> at −1 it keeps the base start-up or
/// shut-down work.
/// </summary>
public sealed class ControllerProbe : BaseController
{
    public int initFrames = -1;
    public int stopFrames = -1;
    public List<string> record = new();

    public void Listen()
    {
        onInitializing += () => record.Add("onInitializing:" + CurrentState);
        onRunning += () => record.Add("onRunning:" + CurrentState);
        onStopping += () => record.Add("onStopping:" + CurrentState);
        onOff += () => record.Add("onOff:" + CurrentState);
    }

    protected override IEnumerator Initializing() => initFrames < 0 ? base.Initializing() : Frames(initFrames);

    protected override IEnumerator Stopping() => stopFrames < 0 ? base.Stopping() : Frames(stopFrames);

    protected override void Loop() => record.Add("Loop:" + CurrentState);

    protected override void FixedLoop() => record.Add("FixedLoop:" + CurrentState);

    protected override void LateLoop() => record.Add("LateLoop:" + CurrentState);

    private static IEnumerator Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
    }
}
