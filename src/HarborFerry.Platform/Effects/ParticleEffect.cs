using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Effects;

/// <summary>A particle effect: play, stop, emitting. Simulated here; drawn by the backend.</summary>
public class ParticleEffect : Behaviour
{
    /// <summary>Preset name: "spray", "splash", "wake", "burst".</summary>
    public string Preset = "spray";
    public bool PlayOnEnable = true;

    public bool IsEmitting { get; private set; }

    public void Play() => IsEmitting = true;
    public void Stop() => IsEmitting = false;
}
