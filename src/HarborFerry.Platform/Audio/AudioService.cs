namespace HarborFerry.Platform.Audio;

/// <summary>The global audio volume (0..1, the master volume) and the live sound sources.</summary>
public sealed class AudioService
{
    float _volume = 1f;

    /// <summary>Global volume, clamped to 0..1; non-finite values are ignored. Starts at 1.</summary>
    public float Volume
    {
        get => _volume;
        set { if (float.IsFinite(value)) _volume = Math.Clamp(value, 0f, 1f); }
    }
}
