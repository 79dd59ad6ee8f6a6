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

    /// <summary>Mixes <paramref name="seconds"/> of sound; returns the block written (valid until the next call).</summary>
    public ReadOnlySpan<short> Advance(AudioService audio, double seconds)
    {
        _owed += Math.Max(0, seconds) * Mixer.SampleRate;
        int n = (int)_owed;
        _owed -= n;
        if (_block.Length < n) _block = new short[n];
        var block = _block.AsSpan(0, n);
        Mixer.Mix(audio, block);
        capture?.Write(block);
        return block;
    }

    public void Dispose() => capture?.Dispose();
}
