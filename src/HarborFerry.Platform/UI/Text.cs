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
    /// <summary>The rim follows the text: near black behind light text, near white behind dark (text whose colour changes).</summary>
    public bool OutlineAuto;
    /// <summary>Width of that rim in reference pixels.</summary>
    public float OutlineWidth = 2f;

    public Text() => RaycastTarget = false;

    static readonly Rgba DarkRim = new(0.04f, 0.09f, 0.13f), LightRim = new(0.97f, 0.97f, 0.97f);

    /// <summary>The rim drawn now: <see cref="Outline"/>, or the one that suits the current colour.</summary>
    public Rgba CurrentOutline
    {
        get
        {
            if (!OutlineAuto) return Outline;
            // Relative luminance, roughly: light text gets the dark rim.
            float l = 0.2126f * Color.R * Color.R + 0.7152f * Color.G * Color.G + 0.0722f * Color.B * Color.B;
            return l > 0.18f ? DarkRim : LightRim;
        }
    }
}
