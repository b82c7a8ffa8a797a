namespace Sizzle.Engine.UI;

/// <summary>How a canvas maps its units onto screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>The layout is made for the reference resolution and scaled to the screen, matching its width, height or a blend.</summary>
    ScaleWithScreenSize,
}
