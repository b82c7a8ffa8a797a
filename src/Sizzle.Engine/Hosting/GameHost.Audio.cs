using Sizzle.Engine.Audio;

namespace Sizzle.Engine.Hosting;

public abstract partial class GameHost
{
    private SoundMixer? audio;

    /// <summary>The host's sound: cues, voices, volumes and the mix (silent without a sound card).</summary>
    public SoundMixer Audio => audio ??= new SoundMixer(Log);

    /// <summary>Takes the volumes from the settings now and on every change.</summary>
    public void FollowVolumes(Storage.SettingsStore store)
    {
        void Apply(Storage.GameSettings s)
        {
            Audio.MasterVolume = s.MasterVolume;
            Audio.MusicVolume = s.MusicVolume;
            Audio.EffectsVolume = s.EffectsVolume;
        }
        Apply(store.Current);
        store.Changed += Apply;
    }
}
