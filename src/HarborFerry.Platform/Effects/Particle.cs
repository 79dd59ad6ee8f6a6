using System.Numerics;

namespace HarborFerry.Platform.Effects;

/// <summary>One live particle, as the painter sees it.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float EndSize;

    /// <summary>Share of its life gone, 0..1.</summary>
    public readonly float Progress => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;

    /// <summary>Current size in world units.</summary>
    public readonly float Size => float.Lerp(StartSize, EndSize, Progress);
}
