using static HarborFerry.Platform.Audio.SynthKit;

namespace HarborFerry.Platform.Audio;

/// <summary>
/// The two music loops, written as a score and played by small additive instruments. Every note is written
/// round the loop (a tail past the end sounds at the start) and the reverb runs round it too, so the loop
/// point is inaudible. The menu tune is 24 bars in D major (verse, bridge, verse with a cadence back home);
/// the harbour loop is the verse's chords, slowed, with a few bell notes.
/// </summary>
static class MusicSynth
{
    public const double MenuBeat = 0.75;   // 80 beats a minute
    public const int MenuBars = 24;
    public const double HarbourBeat = 1.5;
    public const int HarbourBars = 8;

    enum Chord { I, ii, iii, IV, V, vi }

    static readonly Chord[] MenuChords =
    [
        Chord.I, Chord.vi, Chord.IV, Chord.V, Chord.I, Chord.vi, Chord.ii, Chord.V,
        Chord.IV, Chord.V, Chord.iii, Chord.vi, Chord.IV, Chord.V, Chord.I, Chord.I,
        Chord.I, Chord.vi, Chord.IV, Chord.V, Chord.I, Chord.IV, Chord.V, Chord.I,
    ];

    static readonly Chord[] HarbourChords = [Chord.I, Chord.vi, Chord.IV, Chord.V, Chord.I, Chord.vi, Chord.ii, Chord.V];

    // Melody of the menu tune: (beat, beats, MIDI note).
    static readonly (double At, double Len, int Note)[] Melody =
    [
        (0, 1.5, 78), (1.5, 0.5, 81), (2, 1, 83), (3, 1, 81),
        (4, 2, 78), (6, 1, 74), (7, 1, 76),
        (8, 1.5, 74), (9.5, 0.5, 76), (10, 1, 78), (11, 1, 83),
        (12, 3, 81),
        (16, 1.5, 78), (17.5, 0.5, 81), (18, 1, 86), (19, 1, 83),
        (20, 2, 81), (22, 1, 78), (23, 1, 76),
        (24, 1.5, 76), (25.5, 0.5, 78), (26, 1, 79), (27, 1, 76),
        (28, 2, 76), (30, 2, 73),
        // bridge
        (32, 2, 83), (34, 1, 86), (35, 1, 83),
        (36, 2, 85), (38, 2, 81),
        (40, 1.5, 81), (41.5, 0.5, 78), (42, 2, 85),
        (44, 3, 83),
        (48, 1.5, 86), (49.5, 0.5, 83), (50, 1, 79), (51, 1, 83),
        (52, 1.5, 81), (53.5, 0.5, 85), (54, 2, 88),
        (56, 2, 86), (58, 1, 81), (59, 1, 78),
        (60, 4, 81),
        // verse again, closing on the tonic
        (64, 1.5, 78), (65.5, 0.5, 81), (66, 1, 83), (67, 1, 81),
        (68, 2, 78), (70, 1, 74), (71, 1, 76),
        (72, 1.5, 74), (73.5, 0.5, 76), (74, 1, 78), (75, 1, 83),
        (76, 3, 81),
        (80, 1.5, 78), (81.5, 0.5, 81), (82, 1, 86), (83, 1, 83),
        (84, 2, 83), (86, 1, 81), (87, 1, 78),
        (88, 1.5, 76), (89.5, 0.5, 78), (90, 1, 76), (91, 1, 73),
        (92, 4, 74),
    ];

    static int Root(Chord c) => c switch
    {
        Chord.I => 50, Chord.ii => 52, Chord.iii => 54, Chord.IV => 55, Chord.V => 57, _ => 59,
    };

    static int[] Triad(Chord c)
    {
        int r = Root(c);
        bool minor = c is Chord.ii or Chord.iii or Chord.vi;
        return [r, r + (minor ? 3 : 4), r + 7];
    }

    /// <summary>The triad's tones moved into one octave from <paramref name="low"/>, lowest first.</summary>
    static int[] Voiced(Chord c, int low)
    {
        var t = Triad(c).Select(n => low + ((n - low) % 12 + 12) % 12).ToArray();
        Array.Sort(t);
        return t;
    }

    public static void Menu(Span<float> b)
    {
        double bar = 4 * MenuBeat;
        for (int k = 0; k < MenuBars; k++)
        {
            var chord = MenuChords[k];
            double start = k * bar;
            bool bridge = k is >= 8 and < 16;
            foreach (var n in Voiced(chord, 59)) Pad(b, start, bar + 0.4, n, 0.05);
            // bass: root, a pickup, the fifth, the root again
            int bass = 38 + ((Root(chord) - 38) % 12 + 12) % 12;
            Pluck(b, start, 1.6, bass, 0.55, 0.7, 4);
            Pluck(b, start + 1.5 * MenuBeat, 0.6, bass, 0.3, 0.4, 4);
            Pluck(b, start + 2 * MenuBeat, 1.0, bass + 7, 0.4, 0.5, 4);
            Pluck(b, start + 3 * MenuBeat, 1.0, bass, 0.35, 0.5, 4);
            var arp = Voiced(chord, 66);
            int[] pattern = bridge ? [0, 2, 1, 2] : [0, 2, 1, 2, 3, 2, 1, 2];
            double step = bar / pattern.Length;
            for (int s = 0; s < pattern.Length; s++)
            {
                int note = pattern[s] < 3 ? arp[pattern[s]] : arp[0] + 12;
                double vel = s == 0 ? 0.2 : s % 2 == 0 ? 0.15 : 0.12;
                Pluck(b, start + s * step + Humanise(k, s), 1.0, note, vel, 0.35, 4);
            }
            if (k >= 8) Shaker(b, start, bar, (uint)(k * 977 + 13));
        }
        foreach (var (at, len, note) in Melody) Keys(b, at * MenuBeat + Humanise(note, (int)(at * 2)), len * MenuBeat, note, 0.22);
        Reverb(b, 0.35f, 0.05f, 0.8f, circular: true);
        NormalizeRms(b, -20);
    }

    public static void Harbour(Span<float> b)
    {
        double bar = 4 * HarbourBeat;
        var rng = new Noise(0x4A2Bu);
        for (int k = 0; k < HarbourBars; k++)
        {
            var chord = HarbourChords[k];
            double start = k * bar;
            foreach (var n in Voiced(chord, 57)) Pad(b, start, bar + 1.5, n, 0.07);
            int bass = 38 + ((Root(chord) - 38) % 12 + 12) % 12;
            Pluck(b, start, 3.5, bass, 0.4, 1.2, 3);
            var tones = Voiced(chord, 74);
            for (int s = 0; s < 3; s++)
            {
                double at = start + HarbourBeat * (s * 1.3 + rng.Unit() * 0.6);
                Bell(b, at, tones[(int)(rng.Unit() * 2.99)], 0.08);
            }
        }
        Reverb(b, 0.5f, 0.07f, 0.84f, circular: true);
        NormalizeRms(b, -20);
    }

    // A few milliseconds of spread so the parts breathe.
    static double Humanise(int a, int b) => ((a * 7919 + b * 104729) % 1000) / 1000.0 * 0.012 - 0.006;

    /// <summary>A soft string-like pad: three partials, each doubled a few cents apart.</summary>
    static void Pad(Span<float> b, double start, double length, int note, double gain)
    {
        double f = Midi(note);
        long from = (long)(start * Rate);
        int count = (int)(length * Rate);
        double up = f * 1.0017 / Rate, down = f * 0.9983 / Rate, third = 3 * f / Rate;
        for (int i = 0; i < count; i++)
        {
            double env = Swell((double)i / Rate, 0.8, 1.2, length);
            if (env <= 0) continue;
            double v = Sin(up * i) + Sin(down * i + 0.3) + 0.3 * (Sin(2 * up * i) + Sin(2 * down * i)) + 0.1 * Sin(third * i);
            AddWrapped(b, from + i, (float)(gain * env * v));
        }
    }

    /// <summary>A plucked string: harmonics that fade faster the higher they are.</summary>
    static void Pluck(Span<float> b, double start, double length, int note, double gain, double decay, int partials)
    {
        double f = Midi(note);
        long from = (long)(start * Rate);
        int count = (int)(length * Rate);
        int attack = (int)(0.003 * Rate), fade = Math.Min(count / 4, (int)(0.05 * Rate));
        for (int n = 1; n <= partials; n++)
        {
            // Each partial's decay as a running product: one multiply a sample instead of an exponential.
            double level = gain / Math.Pow(n, 1.5), fall = Math.Exp(-n / (decay * Rate)), step = f * n / Rate;
            for (int i = 0; i < count; i++, level *= fall)
            {
                double shape = i < attack ? Rise(i, attack) : i > count - fade ? Rise(count - i, fade) : 1;
                AddWrapped(b, from + i, (float)(level * shape * Sin(step * i)));
            }
        }
    }

    /// <summary>A mellow electric-piano voice for the tune: a sine bent by its own octave as the note fades.</summary>
    static void Keys(Span<float> b, double start, double length, int note, double gain)
    {
        double f = Midi(note);
        long from = (long)(start * Rate);
        double ring = length + 0.6;
        int count = (int)(ring * Rate), held = (int)(length * Rate);
        double body = 1, bodyFall = Math.Exp(-1 / (1.1 * Rate));
        double bend = 1, bendFall = Math.Exp(-1 / (0.3 * Rate));
        double bell = 1, bellFall = Math.Exp(-1 / (0.2 * Rate));
        double release = 1, releaseFall = Math.Exp(-1 / (0.15 * Rate));
        double step = f / Rate;
        for (int i = 0; i < count; i++)
        {
            double env = Rise(i, 0.008 * Rate) * body * Rise(count - i, 0.5 * Rate) * release;
            double index = 0.9 * bend + 0.15;
            double v = Sin(step * i + index * Sin(step * i) / (2 * Math.PI)) + 0.12 * Sin(4 * step * i) * bell;
            AddWrapped(b, from + i, (float)(gain * env * v));
            body *= bodyFall; bend *= bendFall; bell *= bellFall;
            if (i >= held) release *= releaseFall;
        }
    }

    static void Bell(Span<float> b, double start, int note, double gain)
    {
        double f = Midi(note);
        long from = (long)(start * Rate);
        int count = (int)(3.0 * Rate), attack = (int)(0.004 * Rate), fade = (int)(0.05 * Rate);
        double[] ratios = [1, 2.76, 5.4];
        for (int p = 0; p < ratios.Length; p++)
        {
            double level = gain / (p + 1), fall = Math.Exp(-(p + 1) / (1.4 * Rate)), step = f * ratios[p] / Rate;
            for (int i = 0; i < count; i++, level *= fall)
            {
                double shape = i < attack ? Rise(i, attack) : i > count - fade ? Rise(count - i, fade) : 1;
                AddWrapped(b, from + i, (float)(level * shape * Sin(step * i)));
            }
        }
    }

    /// <summary>A quiet shaker on the off-beat eighths.</summary>
    static void Shaker(Span<float> b, double start, double bar, uint seed)
    {
        var rng = new Noise(seed);
        var hp = new OnePole(5000);
        int len = (int)(0.06 * Rate);
        for (int s = 0; s < 8; s++)
        {
            double gain = s % 2 == 1 ? 0.2 : 0.1;
            long from = (long)((start + s * bar / 8) * Rate);
            for (int i = 0; i < len; i++)
                AddWrapped(b, from + i, (float)(gain * Strike((double)i / Rate, 0.004, 0.018, 0.06) * hp.High(rng.Next())));
        }
    }
}
