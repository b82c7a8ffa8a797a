using System.Globalization;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Mathematics;

/// <summary>
/// Classes the screen once by its height-to-width ratio into an ordinary phone, a tall phone or a
/// tablet. The class is decided on the first query and kept for the rest of the run. A run is one
/// host's lifetime: the decision is kept per host, so that hosts side by side (tests) each
/// classify their own screen; with no host running, one process-wide decision is kept.
/// </summary>
public static class AspectRatioManager
{
    public enum AspectType
    {
        Null = 0,
        IPhone = 1,
        IPhoneX = 2,
        IPad = 3,
    }

    private sealed class Decision
    {
        public AspectType Type;
        public float Ratio;
    }

    private static readonly HostLocal<Decision> PerHost = new();
    private static readonly Decision WithoutHost = new();

    /// <summary>The screen's class, decided on the first query; <see cref="AspectType.Null"/> before it.</summary>
    public static AspectType CurrentAspectRatio
    {
        get => Current.Type;
        private set => Current.Type = value;
    }

    /// <summary>Screen height ÷ width in pixels, measured on the first query.</summary>
    private static float aspectRatio
    {
        get => Current.Ratio;
        set => Current.Ratio = value;
    }

    private static Decision Current => PerHost.GetOrAdd(_ => new Decision()) ?? WithoutHost;

    public static AspectType GetAspectRatio()
    {
        if (CurrentAspectRatio != AspectType.Null) return CurrentAspectRatio;
        GameHost? host = PerHost.Host;
        float width = host?.ScreenWidth ?? 0, height = host?.ScreenHeight ?? 0;
        aspectRatio = width > 0f ? height / width : 0f;
        GameHost.LogFor(host).Info("Aspect ration is: " + aspectRatio.ToString(CultureInfo.InvariantCulture));
        CurrentAspectRatio = Classify(aspectRatio);
        return CurrentAspectRatio;
    }

    /// <summary>Ten times the ratio, rounded halves to even: up to 13 a tablet, 14 to 19 a phone, from 20 a tall phone.</summary>
    internal static AspectType Classify(float ratio)
    {
        int r = MathX.RoundToInt(ratio * 10f);
        if (r <= 13) return AspectType.IPad;
        if (r <= 19) return AspectType.IPhone;
        return AspectType.IPhoneX;
    }
}
