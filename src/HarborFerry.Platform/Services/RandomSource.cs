namespace HarborFerry.Platform.Services;

/// <summary>The one seedable source of random numbers (<c>--seed</c>).</summary>
public sealed class RandomSource(int seed)
{
#pragma warning disable RS0030 // the one sanctioned construction of Random
    readonly Random _random = new(seed);
#pragma warning restore RS0030

    public int Seed { get; } = seed;

    /// <summary>A uniform integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A uniform float in [0, 1).</summary>
    public float Value() => (float)_random.NextDouble();

    public float Range(float min, float max) => min + (max - min) * Value();
}
