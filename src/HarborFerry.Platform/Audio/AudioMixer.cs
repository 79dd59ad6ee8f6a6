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
        public object? Source;
        public SoundClip? Clip;
        public bool Loop;
        public float Pitch = 1f;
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
    int _oneShotCount;
    MusicVoice _music, _fading;
    float _master = -1;
    float[] _acc = new float[2048];

    public AudioMixer(int sampleRate = SoundSynth.SampleRate) => _sampleRate = sampleRate > 0 ? sampleRate : SoundSynth.SampleRate;

    public int SampleRate => _sampleRate;

    /// <summary>Voices sounding after the last block: sources, one-shots and music.</summary>
    public int VoiceCount => _voices.Count + _oneShotCount + (_music.Clip != null ? 1 : 0) + (_fading.Clip != null ? 1 : 0);

    /// <summary>
    /// True (the default): a clip not built yet is built on the spot, so a capture is the same every run.
    /// False for a live device: such a clip stays silent until a worker has built it, and no frame waits.
    /// </summary>
    public bool WaitForClips { get; init; } = true;

    SoundClip? Clip(string name) => WaitForClips ? SoundSynth.Get(name) : SoundSynth.GetIfReady(name);

    readonly SoundFrame _frame = new();
    readonly MixState _own = new();

    /// <summary>Writes the next <paramref name="output"/>.Length samples of the world's sound (main thread).</summary>
    public void Mix(AudioService audio, Span<short> output)
    {
        _frame.Take(audio);
        audio.SamplesMixed = Mix(_frame, output);
    }

    /// <summary>Writes the next samples of one frame's sound; returns the samples mixed so far (main thread).</summary>
    public long Mix(SoundFrame frame, Span<short> output)
    {
        _own.Add(frame);
        Mix(_own, output);
        return _own.SamplesMixed;
    }

    /// <summary>Writes the next <paramref name="output"/>.Length samples from a copied state (any one thread at a time).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Mix(MixState state, Span<short> output)
    {
        if (_acc.Length < output.Length) _acc = new float[output.Length];
        var acc = _acc.AsSpan(0, output.Length);
        acc.Clear();
        MixSources(state, acc);
        TakeOneShots(state);
        MixOneShots(acc);
        MixMusic(state, acc);
        float target = state.Volume;
        if (_master < 0) _master = target;
        var (masterStep, ramp) = VoiceRender.Glide(_master, target, GainSlew, output.Length);
        float m = _master;
        for (int i = 0; i < ramp; i++)
        {
            m += masterStep;
            output[i] = Limit(acc[i] * m);
        }
        for (int i = ramp; i < output.Length; i++)
        {
            float x = acc[i] * m;
            // Nearly every sample sits below the knee: round it here and leave the bend to the rare loud one.
            output[i] = x <= Knee && x >= -Knee ? (short)(x + (x >= 0 ? 0.5f : -0.5f)) : Limit(x);
        }
        _master = MathF.Abs(target - m) <= GainSlew ? target : m;
        state.SamplesMixed += output.Length;
    }

    /// <summary>Linear below the knee, then bent smoothly towards (never reaching) full scale.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static short Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Knee) return (short)MathF.Round(x);
        float room = Ceiling - Knee;
        float bent = Knee + room * MathF.Tanh((a - Knee) / room);
        return (short)MathF.Round(MathF.Min(bent, Ceiling) * MathF.Sign(x));
    }

    void MixSources(MixState state, Span<float> acc)
    {
        for (int i = 0; i < _voices.Count; i++) _voices[i].Seen = false;
        var sources = state.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            var clip = Clip(s.Clip);
            if (clip == null) continue;
            var v = VoiceFor(s);
            v.Seen = true;
            if (v.PlayCount != s.PlayCount) { v.PlayCount = s.PlayCount; v.Cursor = 0; v.Finished = false; }
            if (v.Finished) continue;
            v.Clip = clip;
            v.Loop = s.Loop;
            v.Pitch = s.Pitch;
            v.Finished = !Render(clip, s.Loop, ref v.Gain, s.Volume, s.Pitch, ref v.Cursor, acc);
        }
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Seen) continue;
            // A source that stopped or went with its scene fades out over the glide instead of being cut.
            if (!v.Finished && v.Gain > 0 && v.Clip != null && Render(v.Clip, v.Loop, ref v.Gain, 0f, v.Pitch, ref v.Cursor, acc) && v.Gain > 0)
                continue;
            v.Source = null;
            v.Clip = null;
            _spare.Push(v);
            _voices.RemoveAt(i);
        }
    }

    Voice VoiceFor(in SourceState s)
    {
        for (int i = 0; i < _voices.Count; i++) if (_voices[i].Source == s.Key) return _voices[i];
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        v.Source = s.Key;
        v.PlayCount = s.PlayCount;
        v.Cursor = 0;
        v.Gain = 0;
        v.Finished = false;
        _voices.Add(v);
        return v;
    }

    void TakeOneShots(MixState state)
    {
        var asked = state.OneShots;
        for (int i = 0; i < asked.Count; i++)
        {
            var clip = Clip(asked[i].Clip);
            if (clip == null || _oneShotCount == MaxOneShots) continue;
            _oneShots[_oneShotCount++] = new OneShotVoice { Clip = clip, Volume = asked[i].Volume, Pitch = asked[i].Pitch };
        }
        asked.Clear();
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

    void MixMusic(MixState state, Span<float> acc)
    {
        var wanted = state.Music.Length == 0 ? null : Clip(state.Music);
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
            float target = state.MusicVolume;
            float to = _music.Gain < target ? MathF.Min(target, _music.Gain + fadeStep) : MathF.Max(target, _music.Gain - fadeStep);
            RenderFade(_music.Clip, ref _music.Gain, to, ref _music.Cursor, acc);
        }
    }

    void RenderFade(SoundClip clip, ref float gain, float to, ref double cursor, Span<float> acc)
    {
        // A whole block's fade is linear, so long fades stay smooth whatever the block size.
        float step = (to - gain) / acc.Length;
        VoiceRender.Add(clip.Pcm, true, ref cursor, (double)clip.SampleRate / _sampleRate, ref gain, step, acc.Length, acc);
        gain = to;
    }

    /// <summary>Adds the clip from <paramref name="cursor"/> into <paramref name="acc"/>, gliding
    /// <paramref name="gain"/> towards <paramref name="volume"/>; false once a one-shot has ended.</summary>
    bool Render(SoundClip clip, bool loop, ref float gain, float volume, float pitch, ref double cursor, Span<float> acc)
    {
        var (step, ramp) = VoiceRender.Glide(gain, volume, GainSlew, acc.Length);
        bool more = VoiceRender.Add(clip.Pcm, loop, ref cursor, pitch * clip.SampleRate / _sampleRate, ref gain, step, ramp, acc);
        // Land exactly on the target once the ramp is done, so rounding never leaves a trace of gain behind.
        if (MathF.Abs(volume - gain) <= GainSlew) gain = volume;
        return more;
    }
}
