using Sizzle.Engine.Audio;
using Sizzle.Engine.Hosting;

/// <summary>The names of the game's sounds; the content registers a clip under each.</summary>
public static class SoundCues
{
    public const string Sizzle = "grill.sizzle";
    public const string Chop = "knife.chop";
    public const string Whoosh = "knife.whoosh";
    public const string Squelch = "bottle.squelch";
    public const string Pour = "spoon.pour";
    public const string SpiceTick = "spice.tick";
    public const string Coin = "end.coin";
    public const string Jingle = "end.jingle";
    public const string Click = global::Sizzle.Engine.UI.UiSystem.ClickCue;
    public const string MenuMusic = "music.menu";
}

/// <summary>
/// A looping sound that runs while a condition holds: started when it turns on, stopped when it
/// turns off. Each update keeps it for a quarter second more, so it also ends when its owner
/// stops updating it (a finished step, a pause).
/// </summary>
public sealed class LoopingSound
{
    private readonly string cue;
    private SoundVoice? voice;

    public LoopingSound(string cue) => this.cue = cue;

    public bool IsPlaying => voice is { IsStopped: false };

    public void Update(GameHost host, bool on, float volume = 1f, float pitch = 1f)
    {
        if (!on)
        {
            Stop();
            return;
        }
        if (!IsPlaying) voice = host.Audio.Loop(cue, volume, pitch);
        if (voice is not null)
        {
            voice.LeaseEnd = host.Audio.Time + 0.25;
            voice.Volume = volume;
            voice.Pitch = pitch;
        }
    }

    public void Stop()
    {
        voice?.Stop();
        voice = null;
    }
}
