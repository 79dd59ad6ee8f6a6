namespace HarborFerry.Platform.Rendering;

/// <summary>
/// Render quality picked from a stored performance value (0..1, default 1): below 0.5 the low tier, else
/// the high tier. <see cref="RenderQuality"/> says which setting and when it is read.
/// </summary>
public sealed record RenderSettings(
    string Tier,
    float RenderScale,
    float DrawDistance,
    bool Msaa,
    bool Shadows,
    float ParticleFraction,
    int WaterGrid)
{
    public static readonly RenderSettings High = new("high", 1f, 900f, true, true, 1f, 160);
    public static readonly RenderSettings Low = new("low", 0.7f, 450f, false, false, 0.4f, 80);

    /// <summary>The tier for a performance value; anything that is not a finite number gets the high tier.</summary>
    public static RenderSettings FromPerformance(float value) => float.IsFinite(value) && value < 0.5f ? Low : High;
}
