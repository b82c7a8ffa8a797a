using System.Runtime.CompilerServices;

namespace Sizzle.EndToEnd.Tests.Rendering;

/// <summary>
/// The screenshots as they should look, kept in References/ next to this file as small PNGs (a
/// quarter of the picture's width and height). A screenshot is shrunk the same way before it is
/// compared, which averages out the noise one driver's rasteriser differs from another's by.
/// <para>Renew them on purpose, after a change that is meant to alter the picture, with
/// <c>SIZZLE_RENEW_SCREENSHOTS=1 dotnet test tests/Sizzle.EndToEnd.Tests --filter ScreenshotTests</c>,
/// then look at the new files before committing them.</para>
/// </summary>
internal static class ReferencePictures
{
    public const int Shrink = 4;
    public const string RenewVariable = "SIZZLE_RENEW_SCREENSHOTS";

    public static bool Renewing => Environment.GetEnvironmentVariable(RenewVariable) is "1" or "true";

    /// <summary>
    /// Compares a screenshot with its reference, or renews the reference when asked to (then
    /// there is no difference to report). A missing reference is a difference that fails.
    /// </summary>
    public static PictureDifference? Compare(string name, Png screenshot, out string message)
    {
        Png small = screenshot.Shrink(Shrink);
        string path = Path.Combine(Folder(), name + ".png");
        if (Renewing)
        {
            Directory.CreateDirectory(Folder());
            small.Write(path);
            message = $"renewed {path}";
            return null;
        }
        if (!File.Exists(path))
        {
            message = $"no reference picture {path}; take it with {RenewVariable}=1 (see {nameof(ReferencePictures)})";
            return PictureDifference.Missing;
        }
        PictureDifference difference = PictureDifference.Between(Png.Read(path), small);
        message = $"against {Path.GetFileName(path)}: {difference}";
        if (!difference.Acceptable)
        {
            string actual = Path.Combine(Path.GetTempPath(), $"sizzle-shot-{name}-actual.png");
            small.Write(actual);
            message += $"; the shrunk screenshot is in {actual}";
        }
        return difference;
    }

    private static string Folder([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "References");
}
