using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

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
        /// <summary>The name <see cref="Clip"/> was found by: the same string next block needs no look-up.</summary>
        public string? ClipName;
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
    string? _musicName;
    SoundClip? _musicClip;
    float _master = -1;
    bool _unheard;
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Mix(MixState state, Span<short> output)
    {
        if (_acc.Length < output.Length) _acc = new float[output.Length];
        var acc = _acc.AsSpan(0, output.Length);
        acc.Clear();
        if (_master < 0) _master = state.Volume;
        // A muted game stays muted through this block: every voice moves on unheard, none is read.
        _unheard = _master == 0 && state.Volume == 0;
        MixSources(state, acc);
        TakeOneShots(state);
        int waiting = MixOneShots(acc);
        MixMusic(state, acc, waiting);
        if (_unheard)
        {
            output.Clear();
            state.SamplesMixed += output.Length;
            return;
        }
        float target = state.Volume;
        var (masterStep, ramp) = VoiceRender.Glide(_master, target, GainSlew, output.Length);
        // The master moves before each sample of its ramp, then holds where the ramp ended.
        float m = _master + masterStep * ramp;
        Output(acc[..ramp], output[..ramp], _master + masterStep, masterStep, VoiceRender.Width);
        Output(acc[ramp..], output[ramp..], m, 0f, VoiceRender.Width);
        _master = MathF.Abs(target - m) <= GainSlew ? target : m;
        state.SamplesMixed += output.Length;
    }

    /// <summary>output[k] = limited, rounded acc[k] × (m + k·step).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Output(ReadOnlySpan<float> acc, Span<short> output, float m, float step, int width)
    {
        int k = 0, count = Math.Min(acc.Length, output.Length);
        ref float from = ref MemoryMarshal.GetReference(acc);
        ref short to = ref MemoryMarshal.GetReference(output);
        if (width >= 8 && count >= 8)
        {
            for (int start = 0; start < count; start += Chunk)
                Output(ref from, ref to, Math.Max(0, Math.Min(start, count - 8)), Math.Min(count, start + Chunk), m, step, width);
            return;
        }
        for (; k < count; k++)
        {
            float x = Unsafe.Add(ref from, k) * (m + k * step);
            // Nearly every sample sits below the knee: round it here and leave the bend to the rare loud one.
            Unsafe.Add(ref to, k) = x <= Knee && x >= -Knee ? (short)(x + (x >= 0 ? 0.5f : -0.5f)) : Limit(x);
        }
    }

    /// <summary>Samples the vector limiter takes in one go: what it notes of them stays on the stack.</summary>
    const int Chunk = 2048;

    /// <summary>The vector limiter over samples <paramref name="k"/>..<paramref name="end"/> (at least eight, at most <see cref="Chunk"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization), SkipLocalsInit]
    static void Output(ref float from, ref short to, int k, int end, float m, float step, int width)
    {
        // Two passes: every vector rounded as if below the knee, noting those with a sample past it, then those
        // bent and written again. Loud vectors come in no pattern: a branch on each mispredicted often.
        Span<int> loud = stackalloc int[(end - k) / 8 + 2];
        int n = 0;
        var lanes = Vector256.Create(0f, 1, 2, 3, 4, 5, 6, 7);
        var wideLanes = Vector512.Create(0f, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15);
        if (width >= 16)
        {
            for (; k <= end - 16; k += 16)
            {
                var x = Vector512.LoadUnsafe(ref Unsafe.Add(ref from, k)) * (Vector512.Create(m + k * step) + Vector512.Create(step) * wideLanes);
                Rounded(x, ref Unsafe.Add(ref to, k));
                loud[n] = 2 * k + 1;
                n += Vector512.GreaterThanAny(Vector512.Abs(x), Vector512.Create(Knee)) ? 1 : 0;
            }
        }
        for (; k < end; k += 8)
        {
            // An uneven end: the last eight again, the ones already written coming out the same.
            if (k > end - 8) k = end - 8;
            var x = Vector256.LoadUnsafe(ref Unsafe.Add(ref from, k)) * (Vector256.Create(m + k * step) + Vector256.Create(step) * lanes);
            Rounded(x, ref Unsafe.Add(ref to, k));
            loud[n] = 2 * k;
            n += Vector256.GreaterThanAny(Vector256.Abs(x), Vector256.Create(Knee)) ? 1 : 0;
        }
        for (int i = 0; i < n; i++)
        {
            k = loud[i] >> 1;
            if ((loud[i] & 1) != 0)
                Limited(Vector512.LoadUnsafe(ref Unsafe.Add(ref from, k)) * (Vector512.Create(m + k * step) + Vector512.Create(step) * wideLanes), ref Unsafe.Add(ref to, k));
            else
                Limited(Vector256.LoadUnsafe(ref Unsafe.Add(ref from, k)) * (Vector256.Create(m + k * step) + Vector256.Create(step) * lanes), ref Unsafe.Add(ref to, k));
        }
    }

    /// <summary>Eight samples bent (one below the knee is left as it is), rounded and stored.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Limited(Vector256<float> x, ref short to)
    {
        var sign = Vector256.Create(-0f);
        var a = Vector256.AndNot(x, sign);
        Rounded(Bend(a) | (x & sign), ref to);
    }

    /// <summary>Eight samples rounded half away from zero as the scalar loop does, and stored.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Rounded(Vector256<float> y, ref short to)
    {
        var whole = Avx.ConvertToVector256Int32WithTruncation(y + Vector256.ConditionalSelect(Vector256.Create(-0f), y, Vector256.Create(0.5f)));
        Sse2.PackSignedSaturate(whole.GetLower(), whole.GetUpper()).AsInt16().StoreUnsafe(ref to);
    }

    /// <summary>As the eight-sample <see cref="Limited(Vector256{float}, ref short)"/>, sixteen.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Limited(Vector512<float> x, ref short to)
    {
        var sign = Vector512.Create(-0f);
        var a = Vector512.AndNot(x, sign);
        Rounded(Bend(a) | (x & sign), ref to);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Rounded(Vector512<float> y, ref short to)
    {
        var whole = Avx512F.ConvertToVector512Int32WithTruncation(y + Vector512.ConditionalSelect(Vector512.Create(-0f), y, Vector512.Create(0.5f)));
        Avx512F.ConvertToVector256Int16WithSaturation(whole).StoreUnsafe(ref to);
    }

    /// <summary>Linear below the knee, then bent smoothly towards (never reaching) full scale.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static short Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Knee) return (short)(x + (x >= 0 ? 0.5f : -0.5f));
        float bent = Knee + Room * MathF.Tanh((a - Knee) / Room);
        return (short)MathF.Round(MathF.Min(bent, Ceiling) * MathF.Sign(x));
    }

    /// <summary>
    /// <see cref="Limit"/>'s bend for eight magnitudes at once, every lane through the same arithmetic and no
    /// branch: tanh(t) = 1 − 2 / (e^2t + 1), e^2t as 2 to a whole power times 2 to the rest by a polynomial,
    /// good to a few float steps, so the vector and scalar mixes round to the same samples but for a rare one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> Bend(Vector256<float> a)
    {
        var y = Vector256.Min(Vector256.Max(Fma.MultiplySubtract(a, Vector256.Create(TwiceLog2E / Room), Vector256.Create(Knee * TwiceLog2E / Room)), Vector256<float>.Zero), Vector256.Create(MaxPower));
        var n = Avx.RoundToNearestInteger(y);
        var p = Exp2(y - n);
        var power = (Avx.ConvertToVector256Int32(n) + Vector256.Create(127)) << 23;
        var e = p * power.AsSingle();
        var inv = Avx.Reciprocal(e + Vector256<float>.One);
        // One Newton step takes the estimate's 12 bits to nearly all of a float's.
        inv *= Fma.MultiplyAddNegated(e + Vector256<float>.One, inv, Vector256.Create(2f));
        var bent = Vector256.Min(Fma.MultiplyAdd(Fma.MultiplyAddNegated(inv, Vector256.Create(2f), Vector256<float>.One), Vector256.Create(Room), Vector256.Create(Knee)), Vector256.Create(Ceiling));
        return Vector256.ConditionalSelect(Vector256.LessThanOrEqual(a, Vector256.Create(Knee)), a, bent);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector512<float> Bend(Vector512<float> a)
    {
        var y = Vector512.Min(Vector512.Max(Avx512F.FusedMultiplySubtract(a, Vector512.Create(TwiceLog2E / Room), Vector512.Create(Knee * TwiceLog2E / Room)), Vector512<float>.Zero), Vector512.Create(MaxPower));
        var n = Avx512F.RoundScale(y, 0);
        var e = Avx512F.Scale(Exp2(y - n), n);
        var d = e + Vector512<float>.One;
        var inv = Avx512F.Reciprocal14(d);
        inv *= Avx512F.FusedMultiplyAddNegated(d, inv, Vector512.Create(2f));
        var bent = Vector512.Min(Avx512F.FusedMultiplyAdd(Avx512F.FusedMultiplyAddNegated(inv, Vector512.Create(2f), Vector512<float>.One), Vector512.Create(Room), Vector512.Create(Knee)), Vector512.Create(Ceiling));
        return Vector512.ConditionalSelect(Vector512.LessThanOrEqual(a, Vector512.Create(Knee)), a, bent);
    }

    const float Room = Ceiling - Knee;
    const float TwiceLog2E = 2.88539008f;
    /// <summary>2t·log2 e past which tanh(t) is 1 to a float.</summary>
    const float MaxPower = 26f;

    // 2^r's polynomial, highest power first; both widths use the same
    const float E6 = 1.535336188319500e-4f, E5 = 1.339887440266574e-3f, E4 = 9.618437357674640e-3f,
        E3 = 5.550332471162809e-2f, E2 = 2.402264791363012e-1f, E1 = 6.931472028550421e-1f;

    /// <summary>2^r for r in [-0.5, 0.5], to about two float steps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> Exp2(Vector256<float> r)
    {
        var p = Fma.MultiplyAdd(r, Vector256.Create(E6), Vector256.Create(E5));
        p = Fma.MultiplyAdd(p, r, Vector256.Create(E4));
        p = Fma.MultiplyAdd(p, r, Vector256.Create(E3));
        p = Fma.MultiplyAdd(p, r, Vector256.Create(E2));
        p = Fma.MultiplyAdd(p, r, Vector256.Create(E1));
        return Fma.MultiplyAdd(p, r, Vector256<float>.One);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector512<float> Exp2(Vector512<float> r)
    {
        var p = Avx512F.FusedMultiplyAdd(r, Vector512.Create(E6), Vector512.Create(E5));
        p = Avx512F.FusedMultiplyAdd(p, r, Vector512.Create(E4));
        p = Avx512F.FusedMultiplyAdd(p, r, Vector512.Create(E3));
        p = Avx512F.FusedMultiplyAdd(p, r, Vector512.Create(E2));
        p = Avx512F.FusedMultiplyAdd(p, r, Vector512.Create(E1));
        return Avx512F.FusedMultiplyAdd(p, r, Vector512<float>.One);
    }

    void MixSources(MixState state, Span<float> acc)
    {
        for (int i = 0; i < _voices.Count; i++) _voices[i].Seen = false;
        var sources = state.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            var v = Find(s.Key);
            var clip = v != null && ReferenceEquals(v.ClipName, s.Clip) ? v.Clip : Clip(s.Clip);
            if (clip == null) continue;
            v ??= NewVoice(s);
            v.Seen = true;
            if (v.PlayCount != s.PlayCount) { v.PlayCount = s.PlayCount; v.Cursor = 0; v.Finished = false; }
            if (v.Finished) continue;
            v.Clip = clip;
            v.ClipName = s.Clip;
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
            v.ClipName = null;
            _spare.Push(v);
            _voices.RemoveAt(i);
        }
    }

    Voice? Find(object key)
    {
        for (int i = 0; i < _voices.Count; i++) if (_voices[i].Source == key) return _voices[i];
        return null;
    }

    Voice NewVoice(in SourceState s)
    {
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

    /// <summary>Mixes the one-shots but one that plays through, if one is left over; returns its index or -1.</summary>
    int MixOneShots(Span<float> acc)
    {
        // A one-shot that plays through the whole block as recorded waits for another such, and the two share
        // one pass over the block; one left over may share the music's.
        int waiting = -1;
        for (int i = _oneShotCount - 1; i >= 0; i--)
        {
            ref var o = ref _oneShots[i];
            if (PlaysThrough(o, acc.Length))
            {
                if (waiting < 0) { waiting = i; continue; }
                ref var w = ref _oneShots[waiting];
                VoiceRender.AddTwo(w.Clip.Pcm, (int)w.Cursor, w.Volume, o.Clip.Pcm, (int)o.Cursor, o.Volume, acc, VoiceRender.Width);
                w.Cursor += acc.Length;
                o.Cursor += acc.Length;
                waiting = -1;
                continue;
            }
            // One-shots rise from silence by themselves; their gain is fixed.
            float gain = o.Volume;
            if (Render(o.Clip, false, ref gain, o.Volume, o.Pitch, ref o.Cursor, acc)) continue;
            if (waiting == _oneShotCount - 1) waiting = i;
            _oneShots[i] = _oneShots[--_oneShotCount];
            _oneShots[_oneShotCount] = default;
        }
        return waiting;
    }

    void MixWaiting(int waiting, Span<float> acc)
    {
        if (waiting < 0) return;
        ref var w = ref _oneShots[waiting];
        float gain = w.Volume;
        Render(w.Clip, false, ref gain, w.Volume, w.Pitch, ref w.Cursor, acc);
    }

    /// <summary>Heard, as recorded, from a whole sample, and not reaching its last sample within the block.</summary>
    bool PlaysThrough(in OneShotVoice o, int samples) =>
        !_unheard && o.Volume != 0 && o.Pitch == 1f && o.Clip.SampleRate == _sampleRate
        && o.Cursor == Math.Floor(o.Cursor) && o.Cursor + samples < o.Clip.SampleCount - 1;

    void MixMusic(MixState state, Span<float> acc, int waiting)
    {
        var wanted = state.Music.Length == 0 ? null
            : ReferenceEquals(state.Music, _musicName) ? _musicClip : Clip(state.Music);
        if (wanted != null) { _musicName = state.Music; _musicClip = wanted; }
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
            var clip = _music.Clip;
            if (waiting >= 0 && to == _music.Gain && to != 0 && !_unheard && clip.SampleRate == _sampleRate
                && _music.Cursor == Math.Floor(_music.Cursor) && _music.Cursor + acc.Length < clip.SampleCount - 1)
            {
                // Held and played through as recorded: it shares the left-over one-shot's pass.
                ref var w = ref _oneShots[waiting];
                VoiceRender.AddTwo(w.Clip.Pcm, (int)w.Cursor, w.Volume, clip.Pcm, (int)_music.Cursor, to, acc, VoiceRender.Width);
                w.Cursor += acc.Length;
                _music.Cursor += acc.Length;
                return;
            }
            RenderFade(clip, ref _music.Gain, to, ref _music.Cursor, acc);
        }
        MixWaiting(waiting, acc);
    }

    void RenderFade(SoundClip clip, ref float gain, float to, ref double cursor, Span<float> acc)
    {
        // A whole block's fade is linear, so long fades stay smooth whatever the block size.
        float step = (to - gain) / acc.Length;
        VoiceRender.Add(clip.Pcm, clip.SampleCount, true, ref cursor, (double)clip.SampleRate / _sampleRate, ref gain, step, acc.Length, acc, _unheard);
        gain = to;
    }

    /// <summary>Adds the clip from <paramref name="cursor"/> into <paramref name="acc"/>, gliding
    /// <paramref name="gain"/> towards <paramref name="volume"/>; false once a one-shot has ended.</summary>
    bool Render(SoundClip clip, bool loop, ref float gain, float volume, float pitch, ref double cursor, Span<float> acc)
    {
        var (step, ramp) = VoiceRender.Glide(gain, volume, GainSlew, acc.Length);
        bool more = VoiceRender.Add(clip.Pcm, clip.SampleCount, loop, ref cursor, pitch * clip.SampleRate / _sampleRate, ref gain, step, ramp, acc, _unheard);
        // Land exactly on the target once the ramp is done, so rounding never leaves a trace of gain behind.
        if (MathF.Abs(volume - gain) <= GainSlew) gain = volume;
        return more;
    }
}
