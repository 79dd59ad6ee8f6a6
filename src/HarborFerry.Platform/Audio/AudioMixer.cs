namespace HarborFerry.Platform.Audio;

/// <summary>
/// Mixes the playing sound sources and one-shots into 16-bit mono blocks, so a window backend needs only
/// one output stream: call <see cref="Mix"/> on the main thread whenever the stream wants data. Each
/// source's clip is resampled by its pitch and scaled by its volume; the global volume is applied as master
/// unless the device's own master volume is used instead. A source's <see cref="SoundSource.PlayCount"/>
/// changing restarts its voice. Allocation-free once every source has been heard once.
/// </summary>
public sealed class AudioMixer
{
    const int MaxOneShots = 32;

    sealed class Voice
    {
        public SoundSource? Source;
        public int PlayCount;
        public double Cursor;
        public bool Finished;
        public bool Seen;
    }

    struct OneShotVoice
    {
        public SoundClip Clip;
        public float Volume;
        public float Pitch;
        public double Cursor;
    }

    readonly int _sampleRate;
    readonly List<Voice> _voices = new(16);
    readonly Stack<Voice> _spare = new(16);
    readonly OneShotVoice[] _oneShots = new OneShotVoice[MaxOneShots];
    readonly List<OneShot> _drained = new(MaxOneShots);
    int _oneShotCount;
    float[] _acc = new float[2048];

    public AudioMixer(int sampleRate = SoundSynth.SampleRate) => _sampleRate = sampleRate > 0 ? sampleRate : SoundSynth.SampleRate;

    /// <summary>Multiply by <see cref="AudioService.Volume"/> (false when the device's master volume already does).</summary>
    public bool ApplyMasterVolume { get; set; } = true;

    public int SampleRate => _sampleRate;

    /// <summary>Writes the next <paramref name="output"/>.Length samples.</summary>
    public void Mix(AudioService audio, Span<short> output)
    {
        if (_acc.Length < output.Length) _acc = new float[output.Length];
        var acc = _acc.AsSpan(0, output.Length);
        acc.Clear();
        MixSources(audio, acc);
        TakeOneShots(audio);
        MixOneShots(acc);
        float master = ApplyMasterVolume ? audio.Volume : 1f;
        for (int i = 0; i < output.Length; i++)
            output[i] = (short)Math.Clamp(acc[i] * master, short.MinValue, short.MaxValue);
    }

    void MixSources(AudioService audio, Span<float> acc)
    {
        for (int i = 0; i < _voices.Count; i++) _voices[i].Seen = false;
        var sources = audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.IsPlaying) continue;
            var clip = SoundSynth.Get(s.Clip);
            if (clip == null) continue;
            var v = VoiceFor(s);
            v.Seen = true;
            if (v.PlayCount != s.PlayCount) { v.PlayCount = s.PlayCount; v.Cursor = 0; v.Finished = false; }
            if (v.Finished) continue;
            v.Finished = !Render(clip, s.Loop, s.Volume, s.Pitch, ref v.Cursor, acc);
        }
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].Seen) continue;
            _voices[i].Source = null;
            _spare.Push(_voices[i]);
            _voices.RemoveAt(i);
        }
    }

    Voice VoiceFor(SoundSource s)
    {
        for (int i = 0; i < _voices.Count; i++) if (_voices[i].Source == s) return _voices[i];
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        v.Source = s;
        v.PlayCount = s.PlayCount;
        v.Cursor = 0;
        v.Finished = false;
        _voices.Add(v);
        return v;
    }

    void TakeOneShots(AudioService audio)
    {
        _drained.Clear();
        audio.DrainOneShots(_drained);
        for (int i = 0; i < _drained.Count; i++)
        {
            var clip = SoundSynth.Get(_drained[i].Clip);
            if (clip == null || _oneShotCount == MaxOneShots) continue;
            _oneShots[_oneShotCount++] = new OneShotVoice { Clip = clip, Volume = _drained[i].Volume, Pitch = _drained[i].Pitch };
        }
    }

    void MixOneShots(Span<float> acc)
    {
        for (int i = _oneShotCount - 1; i >= 0; i--)
        {
            ref var o = ref _oneShots[i];
            if (Render(o.Clip, false, o.Volume, o.Pitch, ref o.Cursor, acc)) continue;
            _oneShots[i] = _oneShots[--_oneShotCount];
            _oneShots[_oneShotCount] = default;
        }
    }

    /// <summary>Adds the clip from <paramref name="cursor"/> into <paramref name="acc"/>; false once a one-shot has ended.</summary>
    bool Render(SoundClip clip, bool loop, float volume, float pitch, ref double cursor, Span<float> acc)
    {
        var samples = clip.Samples.Span;
        int n = samples.Length;
        if (n == 0) return false;
        double step = pitch * clip.SampleRate / _sampleRate;
        for (int i = 0; i < acc.Length; i++)
        {
            if (cursor >= n)
            {
                if (!loop) return false;
                cursor %= n;
            }
            int a = (int)cursor;
            int b = a + 1 < n ? a + 1 : loop ? 0 : a;
            float f = (float)(cursor - a);
            acc[i] += (samples[a] + (samples[b] - samples[a]) * f) * volume;
            cursor += step;
        }
        return loop || cursor < n;
    }
}
