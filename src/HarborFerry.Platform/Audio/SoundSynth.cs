using System.Collections.Concurrent;

namespace HarborFerry.Platform.Audio;

/// <summary>
/// The game's sounds, synthesised in code: deterministic, made once per clip and cached.
/// "engine" (hum, loop), "water" (lapping noise, loop), "music" (a gentle 8-second tune, loop),
/// "click", "splash" and "reward" (one-shots).
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    static readonly ConcurrentDictionary<string, SoundClip> Cache = new(StringComparer.Ordinal);

    static readonly string[] Names = ["engine", "water", "music", "click", "splash", "reward"];

    public static IReadOnlyList<string> ClipNames => Names;

    public static bool IsKnown(string? name) => name != null && Array.IndexOf(Names, name) >= 0;

    /// <summary>The clip of that name, or null for an unknown name.</summary>
    public static SoundClip? Get(string? name) => IsKnown(name) ? Cache.GetOrAdd(name!, Generate) : null;

    /// <summary>Length in seconds of a known clip; 0 for an unknown one.</summary>
    public static float Duration(string? name) => name switch
    {
        "engine" => 1f,
        "water" => 2f,
        "music" => 8f,
        "click" => 0.04f,
        "splash" => 0.6f,
        "reward" => 0.9f,
        _ => 0f,
    };

    /// <summary>Builds a clip afresh (uncached); the name must be known.</summary>
    internal static SoundClip Generate(string name)
    {
        var buffer = new float[(int)(Duration(name) * SampleRate)];
        bool loop = true;
        switch (name)
        {
            case "engine": Engine(buffer); break;
            case "water": Water(buffer); break;
            case "music": Music(buffer); break;
            case "click": Click(buffer); loop = false; break;
            case "splash": Splash(buffer); loop = false; break;
            case "reward": Reward(buffer); loop = false; break;
        }
        return new SoundClip(name, SampleRate, ToPcm(buffer), loop);
    }

    // Whole-hertz partials over exactly one second: every one completes its cycles, so the loop is seamless.
    static void Engine(float[] b)
    {
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / SampleRate;
            double throb = 0.75 + 0.25 * Math.Sin(2 * Math.PI * 8 * t);
            double v = 0.55 * Math.Sin(2 * Math.PI * 55 * t) + 0.3 * Math.Sin(2 * Math.PI * 110 * t + 0.5)
                     + 0.15 * Math.Sin(2 * Math.PI * 165 * t + 1.1) + 0.08 * Math.Sin(2 * Math.PI * 275 * t);
            b[i] = (float)(0.45 * throb * v);
        }
    }

    // Low-passed noise with a slow swell; the tail is cross-faded into the head so the loop has no seam.
    static void Water(float[] b)
    {
        int fade = SampleRate / 4;
        var raw = new float[b.Length + fade];
        var rng = new Noise(0x5EA5EA);
        float lp = 0, lp2 = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            lp += 0.06f * (rng.Next() - lp);
            lp2 += 0.3f * (lp - lp2);
            double t = (double)i / SampleRate;
            raw[i] = (float)(lp2 * 2.2 * (0.7 + 0.3 * Math.Sin(2 * Math.PI * 0.5 * t)));
        }
        for (int i = 0; i < b.Length; i++) b[i] = raw[i];
        for (int i = 0; i < fade; i++)
        {
            float w = (float)i / fade;
            b[i] = raw[i] * MathF.Sqrt(w) + raw[b.Length + i] * MathF.Sqrt(1 - w);
        }
    }

    // Sixteen half-second steps over a pentatonic scale, each note decaying to silence before the next.
    static void Music(float[] b)
    {
        int[] melody = [0, 2, 4, 7, 9, 7, 4, 2, 0, 4, 7, 9, 12, 9, 7, 4];
        int[] bass = [0, 0, 5, 5, 7, 7, 5, 5];
        int step = SampleRate / 2;
        for (int n = 0; n < melody.Length; n++)
        {
            AddNote(b, n * step, step, 261.63 * Math.Pow(2, melody[n] / 12.0), 0.35);
            if (n % 2 == 0) AddNote(b, n * step, 2 * step, 65.41 * Math.Pow(2, bass[n / 2] / 12.0), 0.3);
        }
    }

    static void AddNote(float[] b, int start, int length, double freq, double gain)
    {
        for (int i = 0; i < length && start + i < b.Length; i++)
        {
            double t = (double)i / SampleRate;
            double env = Math.Min(1, t / 0.01) * Math.Pow(1 - (double)i / length, 2.5);
            double v = Math.Sin(2 * Math.PI * freq * t) + 0.3 * Math.Sin(4 * Math.PI * freq * t);
            b[start + i] += (float)(gain * env * v);
        }
    }

    static void Click(float[] b)
    {
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / SampleRate;
            double env = Math.Exp(-t * 150) * (1 - (double)i / b.Length);
            b[i] = (float)(0.7 * env * Math.Sin(2 * Math.PI * 1800 * t));
        }
    }

    static void Splash(float[] b)
    {
        var rng = new Noise(0x5B1A5);
        float lp = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / SampleRate;
            lp += 0.25f * (rng.Next() - lp);
            double env = Math.Min(1, t / 0.005) * Math.Exp(-t * 7) * (1 - (double)i / b.Length);
            b[i] = (float)(1.4 * env * lp);
        }
    }

    // A rising major arpeggio of bell-like notes.
    static void Reward(float[] b)
    {
        double[] notes = [523.25, 659.25, 783.99, 1046.5];
        int step = SampleRate / 10;
        for (int n = 0; n < notes.Length; n++)
            AddNote(b, n * step, b.Length - n * step, notes[n], 0.3);
    }

    static short[] ToPcm(float[] b)
    {
        var pcm = new short[b.Length];
        for (int i = 0; i < b.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(b[i], -1f, 1f) * 32000);
        return pcm;
    }

    /// <summary>xorshift32 white noise in -1..1.</summary>
    struct Noise(uint seed)
    {
        uint _s = seed == 0 ? 1u : seed;

        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return (_s >> 8) * (2f / 16777216f) - 1f;
        }
    }
}
