namespace Sizzle.Engine.Audio;

/// <summary>Which volume a sound follows besides the master volume.</summary>
public enum AudioBus
{
    Effects,
    Music,
}

/// <summary>A sound as mono samples in −1..1 at <see cref="SoundMixer.SampleRate"/>, made in code.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, float[] samples)
    {
        Name = name;
        Samples = samples;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public float Seconds => Samples.Length / (float)SoundMixer.SampleRate;
}

/// <summary>Where the mixed sound goes: a sound card, or nowhere.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>False when there is no device: the game is then silent.</summary>
    bool IsAvailable { get; }

    /// <summary>Takes the mixed samples of one frame.</summary>
    void Write(ReadOnlySpan<float> samples);
}

/// <summary>No sound card: the samples are dropped.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public bool IsAvailable => false;
    public void Write(ReadOnlySpan<float> samples) { }
    public void Dispose() { }
}

/// <summary>One sound started, as a test or a recording sees it.</summary>
public readonly record struct PlayedSound(string Cue, AudioBus Bus, bool Loop, double RealTime, float Volume, float Pitch);
