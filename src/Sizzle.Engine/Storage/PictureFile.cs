using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.UI;

namespace Sizzle.Engine.Storage;

/// <summary>
/// Pictures kept as PNG files beside the save, with a few text entries of their own (PNG text
/// chunks), so what a picture stands for travels in the same file and cannot drift from it. The rules:
/// <list type="bullet">
/// <item>A picture is written to a temporary file of its own, flushed, renamed over the old one,
/// and the folder is flushed; if any of that fails the old file stays and <see cref="Save"/> says false.</item>
/// <item>Opaque pictures are written as RGB, others as RGBA; each row takes the filter that
/// leaves the smallest sum to compress.</item>
/// <item><see cref="ReadText"/> checks the signature and every chunk's checksum: a cut or
/// damaged file is reported, never half-read.</item>
/// </list>
/// </summary>
public static class PictureFile
{
    private static readonly byte[] Signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
    private const string TempSuffix = ".tmp";

    /// <summary>Writes <paramref name="picture"/> (made from pixels) to <paramref name="path"/> atomically; false, with an error logged, when it could not.</summary>
    public static bool Save(Picture picture, string path, IReadOnlyDictionary<string, string>? text = null, Log? log = null)
        => Save(picture, path, text, log ?? Log.Current, SaveFileSystem.Real);

    internal static bool Save(Picture picture, string path, IReadOnlyDictionary<string, string>? text, Log log, SaveFileSystem files)
    {
        if (picture.Pixels is null)
        {
            log.Error($"Picture {picture.Name} is not saved to {path}: it has no pixels in memory.");
            return false;
        }
        string temp = path + TempSuffix;
        try
        {
            string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            Directory.CreateDirectory(folder);
            if (files.Exists(temp)) files.Delete(temp);
            files.WriteDurably(temp, Encode(picture, text));
            files.Replace(temp, path);
            files.FlushFolder(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Picture {picture.Name} is not saved to {path} ({LogText.Escape(e.Message)}); the one there before, if any, is kept.");
            try
            {
                if (files.Exists(temp)) files.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The next save clears it.
            }
            return false;
        }
    }

    /// <summary>The PNG file of a picture made from pixels, with <paramref name="text"/> as Latin-1 text chunks.</summary>
    public static byte[] Encode(Picture picture, IReadOnlyDictionary<string, string>? text = null)
    {
        byte[] rgba = picture.Pixels ?? throw new ArgumentException($"Picture {picture.Name} has no pixels in memory.", nameof(picture));
        bool opaque = true;
        for (int i = 3; i < rgba.Length && opaque; i += 4) opaque = rgba[i] == 255;
        int channels = opaque ? 3 : 4, stride = picture.Width * channels;

        using var pixels = new MemoryStream();
        using (var deflate = new ZLibStream(pixels, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var previous = new byte[stride];
            var row = new byte[stride];
            var best = new byte[stride];
            var trial = new byte[stride];
            for (int y = 0; y < picture.Height; y++)
            {
                for (int x = 0; x < picture.Width; x++)
                    rgba.AsSpan((y * picture.Width + x) * 4, channels).CopyTo(row.AsSpan(x * channels));
                byte bestFilter = 0;
                long bestCost = long.MaxValue;
                for (byte filter = 0; filter <= 4; filter++)
                {
                    long cost = Filter(filter, row, previous, channels, trial);
                    if (cost >= bestCost) continue;
                    bestCost = cost;
                    bestFilter = filter;
                    (best, trial) = (trial, best);
                }
                deflate.WriteByte(bestFilter);
                deflate.Write(best);
                (previous, row) = (row, previous);
            }
        }

        using var file = new MemoryStream();
        file.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, picture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), picture.Height);
        header[8] = 8;
        header[9] = (byte)(opaque ? 2 : 6);
        WriteChunk(file, "IHDR", header);
        if (text is not null)
        {
            foreach ((string key, string value) in text)
            {
                if (key.Length is 0 or > 79) throw new ArgumentException($"A PNG text key has 1 to 79 characters, not \"{key}\".", nameof(text));
                WriteChunk(file, "tEXt", [.. Encoding.Latin1.GetBytes(key), 0, .. Encoding.Latin1.GetBytes(value)]);
            }
        }
        WriteChunk(file, "IDAT", pixels.ToArray());
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>The text entries of a PNG file; none, with <paramref name="error"/> saying why, for a missing, cut or damaged one.</summary>
    public static IReadOnlyDictionary<string, string>? ReadText(string path, out string? error)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read {path}: {e.Message}";
            return null;
        }
        if (bytes.Length < Signature.Length || !bytes.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            error = $"{path} is not a PNG file";
            return null;
        }
        var text = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int at = Signature.Length; ;)
        {
            if (at + 12 > bytes.Length)
            {
                error = $"{path} ends before its last chunk";
                return null;
            }
            uint length = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));
            if (length > bytes.Length - at - 12)
            {
                error = $"{path} is cut short";
                return null;
            }
            ReadOnlySpan<byte> type = bytes.AsSpan(at + 4, 4), data = bytes.AsSpan(at + 8, (int)length);
            if (BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at + 8 + (int)length)) != Crc(type, data))
            {
                error = $"{path} is damaged (a chunk's checksum does not match)";
                return null;
            }
            if (type.SequenceEqual("tEXt"u8))
            {
                int nul = data.IndexOf((byte)0);
                if (nul > 0) text[Encoding.Latin1.GetString(data[..nul])] = Encoding.Latin1.GetString(data[(nul + 1)..]);
            }
            if (type.SequenceEqual("IEND"u8)) break;
            at += 12 + (int)length;
        }
        error = null;
        return text;
    }

    private static long Filter(byte filter, byte[] row, byte[] up, int bpp, byte[] into)
    {
        long cost = 0;
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= bpp ? row[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
            int predicted = filter switch
            {
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => 0,
            };
            byte v = (byte)(row[i] - predicted);
            into[i] = v;
            cost += v < 128 ? v : 256 - v;
        }
        return cost;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream to, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        to.Write(word);
        byte[] name = Encoding.ASCII.GetBytes(type);
        to.Write(name);
        to.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(name, data));
        to.Write(word);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in type) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
