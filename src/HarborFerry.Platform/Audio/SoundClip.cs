namespace HarborFerry.Platform.Audio;

/// <summary>A mono 16-bit PCM buffer. Loop clips end where they begin, so they repeat without a click.</summary>
public sealed class SoundClip
{
    readonly short[] _pcm;
    readonly int _count;

    /// <summary>
    /// Takes <paramref name="pcm"/> as the clip's own buffer: its first <paramref name="count"/> samples are the
    /// sound and the rest (at least <see cref="VoiceRender.Guard"/>) is filled here, so a minute of music is not
    /// held twice while the clip is made.
    /// </summary>
    internal SoundClip(string name, int sampleRate, short[] pcm, int count, bool loop)
    {
        Name = name;
        SampleRate = sampleRate;
        Loop = loop;
        _count = count;
        // A few samples past the end, so the mixer reads whole vectors and a sample's neighbour without testing
        // for the end: a loop goes on with its start, a one-shot holds its last sample.
        _pcm = pcm;
        for (int i = 0; i < VoiceRender.Guard && _count > 0; i++)
            _pcm[_count + i] = loop ? pcm[i % _count] : pcm[_count - 1];
    }

    public string Name { get; }
    public int SampleRate { get; }
    public bool Loop { get; }
    public ReadOnlyMemory<short> Samples => _pcm.AsMemory(0, _count);

    /// <summary>The samples and the guard after them, for the mixer's inner loops.</summary>
    internal short[] Pcm => _pcm;
    public int SampleCount => _count;
    public float Duration => (float)_count / SampleRate;
}
