namespace Sizzle.EndToEnd.Tests.Rendering;

/// <summary>
/// How far two pictures of one size are apart, in colour levels (0 to 255) per channel: the mean
/// over all pixels, and the mean over the worst of a 10 × 10 grid of blocks. The mean catches a
/// picture that changed everywhere (light, colour, a camera turned); the worst block catches one
/// that changed in one place (a panel gone, an object moved).
/// </summary>
internal readonly record struct PictureDifference(double Mean, double WorstBlock, bool SizesMatch = true)
{
    /// <summary>Most a picture may differ from its reference by, over the whole and in its worst block.</summary>
    public const double MeanTolerance = 3.0, BlockTolerance = 12.0;

    private const int Grid = 10;

    public static readonly PictureDifference Missing = new(double.PositiveInfinity, double.PositiveInfinity, false);

    public bool Acceptable => SizesMatch && Mean <= MeanTolerance && WorstBlock <= BlockTolerance;

    public static PictureDifference Between(Png a, Png b)
    {
        if (a.Width != b.Width || a.Height != b.Height) return Missing;
        var blocks = new double[Grid * Grid];
        var counts = new int[Grid * Grid];
        double total = 0;
        for (int y = 0; y < a.Height; y++)
        for (int x = 0; x < a.Width; x++)
        {
            (byte ar, byte ag, byte ab) = a[x, y];
            (byte br, byte bg, byte bb) = b[x, y];
            double d = (Math.Abs(ar - br) + Math.Abs(ag - bg) + Math.Abs(ab - bb)) / 3.0;
            total += d;
            int block = y * Grid / a.Height * Grid + x * Grid / a.Width;
            blocks[block] += d;
            counts[block]++;
        }
        double worst = 0;
        for (int i = 0; i < blocks.Length; i++)
        {
            if (counts[i] > 0) worst = Math.Max(worst, blocks[i] / counts[i]);
        }
        return new PictureDifference(total / (a.Width * a.Height), worst);
    }

    public override string ToString()
        => SizesMatch ? $"mean difference {Mean:0.00} (at most {MeanTolerance}), worst block {WorstBlock:0.00} (at most {BlockTolerance})" : "sizes differ";
}
