using System.Buffers.Binary;

namespace Sizzle.Engine.UI;

/// <summary>
/// Pixels to draw: made in code (RGBA bytes, top row first, straight alpha) or read from a PNG
/// file. Only the size is read from a file here, so layout and tests need no graphics library; the
/// renderer loads the pixels when it first draws the picture.
/// </summary>
public sealed class Picture
{
    private static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    private Picture(string name, int width, int height, byte[]? pixels, string? filePath)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        FilePath = filePath;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, four per pixel, rows top to bottom; none for a picture read from a file.</summary>
    public byte[]? Pixels { get; }

    /// <summary>The PNG file the picture comes from, if any.</summary>
    public string? FilePath { get; }

    public static Picture FromPixels(string name, int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Picture {name} needs a positive size, not {width}x{height}.");
        if (pixels.Length != width * height * 4) throw new ArgumentException($"Picture {name}: {pixels.Length} bytes for {width}x{height} pixels.", nameof(pixels));
        return new Picture(name, width, height, pixels, null);
    }

    /// <summary>Reads a PNG file's size; on a missing or broken file, <paramref name="error"/> says why and the result is none.</summary>
    public static Picture? FromPngFile(string path, out string? error)
    {
        error = null;
        try
        {
            Span<byte> head = stackalloc byte[24];
            using (FileStream f = File.OpenRead(path))
            {
                if (f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length || !head[..8].SequenceEqual(PngSignature)
                    || !head.Slice(12, 4).SequenceEqual("IHDR"u8))
                {
                    error = $"{path} is not a PNG file.";
                    return null;
                }
            }
            int width = BinaryPrimitives.ReadInt32BigEndian(head.Slice(16, 4));
            int height = BinaryPrimitives.ReadInt32BigEndian(head.Slice(20, 4));
            if (width <= 0 || height <= 0)
            {
                error = $"{path} declares a picture of {width}x{height} pixels.";
                return null;
            }
            return new Picture(Path.GetFileNameWithoutExtension(path), width, height, null, Path.GetFullPath(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"Cannot read {path}: {e.Message}";
            return null;
        }
    }
}
