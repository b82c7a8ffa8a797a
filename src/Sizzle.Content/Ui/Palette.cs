/*
 * Names the colours the layouts share, so a change here reaches each element that reads the name,
 * though pictures in Art write their own hex values.
 */
using Sizzle.Engine.Mathematics;

namespace Sizzle.Content.Ui;

/// <summary>The interface's colours: warm kitchen tones, a deep plum ink for outlines and text, fresh green for go.</summary>
public static class Palette
{
    /// <summary>
    /// The default outline of UiKit.Label, and with lower alpha its shadow.
    /// </summary>
    public static readonly Color Ink = Color.FromHex("#3A2350");
    public static readonly Color InkSoft = Color.FromHex("#5B3C73");
    /// <summary>
    /// Cream and CreamDeep are the top and bottom of the menu card's face, with Crust as its rim.
    /// </summary>
    public static readonly Color Cream = Color.FromHex("#FFFBF2");
    public static readonly Color CreamDeep = Color.FromHex("#FFE6C2");
    public static readonly Color Crust = Color.FromHex("#F2A65A");
    /// <summary>
    /// Art's ribbon band repeats this pair as literals, so change both places to keep them matched.
    /// </summary>
    public static readonly Color Tomato = Color.FromHex("#FF7A59");
    public static readonly Color TomatoDeep = Color.FromHex("#E8434F");
    public static readonly Color Wine = Color.FromHex("#8E1B36");
    public static readonly Color Mustard = Color.FromHex("#FFD23F");
    public static readonly Color Honey = Color.FromHex("#FFA91F");
    public static readonly Color Caramel = Color.FromHex("#8A4B00");
    public static readonly Color Leaf = Color.FromHex("#8EEA4F");
    public static readonly Color LeafDeep = Color.FromHex("#2FAE3A");
    public static readonly Color Forest = Color.FromHex("#1C6B28");
    public static readonly Color SkyTop = Color.FromHex("#FFB36B");
    public static readonly Color SkyLow = Color.FromHex("#E9566A");
    public static readonly Color Trough = Color.FromHex("#4A2C5E");
    public static readonly Color TroughLow = Color.FromHex("#6B4380");
    /// <summary>
    /// Built from floats to carry an alpha of 0.55, which lets what lies behind show through.
    /// </summary>
    public static readonly Color Glass = new(0.16f, 0.08f, 0.22f, 0.55f);
}
