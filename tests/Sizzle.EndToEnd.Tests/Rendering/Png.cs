/*
 * Keeps a picture as one RGBA byte array and converts it to and from PNG files. Read gathers the
 * compressed chunks, inflates them, undoes each row's filter with the help of the row above, and
 * widens RGB to RGBA. Write goes the other way with unfiltered RGB rows in a single data chunk,
 * and Chunk adds the length and checksum that frame each part. Shrink makes a smaller picture and
 * leaves this one unchanged.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Sizzle.EndToEnd.Tests.Rendering;

/// <summary>
/// Reads and writes the PNG files of the screenshot tests: 8-bit RGB or RGBA, not interlaced, as
/// the window's screenshots and the reference pictures are. Pixels are RGBA bytes, rows top to bottom.
/// </summary>
internal sealed class Png
{
    private static readonly byte[] Signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>
    /// Keeps the given array itself, not a copy, so later changes to it change the picture. A 2 × 3
    /// picture needs exactly 24 bytes.
    /// </summary>
    public Png(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{rgba.Length} bytes for {width}x{height} pixels.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>
    /// Gives the colour without alpha. Keep x below Width, since the index runs on into the next
    /// row.
    /// </summary>
    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }
    }

    public static Png Read(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException($"{path} is not a PNG file.");
        int width = 0, height = 0, channels = 0;
        // The compressed stream may be split over several IDAT chunks at any byte, so they are
        // joined before inflating.
        using var idat = new MemoryStream();
        for (int at = 8; at + 8 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            ReadOnlySpan<byte> data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colour = data[9], interlace = data[12];
                // Zero marks a colour type that is not read and leads to the exception below.
                channels = colour switch { 2 => 3, 6 => 4, _ => 0 };
                if (depth != 8 || channels == 0 || interlace != 0)
                    throw new InvalidDataException($"{path}: only 8-bit RGB or RGBA without interlacing is read (depth {depth}, colour type {colour}, interlace {interlace}).");
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // The 12 bytes are the length, type and checksum words, four each, which the length
            // does not count.
            at += 12 + length;
        }
        // Also catches a file without an IHDR chunk, as both sizes are then still zero.
        if (width <= 0 || height <= 0) throw new InvalidDataException($"{path} has no picture header.");

        idat.Position = 0;
        using var inflate = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row has one filter byte before its pixels: 2 × 3 pixels in RGB take (6 + 1) × 3 =
        // 21 bytes. ReadExactly throws if the stream ends sooner.
        var raw = new byte[(stride + 1) * height];
        inflate.ReadExactly(raw);
        var rgba = new byte[width * height * 4];
        // Starts as zeros because the first row has no row above it. The swap at the end of the
        // loop makes the restored row the next one's reference and reuses the other buffer.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(row);
            Unfilter(filter, row, previous, channels);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = row[x * channels];
                rgba[o + 1] = row[x * channels + 1];
                rgba[o + 2] = row[x * channels + 2];
                rgba[o + 3] = channels == 4 ? row[x * channels + 3] : (byte)255;
            }
            (previous, row) = (row, previous);
        }
        return new Png(width, height, rgba);
    }

    /// <summary>
    /// Restores the row in place from left to right, because a must already be the restored byte
    /// one pixel back. The row above must be restored as well. Left of the first pixel, a and c
    /// count as zero.
    /// </summary>
    private static void Unfilter(byte filter, byte[] row, byte[] up, int bpp)
    {
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= bpp ? row[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
            // The casts keep the low eight bits, as the filters work modulo 256: 250 + 10 gives 4.
            row[i] = filter switch
            {
                0 => row[i],
                1 => (byte)(row[i] + a),
                2 => (byte)(row[i] + b),
                3 => (byte)(row[i] + (a + b) / 2),
                4 => (byte)(row[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException($"PNG row filter {filter} is unknown."),
            };
        }
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is chosen.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Writes the picture as an RGB PNG (alpha dropped: screenshots are opaque).</summary>
    public void Write(string path)
    {
        using var pixels = new MemoryStream();
        // The compressor must be closed before the bytes are taken, as closing writes the end of
        // the stream; leaveOpen keeps the memory stream usable after that.
        using (var deflate = new ZLibStream(pixels, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (int y = 0; y < Height; y++)
            {
                // Filter 0: the row's bytes follow unchanged.
                deflate.WriteByte(0);
                for (int x = 0; x < Width; x++)
                {
                    int i = (y * Width + x) * 4;
                    deflate.Write(Rgba, i, 3);
                }
            }
        }
        using var file = File.Create(path);
        file.Write(Signature);
        // Depth 8 and colour type 2 (RGB) are set below; the last three bytes stay zero for the
        // standard compression and filter methods and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        header[8] = 8;
        header[9] = 2;
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", pixels.ToArray());
        Chunk(file, "IEND", []);
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data. Both are
    /// written high byte first.
    /// </summary>
    private static void Chunk(Stream to, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        to.Write(word);
        byte[] name = System.Text.Encoding.ASCII.GetBytes(type);
        to.Write(name);
        to.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(name, data));
        to.Write(word);
    }

    /// <summary>
    /// Holds the CRC-32 step for each byte value, worked out bit by bit once. Entry 128 shifts down
    /// to 1 in seven rounds, and the eighth turns it into 0xEDB88320.
    /// </summary>
    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <summary>
    /// Runs over type and data as one sequence, starting from all ones and inverting at the end, as
    /// PNG requires.
    /// </summary>
    private static uint Crc(byte[] type, byte[] data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in type) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>The picture shrunk by a whole factor, each pixel the mean of a factor×factor block: driver noise averages out.</summary>
    public Png Shrink(int factor)
    {
        // Whole division drops pixels left over at the right and bottom: a width of 90 shrunk by 4
        // gives 22 and ignores the last two columns.
        int w = Width / factor, h = Height / factor;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        for (int ch = 0; ch < 3; ch++)
        {
            int sum = 0;
            for (int dy = 0; dy < factor; dy++)
            for (int dx = 0; dx < factor; dx++)
                sum += Rgba[((y * factor + dy) * Width + x * factor + dx) * 4 + ch];
            // Adding half the divisor rounds to the nearest level: with factor 2, a sum of 10
            // gives 12 / 4 = 3, not 2.
            rgba[(y * w + x) * 4 + ch] = (byte)((sum + factor * factor / 2) / (factor * factor));
        }
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        return new Png(w, h, rgba);
    }
}
