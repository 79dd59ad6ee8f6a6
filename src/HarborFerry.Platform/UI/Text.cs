using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.UI;

public enum TextAlignment { Left, Center, Right }

public enum TextVerticalAlignment { Top, Middle, Bottom }

/// <summary>A line or block of text inside its rectangle. <see cref="FontSize"/> is in reference pixels.
/// Not a pointer target by default, so labels on buttons do not swallow clicks.</summary>
public class Text : Widget
{
    public string Value = "";
    public Rgba Color = Rgba.White;
    public float FontSize = 24f;
    public TextAlignment Alignment = TextAlignment.Center;
    public TextVerticalAlignment VerticalAlignment = TextVerticalAlignment.Middle;
    /// <summary>Break lines at spaces to fit the width; otherwise one line per '\n'.</summary>
    public bool Wrap;
    /// <summary>Colour of a rim drawn round the glyphs, so the text reads over any scene; clear for none.</summary>
    public Rgba Outline = Rgba.Clear;
    /// <summary>Width of that rim in reference pixels.</summary>
    public float OutlineWidth = 2f;

    public Text() => RaycastTarget = false;
}
