/*
 * The constructor lays down a 44-byte header with zero in both length fields, Write appends
 * samples behind it and counts them, and Dispose seeks back to fill in the lengths from that
 * count.
 */
using System.Text;

namespace Sizzle.Engine.Audio;

/// <summary>Writes mono 16-bit PCM to a WAV file as it comes; the header's lengths are set on dispose.</summary>
public sealed class WavWriter : IDisposable
{
    private readonly FileStream stream;
    private readonly BinaryWriter writer;
    private long frames;

    public WavWriter(string path, int sampleRate)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        writer = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        writer.Write("RIFF"u8);
        writer.Write(0);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(sampleRate);
        // Bytes per second: one channel of two-byte samples, so 48000 Hz gives 96000.
        writer.Write(sampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(0);
    }

    public void Write(ReadOnlySpan<float> samples)
    {
        // Clamping first keeps the cast within range: 1 becomes 32767 and -1 becomes -32767.
        for (int i = 0; i < samples.Length; i++) writer.Write((short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue));
        frames += samples.Length;
    }

    public void Dispose()
    {
        long data = frames * 2;
        writer.Seek(4, SeekOrigin.Begin);
        // Counts what follows this field: 100 frames make 200 data bytes, so 236 here.
        writer.Write((int)Math.Min(int.MaxValue, 36 + data));
        writer.Seek(40, SeekOrigin.Begin);
        writer.Write((int)Math.Min(int.MaxValue, data));
        writer.Dispose();
        stream.Dispose();
    }
}
