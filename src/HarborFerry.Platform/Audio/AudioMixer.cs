namespace HarborFerry.Platform.Audio;

/// <summary>
/// Mixes the playing sound sources, the one-shots and the music into 16-bit mono blocks, so a host needs only
/// one output stream: call <see cref="Mix"/> on the main thread whenever the stream wants data. Each voice is
/// resampled by its pitch; every gain (source, music, global volume as master) glides to its new value over a
/// few milliseconds, so volume steps and mutes never click. A soft limiter keeps the sum below full scale.
/// A source's <see cref="SoundSource.PlayCount"/> changing restarts its voice. Allocation-free once every
/// source has been heard once.
/// </summary>
public sealed class AudioMixer
{
    const int MaxOneShots = 32;
    /// <summary>Largest gain change per sample: a full step takes 5 ms.</summary>
    const float GainSlew = 1f / 220f;
    const double MusicFadeSeconds = 1.5;
    const float Knee = 0.7f * 32767f;
    const float Ceiling = 32766f;

    sealed class Voice
    {
        public SoundSource? Source;
        public int PlayCount;
        public double Cursor;
        public float Gain;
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

    struct MusicVoice
    {
        public SoundClip? Clip;
        public double Cursor;
        public float Gain;
    }

    readonly int _sampleRate;
    readonly List<Voice> _voices = new(16);
    readonly Stack<Voice> _spare = new(16);
    readonly OneShotVoice[] _oneShots = new OneShotVoice[MaxOneShots];
    readonly List<OneShot> _drained = new(MaxOneShots);
    int _oneShotCount;
    MusicVoice _music, _fading;
    float _master = -1;
    float[] _acc = new float[2048];

    public AudioMixer(int sampleRate = SoundSynth.SampleRate) => _sampleRate = sampleRate > 0 ? sampleRate : SoundSynth.SampleRate;

    public int SampleRate => _sampleRate;

    /// <summary>
    /// True (the default): a clip not built yet is built on the spot, so a capture is the same every run.
    /// False for a live device: such a clip stays silent until a worker has built it, and no frame waits.
    /// </summary>
    public bool WaitForClips { get; init; } = true;

    SoundClip? Clip(string name) => WaitForClips ? SoundSynth.Get(name) : SoundSynth.GetIfReady(name);

    /// <summary>Writes the next <paramref name="output"/>.Length samples.</summary>
    public void Mix(AudioService audio, Span<short> output)
    {
        if (_acc.Length < output.Length) _acc = new float[output.Length];
        var acc = _acc.AsSpan(0, output.Length);
        acc.Clear();
        MixSources(audio, acc);
        TakeOneShots(audio);
        MixOneShots(acc);
        MixMusic(audio, acc);
        float target = audio.Volume;
        if (_master < 0) _master = target;
        for (int i = 0; i < output.Length; i++)
        {
            _master = Glide(_master, target);
            output[i] = Limit(acc[i] * _master);
        }
        audio.SamplesMixed += output.Length;
    }

    /// <summary>Linear below the knee, then bent smoothly towards (never reaching) full scale.</summary>
    static short Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Knee) return (short)MathF.Round(x);
        float room = Ceiling - Knee;
        float bent = Knee + room * MathF.Tanh((a - Knee) / room);
        return (short)MathF.Round(MathF.Min(bent, Ceiling) * MathF.Sign(x));
    }

    static float Glide(float from, float to) =>
        from < to ? MathF.Min(to, from + GainSlew) : MathF.Max(to, from - GainSlew);

    void MixSources(AudioService audio, Span<float> acc)
    {
        for (int i = 0; i < _voices.Count; i++) _voices[i].Seen = false;
        var sources = audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.IsPlaying) continue;
            var clip = Clip(s.Clip);
            if (clip == null) continue;
            var v = VoiceFor(s);
            v.Seen = true;
            if (v.PlayCount != s.PlayCount) { v.PlayCount = s.PlayCount; v.Cursor = 0; v.Finished = false; }
            if (v.Finished) continue;
            v.Finished = !Render(clip, s.Loop, ref v.Gain, s.Volume, s.Pitch, ref v.Cursor, acc);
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
        v.Gain = 0;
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
            var clip = Clip(_drained[i].Clip);
            if (clip == null || _oneShotCount == MaxOneShots) continue;
            _oneShots[_oneShotCount++] = new OneShotVoice { Clip = clip, Volume = _drained[i].Volume, Pitch = _drained[i].Pitch };
        }
    }

    void MixOneShots(Span<float> acc)
    {
        for (int i = _oneShotCount - 1; i >= 0; i--)
        {
            ref var o = ref _oneShots[i];
            // One-shots rise from silence by themselves; their gain is fixed.
            float gain = o.Volume;
            if (Render(o.Clip, false, ref gain, o.Volume, o.Pitch, ref o.Cursor, acc)) continue;
            _oneShots[i] = _oneShots[--_oneShotCount];
            _oneShots[_oneShotCount] = default;
        }
    }

    void MixMusic(AudioService audio, Span<float> acc)
    {
        var wanted = audio.Music.Length == 0 ? null : Clip(audio.Music);
        if (wanted != _music.Clip)
        {
            _fading = _music;
            _music = new MusicVoice { Clip = wanted };
        }
        float fadeStep = (float)(acc.Length / (MusicFadeSeconds * _sampleRate));
        if (_fading.Clip != null)
        {
            float to = MathF.Max(0, _fading.Gain - fadeStep);
            RenderFade(_fading.Clip, ref _fading.Gain, to, ref _fading.Cursor, acc);
            if (to <= 0) _fading = default;
        }
        if (_music.Clip != null)
        {
            float target = audio.MusicVolume;
            float to = _music.Gain < target ? MathF.Min(target, _music.Gain + fadeStep) : MathF.Max(target, _music.Gain - fadeStep);
            RenderFade(_music.Clip, ref _music.Gain, to, ref _music.Cursor, acc);
        }
    }

    void RenderFade(SoundClip clip, ref float gain, float to, ref double cursor, Span<float> acc)
    {
        // A whole block's fade is linear, so long fades stay smooth whatever the block size.
        float from = gain, step = (to - from) / acc.Length;
        var samples = clip.Samples.Span;
        int n = samples.Length;
        double advance = (double)clip.SampleRate / _sampleRate;
        for (int i = 0; i < acc.Length; i++)
        {
            if (cursor >= n) cursor %= n;
            int a = (int)cursor;
            int b = a + 1 < n ? a + 1 : 0;
            float f = (float)(cursor - a);
            acc[i] += (samples[a] + (samples[b] - samples[a]) * f) * (from + step * i);
            cursor += advance;
        }
        gain = to;
    }

    /// <summary>Adds the clip from <paramref name="cursor"/> into <paramref name="acc"/>, gliding
    /// <paramref name="gain"/> towards <paramref name="volume"/>; false once a one-shot has ended.</summary>
    bool Render(SoundClip clip, bool loop, ref float gain, float volume, float pitch, ref double cursor, Span<float> acc)
    {
        var samples = clip.Samples.Span;
        int n = samples.Length;
        if (n == 0) return false;
        double step = pitch * clip.SampleRate / _sampleRate;
        float g = gain;
        for (int i = 0; i < acc.Length; i++)
        {
            if (cursor >= n)
            {
                if (!loop) { gain = g; return false; }
                cursor %= n;
            }
            int a = (int)cursor;
            int b = a + 1 < n ? a + 1 : loop ? 0 : a;
            float f = (float)(cursor - a);
            g = Glide(g, volume);
            acc[i] += (samples[a] + (samples[b] - samples[a]) * f) * g;
            cursor += step;
        }
        gain = g;
        return loop || cursor < n;
    }
}
