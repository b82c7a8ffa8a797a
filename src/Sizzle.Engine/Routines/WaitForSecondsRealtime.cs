namespace Sizzle.Engine.Routines;

/// <summary>Yield it to wait a number of seconds of real time; the time scale does not affect it.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
