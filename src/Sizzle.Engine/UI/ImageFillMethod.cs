namespace Sizzle.Engine.UI;

/// <summary>How an image shows its fill amount.</summary>
public enum ImageFillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,

    /// <summary>A horizontal slice from the fill origin, <see cref="Image.FillAmount"/> of the width.</summary>
    Horizontal,
}
