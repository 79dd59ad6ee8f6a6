using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.UI;

/// <summary>A panel or picture: a colour, or a sprite tinted by the colour. A sprite name starting
/// with "rt:" shows that camera render target.</summary>
public class Image : Widget
{
    public Sprite? Sprite;
    public Rgba Color = Rgba.White;
}
