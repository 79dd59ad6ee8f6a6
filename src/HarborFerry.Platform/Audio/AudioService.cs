using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Audio;

/// <summary>
/// The global audio volume (0..1, the master volume), the live sound sources and the queue of one-shot
/// sounds. The frame loop hands a copy to the sound output, which plays the sources' clips with <see cref="Volume"/> as master volume.
/// </summary>
public sealed class AudioService
{
    float _volume = 1f;
    readonly List<SoundSource> _sources = new(16);
    // The queue's bound, allocated up front: asking for a sound never allocates.
    const int MaxPending = 64;
    readonly List<OneShot> _oneShots = new(MaxPending);

    /// <summary>Global volume, clamped to 0..1; non-finite values are ignored. Starts at 1.</summary>
    public float Volume
    {
        get => _volume;
        set { if (float.IsFinite(value)) _volume = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>The music clip to play, looping, under everything else ("" for none). It carries on across scene loads.</summary>
    public string Music { get; private set; } = "";

    /// <summary>The music's own level, 0..1 (the global volume applies on top).</summary>
    public float MusicVolume { get; private set; } = 1f;

    /// <summary>Samples the mixer has written so far (the position in a capture).</summary>
    public long SamplesMixed { get; internal set; }

    /// <summary>Switches the music: a different clip cross-fades in, the same clip carries on (its level may change); "" fades it out.</summary>
    public void PlayMusic(string? clip, float volume = 1f)
    {
        Music = SoundSynth.IsKnown(clip) ? clip! : "";
        if (float.IsFinite(volume)) MusicVolume = Math.Clamp(volume, 0f, 1f);
    }

    /// <summary>Sound sources on switched-on objects, playing or not, in the order they were switched on.</summary>
    public IReadOnlyList<SoundSource> Sources => _sources;

    /// <summary>One-shot sounds asked for since the frame loop last drained them.</summary>
    public IReadOnlyList<OneShot> PendingOneShots => _oneShots;

    /// <summary>Plays a clip once, without a source (button clicks, splashes). Non-finite values fall back to 1.</summary>
    public void PlayOneShot(string clip, float volume = 1f, float pitch = 1f)
    {
        if (string.IsNullOrEmpty(clip)) return;
        // Bounded so a host without sound output (headless), which never drains it, does not grow it without end.
        if (_oneShots.Count >= MaxPending) _oneShots.RemoveAt(0);
        _oneShots.Add(new OneShot(clip, float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f, SoundSource.ClampPitch(pitch)));
    }

    /// <summary>Moves the pending one-shots into <paramref name="into"/> (the frame loop, once a frame).</summary>
    public void DrainOneShots(List<OneShot> into)
    {
        into.AddRange(_oneShots);
        _oneShots.Clear();
    }

    internal void Register(SoundSource s)
    {
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    internal void Unregister(SoundSource s) => _sources.Remove(s);
}

/// <summary>A clip to play once.</summary>
public readonly record struct OneShot(string Clip, float Volume, float Pitch);

/// <summary>The world's sound as a member of <see cref="Engine"/>.</summary>
public static class EngineAudioExtensions
{
    extension(Engine engine)
    {
        /// <summary>This world's sound: master volume, one-shots, the mix position.</summary>
        public AudioService Audio => engine.Extension(static _ => new AudioService());
    }
}
