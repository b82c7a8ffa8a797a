namespace Sizzle.Engine.Mathematics;

/// <summary>
/// A colour ramp over 0..1: colour keys at increasing times, blended linearly between them and
/// held flat before the first and after the last. Times outside 0..1 are clamped; a gradient
/// without keys is white.
/// </summary>
public sealed class Gradient
{
    private readonly (float Time, Color Color)[] keys;

    public Gradient(params (float time, Color color)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        this.keys = keys.OrderBy(k => k.time).Select(k => (MathX.Clamp01(k.time), k.color)).ToArray();
    }

    /// <summary>An even ramp through <paramref name="colors"/>, first at 0 and last at 1.</summary>
    public static Gradient Even(params Color[] colors)
    {
        if (colors.Length == 1) return new Gradient((0f, colors[0]));
        return new Gradient(colors.Select((c, i) => ((float)i / (colors.Length - 1), c)).ToArray());
    }

    public int KeyCount => keys.Length;

    public Color Evaluate(float time)
    {
        if (keys.Length == 0) return Color.White;
        float t = float.IsNaN(time) ? 0f : MathX.Clamp01(time);
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            float span = keys[i].Time - keys[i - 1].Time;
            return span <= 0f ? keys[i].Color : Color.LerpUnclamped(keys[i - 1].Color, keys[i].Color, (t - keys[i - 1].Time) / span);
        }
        return keys[^1].Color;
    }
}
