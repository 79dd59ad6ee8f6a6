using System.Numerics;
using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Effects;

/// <summary>
/// How an effect emits. <paramref name="Rate"/> particles a second while emitting, plus <paramref name="Burst"/>
/// at once on Play (repeated every <paramref name="BurstInterval"/> seconds when that is above 0). Particles
/// leave along the emitter's local <paramref name="Direction"/> within a cone of <paramref name="Spread"/>
/// degrees at <paramref name="Speed"/> (±25 %), fall with <paramref name="Gravity"/> (m/s², down), slow by
/// <paramref name="Drag"/> per second, and grow from <paramref name="Size"/> to <paramref name="EndSize"/>
/// while fading out over <paramref name="Lifetime"/> seconds.
/// </summary>
public sealed record ParticlePreset(
    string Name, float Rate, int Burst, float BurstInterval, float Lifetime, float Speed, float Spread,
    float Size, float EndSize, Rgba Color, float Gravity, float Drag, Vector3 Direction);

/// <summary>The built-in effects, by name.</summary>
public static class ParticlePresets
{
    /// <summary>Bow spray: a steady fan of droplets thrown up and out.</summary>
    public static readonly ParticlePreset Spray = new("spray", Rate: 80, Burst: 0, BurstInterval: 0, Lifetime: 0.9f, Speed: 4.5f,
        Spread: 35, Size: 0.12f, EndSize: 0.3f, Color: new Rgba(0.9f, 0.95f, 1f, 0.9f), Gravity: 9.8f, Drag: 0.5f, Direction: new(0, 1, 0));

    /// <summary>A splash on the water: one ring of drops.</summary>
    public static readonly ParticlePreset Splash = new("splash", Rate: 0, Burst: 40, BurstInterval: 0, Lifetime: 1.1f, Speed: 3.5f,
        Spread: 60, Size: 0.18f, EndSize: 0.35f, Color: new Rgba(0.85f, 0.92f, 1f, 0.9f), Gravity: 9.8f, Drag: 0.3f, Direction: new(0, 1, 0));

    /// <summary>The wake behind the hull: slow, wide, flat foam that lingers.</summary>
    public static readonly ParticlePreset Wake = new("wake", Rate: 30, Burst: 0, BurstInterval: 0, Lifetime: 2.5f, Speed: 0.6f,
        Spread: 80, Size: 0.35f, EndSize: 1.2f, Color: new Rgba(1f, 1f, 1f, 0.6f), Gravity: 0, Drag: 0.8f, Direction: new(0, 0, -1));

    /// <summary>A reward burst: bright sparks in every direction, again every second while playing.</summary>
    public static readonly ParticlePreset Burst = new("burst", Rate: 0, Burst: 60, BurstInterval: 1f, Lifetime: 1.2f, Speed: 5f,
        Spread: 180, Size: 0.15f, EndSize: 0.02f, Color: new Rgba(1f, 0.85f, 0.2f), Gravity: 2f, Drag: 1.5f, Direction: new(0, 1, 0));

    /// <summary>The preset of that name (exact), or null.</summary>
    public static ParticlePreset? Find(string? name) => name switch
    {
        "spray" => Spray,
        "splash" => Splash,
        "wake" => Wake,
        "burst" => Burst,
        _ => null,
    };
}
