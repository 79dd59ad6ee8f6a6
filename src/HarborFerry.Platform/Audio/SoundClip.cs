namespace HarborFerry.Platform.Audio;

/// <summary>A mono 16-bit PCM buffer. Loop clips end where they begin, so they repeat without a click.</summary>
public sealed class SoundClip
{
    readonly short[] _samples;

    /// <summary>The same samples as floats, for the mixer's inner loop.</summary>
    internal readonly float[] Floats;

    internal SoundClip(string name, int sampleRate, short[] samples, bool loop)
    {
        Name = name;
        SampleRate = sampleRate;
        _samples = samples;
        Floats = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++) Floats[i] = samples[i];
        Loop = loop;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public bool Loop { get; }
    public ReadOnlyMemory<short> Samples => _samples;
    public int SampleCount => _samples.Length;
    public float Duration => (float)_samples.Length / SampleRate;
}
