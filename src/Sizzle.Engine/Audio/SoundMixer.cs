using Sizzle.Engine.Diagnostics;

namespace Sizzle.Engine.Audio;

/// <summary>
/// One host's sound: named cues (clips the content registers), the voices playing them, the
/// master, music and effects volumes, and the mix. Each frame the host mixes as many samples as
/// real time passed and hands them to the output (a sound card, or nothing); the mix can also be
/// mirrored into a WAV file to check by ear or with a measuring tool. While the application is
/// paused the effects hold where they are and the music plays on. Every start is recorded in
/// <see cref="Played"/> (the last 256), so a test can check what would have played.
/// </summary>
public sealed class SoundMixer : IDisposable
{
    public const int SampleRate = 44100;
    private const int PlayedKept = 256;
    private const int MaxVoices = 32;

    private readonly Dictionary<string, (SoundClip Clip, AudioBus Bus)> cues = new();
    private readonly List<SoundVoice> voices = new();
    private readonly List<PlayedSound> played = new();
    private readonly HashSet<string> unknownReported = new();
    private readonly Log log;
    private float[] buffer = new float[2048];
    private double sampleDebt;
    private double realTime;
    private IAudioOutput output = new SilentAudioOutput();
    private WavWriter? mirror;

    internal SoundMixer(Log log) => this.log = log;

    public float MasterVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 0.7f;
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Effects hold while true (the application pause).</summary>
    public bool EffectsHeld { get; set; }

    public IReadOnlyList<PlayedSound> Played => played;

    public IReadOnlyList<SoundVoice> Voices => voices;

    /// <summary>Real seconds of sound mixed so far.</summary>
    public double Time => realTime;

    /// <summary>Samples mixed so far.</summary>
    public long SamplesMixed { get; private set; }

    public IAudioOutput Output
    {
        get => output;
        set
        {
            output.Dispose();
            output = value;
        }
    }

    /// <summary>Mirrors every mixed sample into a WAV file from now on; false (after a log line) when it cannot be written.</summary>
    public bool MirrorTo(string path)
    {
        try
        {
            mirror?.Dispose();
            mirror = new WavWriter(path, SampleRate);
            log.Info($"Sound: the mix is mirrored into {path}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"Sound: cannot mirror the mix into {path} ({LogText.Escape(e.Message)}).");
            mirror = null;
            return false;
        }
    }

    public void Register(string cue, SoundClip clip, AudioBus bus = AudioBus.Effects) => cues[cue] = (clip, bus);

    public bool IsRegistered(string cue) => cues.ContainsKey(cue);

    /// <summary>Plays a cue once; an unknown cue is silent (a log line the first time).</summary>
    public SoundVoice? Play(string cue, float volume = 1f, float pitch = 1f) => Start(cue, volume, pitch, loop: false);

    /// <summary>Plays a cue over and over until its voice is stopped.</summary>
    public SoundVoice? Loop(string cue, float volume = 1f, float pitch = 1f) => Start(cue, volume, pitch, loop: true);

    public void StopAll()
    {
        foreach (SoundVoice v in voices) v.Stop();
        voices.Clear();
    }

    private SoundVoice? Start(string cue, float volume, float pitch, bool loop)
    {
        if (!cues.TryGetValue(cue, out var entry))
        {
            if (unknownReported.Add(cue)) log.Info($"Sound: no sound is registered as \"{LogText.Escape(cue)}\"; it stays silent.");
            return null;
        }
        if (voices.Count >= MaxVoices) voices[0].Stop();
        var voice = new SoundVoice(entry.Clip, entry.Bus, loop) { Volume = volume, Pitch = pitch };
        voices.Add(voice);
        if (played.Count == PlayedKept) played.RemoveAt(0);
        played.Add(new PlayedSound(cue, entry.Bus, loop, realTime, volume, pitch));
        return voice;
    }

    /// <summary>Mixes <paramref name="realSeconds"/> of sound and hands it on.</summary>
    public void Advance(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds <= 0f) return;
        realTime += realSeconds;
        sampleDebt += realSeconds * SampleRate;
        int count = (int)sampleDebt;
        if (count == 0) return;
        sampleDebt -= count;
        if (buffer.Length < count) buffer = new float[Math.Max(count, buffer.Length * 2)];
        Span<float> mix = buffer.AsSpan(0, count);
        Mix(mix);
        SamplesMixed += count;
        output.Write(mix);
        mirror?.Write(mix);
    }

    private void Mix(Span<float> mix)
    {
        mix.Clear();
        float master = Clamp(MasterVolume);
        for (int v = voices.Count - 1; v >= 0; v--)
        {
            SoundVoice voice = voices[v];
            if (voice.LeaseEnd is { } end && realTime > end) voice.Stop();
            if (voice.IsStopped)
            {
                voices.RemoveAt(v);
                continue;
            }
            if (EffectsHeld && voice.Bus == AudioBus.Effects) continue;
            float gain = master * Clamp(voice.Bus == AudioBus.Music ? MusicVolume : EffectsVolume) * Clamp(voice.Volume);
            voice.MixInto(mix, gain);
        }
        for (int i = 0; i < mix.Length; i++) mix[i] = MathF.Tanh(mix[i]);
    }

    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    public void Dispose()
    {
        output.Dispose();
        output = new SilentAudioOutput();
        mirror?.Dispose();
        mirror = null;
    }
}

/// <summary>One playing sound: its volume and pitch can change while it plays.</summary>
public sealed class SoundVoice
{
    private readonly SoundClip clip;
    private double position;

    internal SoundVoice(SoundClip clip, AudioBus bus, bool loop)
    {
        this.clip = clip;
        Bus = bus;
        Loops = loop;
    }

    public AudioBus Bus { get; }
    public bool Loops { get; }
    public float Volume { get; set; } = 1f;

    /// <summary>Playback speed: 2 is an octave up.</summary>
    public float Pitch { get; set; } = 1f;

    public bool IsStopped { get; private set; }

    /// <summary>When set, the mixer stops the voice once its real time passes this: a loop kept up by its owner each frame ends by itself when the owner goes.</summary>
    public double? LeaseEnd { get; set; }

    public string ClipName => clip.Name;

    public void Stop() => IsStopped = true;

    internal void MixInto(Span<float> mix, float gain)
    {
        float[] s = clip.Samples;
        if (s.Length == 0)
        {
            IsStopped = true;
            return;
        }
        double step = float.IsFinite(Pitch) && Pitch > 0.01f ? Pitch : 1.0;
        for (int i = 0; i < mix.Length; i++)
        {
            if (position >= s.Length)
            {
                if (!Loops)
                {
                    IsStopped = true;
                    return;
                }
                position -= s.Length;
            }
            int a = (int)position;
            float t = (float)(position - a);
            float next = a + 1 < s.Length ? s[a + 1] : (Loops ? s[0] : 0f);
            mix[i] += (s[a] + (next - s[a]) * t) * gain;
            position += step;
        }
    }
}
