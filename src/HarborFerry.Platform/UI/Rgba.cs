/*
 * Immutable colour value, compared channel by channel, that stores its channels as given without
 * clamping.
 */
namespace HarborFerry.Platform.UI;

/// <summary>A colour with channels 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Blue = new(0, 0, 1);
    public static readonly Rgba Green = new(0, 1, 0);
    public static readonly Rgba Red = new(1, 0, 0);
    /// <summary>
    /// Alpha is passed explicitly because omitting it gives 1; the result equals default(Rgba).
    /// </summary>
    public static readonly Rgba Clear = new(0, 0, 0, 0);
}
