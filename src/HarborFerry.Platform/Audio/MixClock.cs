namespace HarborFerry.Platform.Audio;

/// <summary>
/// Mixes as many samples as a stretch of real time holds, carrying the fraction over, and hands each block to
/// an optional capture file. Hosts without a device (headless) use it to render the mix frame by frame.
/// </summary>
public sealed class MixClock(AudioMixer mixer, WavWriter? capture) : IDisposable
{
    short[] _block = new short[2048];
    double _owed;

    AudioMixer Mixer { get; } = mixer;

    /// <summary>Samples mixed so far.</summary>
    public long SamplesMixed { get; private set; }

    /// <summary>Mixes <paramref name="seconds"/> of a frame's sound; returns the block written (valid until the next call).</summary>
    public ReadOnlySpan<short> Advance(SoundFrame frame, double seconds)
    {
        _owed += Math.Max(0, seconds) * Mixer.SampleRate;
        int n = (int)_owed;
        _owed -= n;
        if (_block.Length < n) _block = new short[n];
        var block = _block.AsSpan(0, n);
        SamplesMixed = Mixer.Mix(frame, block);
        capture?.Write(block);
        return block;
    }

    public void Dispose() => capture?.Dispose();
}
