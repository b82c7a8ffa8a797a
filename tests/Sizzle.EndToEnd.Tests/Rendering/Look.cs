namespace Sizzle.EndToEnd.Tests.Rendering;

/// <summary>A kind of colour a lit surface shows whatever the light on it: broad enough for shading, narrow enough that a wrong object fails.</summary>
internal sealed record Look(string Name, Func<int, int, int, bool> Test)
{
    public bool Matches(int r, int g, int b) => Test(r, g, b);
}

internal static class Looks
{
    public static readonly Look Yellow = new("yellow", (r, g, b) => r > 150 && g > 110 && b < g * 0.7 && r - b > 70);
    public static readonly Look Red = new("red", (r, g, b) => r > 100 && r > 1.7 * g && r > 1.7 * b);
    public static readonly Look Green = new("green", (r, g, b) => g > r + 30 && g > b + 20);
    public static readonly Look Dark = new("dark", (r, g, b) => Math.Max(r, Math.Max(g, b)) < 110);
    public static readonly Look White = new("white", (r, g, b) => Math.Min(r, Math.Min(g, b)) > 170 && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) < 60);
    public static readonly Look Skin = new("skin", (r, g, b) => r > 170 && r >= g && g >= b && r - b > 30 && b > 60);
    public static readonly Look Pink = new("pink", (r, g, b) => r > 170 && r > g + 40 && r > b + 40 && g > 70);
}
