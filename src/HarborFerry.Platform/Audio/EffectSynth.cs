using static HarborFerry.Platform.Audio.SynthKit;

namespace HarborFerry.Platform.Audio;

/// <summary>
/// The boat, water and interface sounds. Loops are built from periodic material (whole cycles, events written
/// with wrap-around, filters run twice round the buffer) so their ends meet their starts; one-shots rise from
/// and fall to silence.
/// </summary>
static class EffectSynth
{
    // Firing pulses of a slow marine diesel: 40 a second at pitch 1. Every other pulse is a little stronger
    // (the uneven cylinder gives the burble its lope) and each is nudged a fraction of a millisecond.
    public static void Engine(Span<float> b, bool load)
    {
        const int pulses = 40;
        var rng = new Noise(load ? 0xE1A1u : 0xE1D1u);
        double[] modes = load ? [95, 320, 680] : [95, 210];
        double[] decays = load ? [0.025, 0.012, 0.006] : [0.018, 0.009];
        double[] gains = load ? [1.0, 0.7, 0.35] : [1.0, 0.45];
        int span = Rate / 10;
        for (int k = 0; k < pulses; k++)
        {
            double start = (double)k / pulses + rng.Next() * 0.0004;
            double amp = 1 + (k % 2 == 0 ? 0.18 : -0.18) + 0.1 * rng.Next();
            long at = (long)(start * Rate);
            var lp = new OnePole(load ? 3000 : 1200);
            for (int i = 0; i < span; i++)
            {
                double t = (double)i / Rate;
                double v = 0;
                for (int m = 0; m < modes.Length; m++)
                    v += gains[m] * Strike(t, 0.0015, decays[m], 0.1) * Sin(modes[m] * t);
                v += (load ? 0.5 : 0.25) * Strike(t, 0.001, load ? 0.010 : 0.006, 0.1) * lp.Low(rng.Next());
                AddWrapped(b, at + i, (float)(amp * v));
            }
        }
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / Rate;
            b[i] += (float)(0.12 * Sin(40 * t) + 0.06 * Sin(20 * t + 0.3)); // the block's own hum under the pulses
        }
        NormalizeRms(b, -16);
    }

    // Reverse gear: a whine from the gearbox over a softer rumble.
    public static void Gear(Span<float> b)
    {
        using var noise = PeriodicNoise(b.Length, 0x6EA2u);
        var lp = new OnePole(300);
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < b.Length; i++)
            {
                double t = (double)i / Rate;
                double wobble = 1 + 0.25 * Sin(2 * t);
                float rumble = lp.Low(noise[i]);
                if (pass == 1) b[i] = (float)(wobble * (0.5 * Sin(560 * t) + 0.18 * Sin(1120 * t + 0.4)) + 1.8 * rumble);
            }
        NormalizeRms(b, -20);
    }

    // Lapping water: a low wash that swells, with the odd slap against the hull.
    public static void Water(Span<float> b)
    {
        var rng = new Noise(0x5EA5EAu);
        using var noise = PeriodicNoise(b.Length, 0x5EA5EAu);
        var lp = new OnePole(450);
        var lp2 = new OnePole(900);
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < b.Length; i++)
            {
                float v = lp2.Low(lp.Low(noise[i]));
                double t = (double)i / Rate;
                double swell = 0.6 + 0.25 * Sin(0.5 * t) + 0.15 * Sin(0.75 * t + 0.2) + 0.1 * Sin(1.25 * t + 0.7);
                if (pass == 1) b[i] = (float)(3.0 * v * swell);
            }
        int slaps = (int)(3 * b.Length / (double)Rate);
        for (int k = 0; k < slaps; k++)
        {
            long at = (long)(rng.Unit() * b.Length);
            double hz = 350 + 350 * rng.Unit(), plop = 140 + 80 * rng.Unit(), amp = 0.5 + 0.5 * rng.Unit();
            var bp = new BandPass(hz, 1.5);
            int len = Rate / 6;
            for (int i = 0; i < len; i++)
            {
                double t = (double)i / Rate;
                double v = 2.2 * Strike(t, 0.004, 0.06, len / (double)Rate) * bp.Next(rng.Next())
                         + 0.35 * Strike(t, 0.003, 0.04, len / (double)Rate) * Sin(plop * t);
                AddWrapped(b, at + i, (float)(amp * v));
            }
        }
        NormalizeRms(b, -20);
    }

    // Wake hiss: bright noise with a slow breathing.
    public static void Wake(Span<float> b)
    {
        using var noise = PeriodicNoise(b.Length, 0xA4E5u);
        var hp = new OnePole(1500);
        var lp = new OnePole(5000);
        var lp2 = new OnePole(7000);
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < b.Length; i++)
            {
                double t = (double)i / Rate;
                float v = lp2.Low(lp.Low(hp.High(noise[i])));
                double breathe = 1 + 0.25 * Sin(2.0 / 3.0 * t) + 0.1 * Sin(t * 7.0 / 3.0 + 0.5);
                if (pass == 1) b[i] = (float)(v * breathe);
            }
        NormalizeRms(b, -20);
    }

    // Hull grinding along stone: two noise bands broken into grains, over a low rumble.
    public static void Scrape(Span<float> b)
    {
        var rng = new Noise(0x5C2Au);
        using var noise = PeriodicNoise(b.Length, 0x5C2Au);
        using var grains = new SampleScratch(b.Length);
        int count = 30 * b.Length / Rate;
        for (int k = 0; k < count; k++)
        {
            long at = (long)(rng.Unit() * b.Length);
            float amp = 0.4f + 0.6f * rng.Unit();
            for (int i = 0; i < Rate / 20; i++) AddWrapped(grains.Span, at + i, amp * Strike((double)i / Rate, 0.002, 0.015, 0.05));
        }
        var low = new BandPass(900, 2);
        var high = new BandPass(2300, 4);
        var rumble = new OnePole(120);
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < b.Length; i++)
            {
                float n = noise[i];
                float v = (0.3f + grains[i]) * (1.4f * low.Next(n) + 0.8f * high.Next(n)) + 2.5f * rumble.Low(n);
                if (pass == 1) b[i] = v;
            }
        NormalizeRms(b, -18);
    }

    // A wave thrown up by a hard turn: a bright burst falling in pitch, then bubbles rising as it settles.
    public static void Splash(Span<float> b)
    {
        var rng = new Noise(0x5B1A5u);
        var bp = new BandPass(2500, 0.9);
        double length = b.Length / (double)Rate;
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / Rate;
            bp.Set(2500 * Math.Exp(-t * 2.2) + 500, 0.9);
            b[i] = (float)(Strike(t, 0.006, 0.18, length) * bp.Next(rng.Next()));
        }
        for (int k = 0; k < 14; k++)
        {
            double at = 0.08 + 0.6 * rng.Unit(), hz = 900 + 1400 * rng.Unit(), amp = 0.08 + 0.1 * rng.Unit(), phase = 0;
            int from = (int)(at * Rate), len = (int)(0.03 * Rate);
            for (int i = 0; i < len && from + i < b.Length; i++)
            {
                double t = (double)i / Rate;
                phase += hz * (1 + 4 * t) / Rate;
                b[from + i] += (float)(amp * Strike(t, 0.002, 0.008, 0.03) * Sin(phase));
            }
        }
        NormalizePeak(b, 0.8);
    }

    // The hull meeting a quay: a falling low thump, a wooden knock and a short crunch.
    public static void Thud(Span<float> b)
    {
        var rng = new Noise(0x7D0Du);
        var lp = new OnePole(800);
        double length = b.Length / (double)Rate, phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / Rate;
            phase += (45 + 25 * Math.Exp(-t / 0.06)) / Rate;
            double v = Strike(t, 0.002, 0.12, length) * Sin(phase)
                     + 0.45 * Strike(t, 0.001, 0.04, length) * Sin(180 * t)
                     + 0.6 * Strike(t, 0.0005, 0.02, length) * lp.Low(rng.Next());
            b[i] = (float)v;
        }
        NormalizePeak(b, 0.9);
    }

    // Two horn tones a major third apart, with the blat of the first moment and the echo off the town.
    public static void Horn(Span<float> b)
    {
        double[] roots = [110, 138.6];
        const double sound = 1.9;
        using var dry = new SampleScratch(b.Length);
        for (int r = 0; r < roots.Length; r++)
        {
            double f0 = roots[r], phase = 0;
            for (int i = 0; i < (int)(sound * Rate); i++)
            {
                double t = (double)i / Rate;
                double f = f0 * (1 - 0.03 * Math.Exp(-t / 0.08)) * (1 + 0.002 * Sin(5 * t));
                phase += f / Rate;
                double v = 0;
                for (int n = 1; n <= 24; n++)
                {
                    double fn = f * n;
                    if (fn > 8000) break;
                    double formant = 1 + 1.5 * Math.Exp(-Math.Pow((fn - 550) / 250, 2));
                    v += formant / Math.Pow(n, 1.1) * Sin(phase * n);
                }
                dry[i] += (float)(v * Swell(t, 0.12, 0.5, sound));
            }
        }
        for (int i = 0; i < b.Length; i++)
        {
            b[i] = dry[i];
            int e1 = i - (int)(0.33 * Rate), e2 = i - (int)(0.71 * Rate);
            if (e1 >= 0) b[i] += 0.25f * dry[e1];
            if (e2 >= 0) b[i] += 0.12f * dry[e2];
        }
        Reverb(b, 0.35f, 0.06f, 0.8f);
        FadeTail(b, 0.3);
        NormalizePeak(b, 0.85);
    }

    // A shoe on the gangway's boards.
    public static void Step(Span<float> b)
    {
        var rng = new Noise(0x57E9u);
        var lp = new OnePole(2500);
        double length = b.Length / (double)Rate;
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / Rate;
            b[i] = (float)(Strike(t, 0.002, 0.025, length) * Sin(110 * t)
                         + 0.6 * Strike(t, 0.002, 0.03, length) * Sin(260 * t + 0.3)
                         + 0.5 * Strike(t, 0.001, 0.008, length) * lp.Low(rng.Next()));
        }
        NormalizePeak(b, 0.8);
    }

    // A woodblock tick for the last seconds of the countdown.
    public static void Tick(Span<float> b)
    {
        var rng = new Noise(0x71C4u);
        double length = b.Length / (double)Rate;
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / Rate;
            b[i] = (float)(Strike(t, 0.0008, 0.022, length) * Sin(1150 * t)
                         + 0.4 * Strike(t, 0.0005, 0.010, length) * Sin(2780 * t)
                         + 0.15 * Strike(t, 0.0003, 0.002, length) * rng.Next());
        }
        NormalizePeak(b, 0.8);
    }

    /// <summary>A soft mallet note (struck bar: the fundamental and its fourth partial).</summary>
    public static void Mallet(Span<float> b, double start, double hz, double gain, double decay)
    {
        double length = b.Length / (double)Rate - start;
        for (int i = (int)(start * Rate); i < b.Length; i++)
        {
            double t = i / (double)Rate - start;
            b[i] += (float)(gain * (Strike(t, 0.002, decay, length) * Sin(hz * t)
                                  + 0.25 * Strike(t, 0.001, decay * 0.3, length) * Sin(hz * 4 * t)));
        }
    }

    public static void UiHover(Span<float> b) { Mallet(b, 0, 1320, 1, 0.025); NormalizePeak(b, 0.45); }

    public static void UiClick(Span<float> b) { Mallet(b, 0, 784, 1, 0.05); Mallet(b, 0, 1568, 0.3, 0.03); NormalizePeak(b, 0.7); }

    public static void UiBack(Span<float> b) { Mallet(b, 0, 659, 1, 0.045); Mallet(b, 0.07, 523, 1, 0.06); NormalizePeak(b, 0.65); }

    public static void UiSlider(Span<float> b) { Mallet(b, 0, 2200, 1, 0.006); NormalizePeak(b, 0.35); }

    // Two dull, slightly clashing thunks: "not yet".
    public static void UiLocked(Span<float> b)
    {
        double length = b.Length / (double)Rate;
        foreach (var (start, hz) in new[] { (0.0, 196.0), (0.11, 185.0) })
            for (int i = (int)(start * Rate); i < b.Length; i++)
            {
                double t = i / (double)Rate - start;
                double env = Strike(t, 0.002, 0.05, length - start);
                b[i] += (float)(env * (Sin(hz * t) + Sin(3 * hz * t) / 3 + Sin(5 * hz * t) / 5));
            }
        NormalizePeak(b, 0.6);
    }

    /// <summary>White noise to run through filters twice round a loop (the same values both times).</summary>
    static SampleScratch PeriodicNoise(int length, uint seed)
    {
        var rng = new Noise(seed ^ 0x9E3779B9u);
        var n = new SampleScratch(length);
        for (int i = 0; i < n.Length; i++) n[i] = rng.Next();
        return n;
    }

    /// <summary>Fades the last <paramref name="seconds"/> to exact silence.</summary>
    public static void FadeTail(Span<float> b, double seconds)
    {
        int n = Math.Min(b.Length, (int)(seconds * Rate));
        for (int i = 0; i < n; i++) b[b.Length - 1 - i] *= Rise(i, n);
    }
}
