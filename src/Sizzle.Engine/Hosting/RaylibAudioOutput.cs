using Sizzle.Engine.Audio;
using Sizzle.Engine.Diagnostics;
using Rl = Raylib_cs;

namespace Sizzle.Engine.Hosting;

/// <summary>
/// The sound card through the window library's audio: one mono stream of 32-bit float samples,
/// fed each frame with what the mixer made. Frames and the card's clock drift apart a little, so
/// the samples wait in a short queue: what the card does not take in time is dropped, and a card
/// that runs dry gets silence. With no device the game stays silent after one log line.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private const int Chunk = 1024;
    private const int MaxQueued = SoundMixer.SampleRate / 4;

    private readonly Queue<float> queued = new();
    private readonly float[] chunk = new float[Chunk];
    private Rl.AudioStream stream;
    private bool open;

    private RaylibAudioOutput()
    {
    }

    /// <summary>Opens the sound card; without one, says so once in the log and returns a silent output.</summary>
    public static IAudioOutput Open(Log log)
    {
        if (OperatingSystem.IsLinux() && !LinuxHasSoundDevice())
        {
            log.Info("Sound: no audio device found; the game is silent.");
            return new SilentAudioOutput();
        }
        try
        {
            // The library's own warning would be a second line on the terminal; the log line below says it.
            Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Error);
            Rl.Raylib.InitAudioDevice();
            Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
            if (!Rl.Raylib.IsAudioDeviceReady())
            {
                log.Info("Sound: no audio device found; the game is silent.");
                return new SilentAudioOutput();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"Sound: the audio library cannot start ({LogText.Escape(e.Message)}); the game is silent.");
            return new SilentAudioOutput();
        }
        var output = new RaylibAudioOutput();
        Rl.Raylib.SetAudioStreamBufferSizeDefault(Chunk);
        output.stream = Rl.Raylib.LoadAudioStream(SoundMixer.SampleRate, 32, 1);
        Rl.Raylib.PlayAudioStream(output.stream);
        output.open = true;
        return output;
    }

    /// <summary>
    /// A sound server's socket or a sound card node. Without either, starting the audio library
    /// only fills the terminal with the sound system's own complaints before failing.
    /// </summary>
    private static bool LinuxHasSoundDevice()
    {
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
    }

    public bool IsAvailable => open;

    public void Write(ReadOnlySpan<float> samples)
    {
        if (!open) return;
        foreach (float s in samples) queued.Enqueue(s);
        while (queued.Count > MaxQueued) queued.Dequeue();
        while (Rl.Raylib.IsAudioStreamProcessed(stream))
        {
            for (int i = 0; i < Chunk; i++) chunk[i] = queued.Count > 0 ? queued.Dequeue() : 0f;
            fixed (float* p = chunk) Rl.Raylib.UpdateAudioStream(stream, p, Chunk);
        }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Rl.Raylib.UnloadAudioStream(stream);
        Rl.Raylib.CloseAudioDevice();
    }
}
