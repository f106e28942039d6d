namespace Velmorra.Engine.UI;

public enum ImageFillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,

    /// <summary>From the left (origin 0) or the right (origin 1).</summary>
    Horizontal,

    /// <summary>From the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,

    /// <summary>A pie from the top (origin 0), right (1), bottom (2) or left (3), clockwise unless told.</summary>
    Radial,
}
