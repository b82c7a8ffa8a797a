/*
 * Tests the mixer through a headless host: clips of constant value are registered and played,
 * frames are run, and the samples that come out are compared with worked-out levels. Constant
 * clips make the expected output simple, because a voice contributes its value times the volumes
 * and the sum leaves the mixer through tanh. Samples are observed either with the Capture output
 * or in the WAV file that mirrors the mix. Time advances only when a test runs frames, normally
 * 1/60 s each, so sample counts can be predicted.
 */
using Sizzle.Engine.Audio;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Storage;
using Sizzle.TestKit;

namespace Sizzle.Engine.Tests.Audio;

public sealed class SoundMixerTests
{
    /// <summary>An output that keeps every sample it is given.</summary>
    private sealed class Capture : IAudioOutput
    {
        public readonly List<float> Samples = new();
        public bool IsAvailable => true;
        /// <summary>
        /// A span cannot be kept after the call, so its contents are copied into the list.
        /// </summary>
        public void Write(ReadOnlySpan<float> samples) => Samples.AddRange(samples.ToArray());
        public void Dispose() { }
    }

    private static SoundClip Constant(string name, float value, float seconds)
        => new(name, Enumerable.Repeat(value, (int)(seconds * SoundMixer.SampleRate)).ToArray());

    /// <summary>
    /// DefaultIfEmpty gives 0 for an empty sequence, where Max alone would throw.
    /// </summary>
    private static float Peak(IEnumerable<float> s) => s.Select(MathF.Abs).DefaultIfEmpty(0f).Max();

    [Theory]
    [InlineData(1f, 1f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 1f, 0.25f)]
    [InlineData(1f, 0f, 1f, 0f)] // effects bus muted
    [InlineData(1f, 1f, 0.5f, 0.25f)] // voice volume
    public void ASoundIsMixedAtMasterTimesBusTimesVoiceVolume(float master, float effects, float voice, float expected)
    {
        using HeadlessHost host = TestHosts.WithScene();
        var capture = new Capture();
        host.Audio.Output = capture;
        host.Audio.MasterVolume = master;
        host.Audio.EffectsVolume = effects;
        host.Audio.Register("hum", Constant("hum", 0.5f, 1f));
        host.Audio.Play("hum", voice);
        host.Frame();
        Assert.Equal(SoundMixer.SampleRate / 60, capture.Samples.Count);
        // The clip is 0.5 throughout, so the second case mixes 0.5 × 0.5 × 1 × 1 = 0.25 and
        // tanh(0.25) comes out. Any index within the frame would do, since the level is constant.
        Assert.Equal(MathF.Tanh(expected), capture.Samples[100], 4);
    }

    [Fact]
    public void APauseHoldsTheEffectsWhereTheyStandAndTheMusicPlaysOn()
    {
        using HeadlessHost host = TestHosts.WithScene(runFirstFrame: true);
        var capture = new Capture();
        host.Audio.Output = capture;
        host.Audio.Register("beep", Constant("beep", 0.4f, 0.1f));
        host.Audio.Register("tune", Constant("tune", 0.2f, 10f), AudioBus.Music);
        host.Audio.MusicVolume = 1f;
        host.Audio.Play("beep");
        host.Audio.Loop("tune");
        host.Frame(); // 1/60 s of the 0.1 s beep
        host.SetPaused(true);
        capture.Samples.Clear();
        host.RunSeconds(5f);
        // Five seconds is far longer than the beep. Had it kept playing, the peak would be
        // tanh(0.6), about 0.54, instead of tanh(0.2), about 0.20.
        Assert.Equal(MathF.Tanh(0.2f), Peak(capture.Samples), 4); // only the music
        host.SetPaused(false);
        capture.Samples.Clear();
        host.RunFrames(6); // the beep's remaining 5/60 s, then silence from the beep
        // Samples holding only music sit at tanh(0.2); the 0.01 margin keeps rounding from
        // counting them as beep.
        int beepSamples = capture.Samples.Count(v => v > MathF.Tanh(0.2f) + 0.01f);
        // 735 samples are one sixtieth of a second at 44,100 Hz, the part played before the pause.
        // At that rate 4410 - 735 = 3675 should remain, give or take two for rounding.
        Assert.InRange(beepSamples, 0.1f * SoundMixer.SampleRate - 735 - 2, 0.1f * SoundMixer.SampleRate - 735 + 2);
    }

    [Fact]
    public void ALoopKeptByItsOwnerStopsSoonAfterTheOwnerStopsAndUnknownCuesAreSilent()
    {
        using HeadlessHost host = TestHosts.WithScene();
        MemoryLogSink log = host.RecordLog();
        host.Audio.Register("loop", Constant("loop", 0.3f, 0.05f));
        SoundVoice voice = host.Audio.Loop("loop")!;
        for (int i = 0; i < 30; i++)
        {
            // The owner renews the lease each frame to a quarter second ahead. When the renewals
            // end, the voice may run on for at most that long, so the 0.3 s below outlasts it.
            voice.LeaseEnd = host.Audio.Time + 0.25;
            host.Frame();
        }
        Assert.False(voice.IsStopped); // a 0.05 s clip went round and round
        host.RunSeconds(0.3f);
        Assert.True(voice.IsStopped);

        Assert.Null(host.Audio.Play("nothing"));
        Assert.Null(host.Audio.Play("nothing"));
        // Two attempts at an unknown cue give null both times but only one log line, and neither
        // enters Played.
        Assert.Single(log.Texts(LogLevel.Info), l => l.Contains("\"nothing\""));
        Assert.Equal(new[] { "loop" }, host.Audio.Played.Select(p => p.Cue));
    }

    [Fact]
    public void TheMirrorIsAValidWavOfExactlyWhatWasMixedAndTheVolumesFollowTheSettings()
    {
        using var folder = TemporaryDataFolder.Create();
        string wav = Path.Combine(folder.Path, "mix.wav");
        // The inner block disposes the host before the file is read, so the checks see the
        // finished file.
        using (HeadlessHost host = TestHosts.WithScene())
        {
            var store = new SettingsStore(folder.Path);
            host.FollowVolumes(store);
            // Changed after FollowVolumes, so the new levels must arrive through the store. The
            // tone is then mixed at 0.8 × 0.5 × 1 = 0.4.
            store.Set(store.Current with { MasterVolume = 0.5f, EffectsVolume = 1f });
            Assert.True(host.Audio.MirrorTo(wav));
            host.Audio.Register("tone", Constant("tone", 0.8f, 2f));
            host.Audio.Play("tone");
            host.RunFrames(60);
        }
        byte[] bytes = File.ReadAllBytes(wav);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        int dataLength = BitConverter.ToInt32(bytes, 40);
        Assert.Equal(SoundMixer.SampleRate * 2, dataLength); // one second, 16-bit mono
        Assert.Equal(44 + dataLength, bytes.Length);
        // The size field at offset 4 counts what follows the first eight bytes, while the one at
        // offset 40 counts sample data only, after a 44-byte header.
        Assert.Equal(BitConverter.ToInt32(bytes, 4), bytes.Length - 8);
        short sample = BitConverter.ToInt16(bytes, 44 + 2 * 1000);
        Assert.Equal(MathF.Tanh(0.4f), sample / (float)short.MaxValue, 3);
    }
}
