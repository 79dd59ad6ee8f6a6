namespace HarborFerry.Platform.Audio;

/// <summary>A mono 16-bit PCM buffer. Loop clips end where they begin, so they repeat without a click.</summary>
public sealed class SoundClip
{
    readonly short[] _samples;

    internal SoundClip(string name, int sampleRate, short[] samples, bool loop)
    {
        Name = name;
        SampleRate = sampleRate;
        _samples = samples;
        Loop = loop;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public bool Loop { get; }
    public ReadOnlyMemory<short> Samples => _samples;

    /// <summary>The samples themselves, for the mixer's inner loop.</summary>
    internal short[] Pcm => _samples;
    public int SampleCount => _samples.Length;
    public float Duration => (float)_samples.Length / SampleRate;
}
