namespace HarborFerry.Platform.Audio;

/// <summary>
/// Building blocks for the synthesised clips: seeded noise, one-pole and biquad filters, click-free
/// envelopes, a sine table, circular writing for loops (a note's tail wraps to the start, so the loop point
/// has no seam) and a small room reverb. Everything is deterministic.
/// </summary>
static class SynthKit
{
    public const int Rate = SoundSynth.SampleRate;

    const int TableSize = 8192;
    static readonly float[] SineTable = BuildSine();

    static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }

    /// <summary>sin(2π·phase) for a phase in cycles (any value), by table.</summary>
    public static float Sin(double phase)
    {
        double p = phase - Math.Floor(phase);
        double x = p * TableSize;
        int i = (int)x;
        float f = (float)(x - i);
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    /// <summary>A raised-cosine rise from 0 to 1 over <paramref name="length"/> seconds (no corner, no click).</summary>
    public static float Rise(double t, double length) =>
        t <= 0 ? 0f : t >= length ? 1f : (float)(0.5 - 0.5 * Math.Cos(Math.PI * t / length));

    /// <summary>Attack, then exponential decay with time constant <paramref name="decay"/>, faded to exactly 0 at <paramref name="length"/>.</summary>
    public static float Strike(double t, double attack, double decay, double length)
    {
        if (t < 0 || t >= length) return 0f;
        double tail = Math.Min(1, (length - t) / Math.Min(0.05, length * 0.25));
        return (float)(Rise(t, attack) * Math.Exp(-Math.Max(0, t - attack) / decay) * tail);
    }

    /// <summary>Attack, hold, release: a sustained note of <paramref name="length"/> seconds.</summary>
    public static float Swell(double t, double attack, double release, double length)
    {
        if (t < 0 || t >= length) return 0f;
        return Rise(t, attack) * Rise(length - t, release);
    }

    /// <summary>Adds <paramref name="v"/> at <paramref name="i"/>, wrapping around the buffer (loop clips).</summary>
    public static void AddWrapped(Span<float> b, long i, float v)
    {
        if ((ulong)i < (ulong)b.Length) b[(int)i] += v;
        else b[(int)(((i % b.Length) + b.Length) % b.Length)] += v;
    }

    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>Scales the buffer to the given RMS level (dBFS), then keeps its peak at or below <paramref name="peakLimit"/>.</summary>
    public static void NormalizeRms(Span<float> b, double rmsDb, double peakLimit = 0.9)
    {
        double sum = 0, peak = 0;
        foreach (var v in b) { sum += v * (double)v; peak = Math.Max(peak, Math.Abs(v)); }
        if (sum <= 0) return;
        double rms = Math.Sqrt(sum / b.Length);
        double gain = Math.Pow(10, rmsDb / 20) / rms;
        if (peak * gain > peakLimit) gain = peakLimit / peak;
        for (int i = 0; i < b.Length; i++) b[i] = (float)(b[i] * gain);
    }

    /// <summary>Scales the buffer so its peak is <paramref name="peak"/> (one-shots).</summary>
    public static void NormalizePeak(Span<float> b, double peak)
    {
        double max = 0;
        foreach (var v in b) max = Math.Max(max, Math.Abs(v));
        if (max <= 0) return;
        double gain = peak / max;
        for (int i = 0; i < b.Length; i++) b[i] = (float)(b[i] * gain);
    }

    /// <summary>
    /// A small room: four feedback combs into two all-passes, mixed in at <paramref name="wet"/>. With
    /// <paramref name="circular"/> the buffer is fed twice and the second pass kept, so the tail of the end
    /// rings over the start just as it would in an endless loop.
    /// </summary>
    public static void Reverb(Span<float> b, float wet, float roomSeconds = 0.045f, float feedback = 0.78f, bool circular = false)
    {
        int[] combs = [(int)(roomSeconds * Rate), (int)(roomSeconds * 1.13 * Rate), (int)(roomSeconds * 1.29 * Rate), (int)(roomSeconds * 1.41 * Rate)];
        int[] passes = [(int)(0.005 * Rate), (int)(0.0017 * Rate)];
        var combBuf = combs.Select(n => new float[n]).ToArray();
        var combAt = new int[combs.Length];
        var combLp = new float[combs.Length];
        var passBuf = passes.Select(n => new float[n]).ToArray();
        var passAt = new int[passes.Length];
        // In place: each sample is read as dry input before the last round writes it, and never read again.
        int rounds = circular ? 2 : 1;
        for (int round = 0; round < rounds; round++)
        {
            for (int i = 0; i < b.Length; i++)
            {
                float dry = b[i];
                float input = dry * 0.25f, sum = 0;
                for (int c = 0; c < combs.Length; c++)
                {
                    var buf = combBuf[c];
                    float y = buf[combAt[c]];
                    combLp[c] += 0.45f * (y - combLp[c]); // damping: the room is soft, highs die first
                    buf[combAt[c]] = input + combLp[c] * feedback;
                    if (++combAt[c] == buf.Length) combAt[c] = 0;
                    sum += y;
                }
                for (int p = 0; p < passes.Length; p++)
                {
                    var buf = passBuf[p];
                    float d = buf[passAt[p]];
                    float y = -0.5f * sum + d;
                    buf[passAt[p]] = sum + 0.5f * d;
                    if (++passAt[p] == buf.Length) passAt[p] = 0;
                    sum = y;
                }
                if (round == rounds - 1) b[i] = dry + wet * sum;
            }
        }
    }

    /// <summary>xorshift32 white noise in -1..1.</summary>
    public struct Noise(uint seed)
    {
        uint _s = seed == 0 ? 1u : seed;

        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return (_s >> 8) * (2f / 16777216f) - 1f;
        }

        /// <summary>Uniform in 0..1.</summary>
        public float Unit() => (Next() + 1f) * 0.5f;
    }

    /// <summary>A one-pole low-pass; <see cref="High"/> gives the matching high-pass.</summary>
    public struct OnePole(double cutoffHz)
    {
        float _a = (float)(1 - Math.Exp(-2 * Math.PI * cutoffHz / Rate));
        float _y;

        public float Low(float x) => _y += _a * (x - _y);
        public float High(float x) => x - Low(x);
    }

    /// <summary>A band-pass biquad (constant peak gain).</summary>
    public struct BandPass
    {
        float _b0, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

        public BandPass(double hz, double q) => Set(hz, q);

        public void Set(double hz, double q)
        {
            double w = 2 * Math.PI * Math.Clamp(hz, 10, Rate * 0.45) / Rate;
            double alpha = Math.Sin(w) / (2 * q);
            double a0 = 1 + alpha;
            _b0 = (float)(alpha / a0);
            _b2 = (float)(-alpha / a0);
            _a1 = (float)(-2 * Math.Cos(w) / a0);
            _a2 = (float)((1 - alpha) / a0);
        }

        public float Next(float x)
        {
            float y = _b0 * x + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return y;
        }
    }
}
