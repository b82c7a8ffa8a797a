namespace Sizzle.Engine.UI;

/// <summary>
/// A TrueType font by file. The bundled one, DejaVu Sans Bold (free to ship; its licence is
/// copied beside it), sits in Assets/Fonts next to the program. A font whose file is missing is
/// reported when first drawn and replaced by the graphics library's built-in font.
/// </summary>
public sealed class Font
{
    public const string BundledFileName = "DejaVuSans-Bold.ttf";

    private static readonly Lazy<Font> Bundled = new(() => new Font(System.IO.Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", BundledFileName)));

    public Font(string path)
    {
        Path = path;
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
    }

    /// <summary>The bundled bold sans font every label uses unless given another.</summary>
    public static Font Default => Bundled.Value;

    public string Path { get; }

    public string Name { get; }

    public bool FileExists => File.Exists(Path);

    public override string ToString() => Name;
}
