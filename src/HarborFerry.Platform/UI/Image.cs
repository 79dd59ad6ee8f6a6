using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.UI;

/// <summary>A panel or picture: a colour, or a sprite tinted by the colour. A sprite name starting
/// with "rt:" shows that camera render target.</summary>
public class Image : Widget
{
    public Sprite? Sprite;
    public Rgba Color = Rgba.White;

    /// <summary>How a sprite fills a rectangle of another shape: stretched (UI shapes), whole and centred
    /// (pictures, round things), or covering it and cropped (backdrops). Pictures keep their aspect.</summary>
    public ImageFit Fit;
}

public enum ImageFit { Stretch, Contain, Cover }
