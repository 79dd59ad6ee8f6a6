namespace HarborFerry.Platform.Core;

/// <summary>A colour with channels 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Blue = new(0, 0, 1);
    public static readonly Rgba Green = new(0, 1, 0);
    public static readonly Rgba Red = new(1, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>Channel-wise product (a tint applied to a colour).</summary>
    public static Rgba operator *(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>The same colour with alpha multiplied by <paramref name="alpha"/>.</summary>
    public Rgba WithAlpha(float alpha) => this with { A = A * alpha };
}
