using System.Text.RegularExpressions;
using HarborFerry.Platform.Audio;
using HarborFerry.Platform.Core;

namespace HarborFerry.Tests.Audio;

/// <summary>
/// The game's real scenes played headless with the mix written to a WAV file, then measured by RMS over the
/// windows the scenario marks: what a player would hear, through every volume rule.
/// </summary>
public partial class SoundCaptureTests
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    /// <summary>
    /// In dBFS; a window quieter than this counts as silent.
    /// </summary>
    const double Silent = -60;

    sealed class Capture(short[] samples, Dictionary<string, long> marks)
    {
        public short[] Samples => samples;

        /// <summary>
        /// Turns a mark and an offset in seconds into a sample index, held within the recording. A
        /// mark that was not logged throws.
        /// </summary>
        public long At(string mark, double offsetSeconds = 0) =>
            Math.Clamp(marks[mark] + (long)(offsetSeconds * SoundSynth.SampleRate), 0, samples.Length);

        public ReadOnlySpan<short> Window(string from, double fromOffset, string to, double toOffset)
        {
            long a = At(from, fromOffset), b = At(to, toOffset);
            // Clamping or marks in the wrong order can leave nothing to measure, and an empty
            // window would read as silence and pass a silence check.
            Assert.True(b > a, $"empty window {from}+{fromOffset} .. {to}+{toOffset}");
            return samples.AsSpan((int)a, (int)(b - a));
        }

        public double Db(string from, double fromOffset, string to, double toOffset) => Decibels(Window(from, fromOffset, to, toOffset));
    }

    /// <summary>
    /// Level against full scale: an RMS of 32768 is 0 dB and half of that about -6. Silence and an
    /// empty span give -200, because the logarithm of zero is minus infinity.
    /// </summary>
    static double Decibels(ReadOnlySpan<short> s)
    {
        double sum = 0;
        foreach (var v in s) sum += (double)v * v;
        double rms = Math.Sqrt(sum / Math.Max(1, s.Length)) / 32768.0;
        return rms > 0 ? 20 * Math.Log10(rms) : -200;
    }

    /// <summary>Short sounds standing out of the bed: 10 ms frames <paramref name="above"/> dB over the window's median, 80 ms apart at least.</summary>
    static int Onsets(ReadOnlySpan<short> s, double above = 9)
    {
        const int frame = 441;
        // A last frame shorter than 10 ms is dropped. The window needs at least one whole frame,
        // or there is no median to read.
        int n = s.Length / frame;
        var levels = new double[n];
        for (int i = 0; i < n; i++) levels[i] = Decibels(s.Slice(i * frame, frame));
        // Sorted as a copy, since the loop below needs the levels in time order.
        var sorted = (double[])levels.Clone();
        Array.Sort(sorted);
        double threshold = sorted[n / 2] + above;
        int count = 0, last = -100;
        // Only a rise through the threshold counts, so a long sound is one onset, and a sound
        // already loud in the first frame is none. A further rise within 8 frames of the last
        // counted one is skipped.
        for (int i = 1; i < n; i++)
            if (levels[i] > threshold && levels[i - 1] <= threshold && i - last >= 8) { count++; last = i; }
        return count;
    }

    [GeneratedRegex(@"mark (\w+) at sample (\d+)")]
    private static partial Regex MarkLine();

    static string ScenarioFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "scenarios");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("tests/scenarios not found above " + AppContext.BaseDirectory);
    }

    static Capture Run(string scenario, string scene)
    {
        var data = Directory.CreateTempSubdirectory("hf-sound-");
        var output = new StringWriter();
        var error = new StringWriter();
        try
        {
            string wav = Path.Combine(data.FullName, "mix.wav");
            // The game keeps static state, so it is cleared before the run and again afterwards,
            // even when the run fails. The "statics" collection keeps tests that share it from
            // running side by side.
            GameStatics.Reset();
            int code = GameBootstrap.Run(
                ["--headless", "--data-dir", data.FullName, "--scene", scene, "--audio-capture", wav,
                 "--scenario", Path.Combine(ScenarioFolder(), scenario)],
                output, error);
            Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
            var (rate, samples) = WavWriter.Read(wav);
            Assert.Equal(SoundSynth.SampleRate, rate);
            string log = File.ReadAllText(Directory.GetFiles(data.FullName, "debug.log", SearchOption.AllDirectories).Single());
            // A mark logged twice would throw here, so each name stands for one position.
            var marks = MarkLine().Matches(log).ToDictionary(m => m.Groups[1].Value, m => long.Parse(m.Groups[2].Value));
            // Whatever plays at once, the limiter keeps every sample below full scale.
            Assert.InRange(samples.Max(s => Math.Abs((int)s)), 1000, 32766);
            return new Capture(samples, marks);
        }
        finally
        {
            data.Delete(recursive: true);
            GameStatics.Reset();
        }
    }

    [Fact]
    public void ALevelByTheAutopilotSoundsThroughEveryVolumeRule()
    {
        var c = Run("sound-level.scenario", "cityMode");
        double idle = c.Db("idle", 0, "idleEnd", 0);
        // The two seconds leading up to the mark, when the engine has had time to rise.
        double throttle = c.Db("throttle", -2, "throttle", 0);
        Assert.True(idle > -40, $"idle {idle:F1} dBFS");
        Assert.True(throttle > idle + 2, $"full throttle {throttle:F1} dBFS against idle {idle:F1}");

        // Parked at the pick-up the game is muted, and again while paused and once the result panel is up.
        Assert.True(c.Db("boarding", 0.1, "carrying", -0.05) < Silent, "boarding");
        // Starting 0.1 s after the mark leaves room for the fade to silence.
        Assert.True(c.Db("paused", 0.1, "pausedEnd", 0) < Silent, "paused");
        Assert.True(c.Db("complete", 0.1, "end", 0) < Silent, "after the result panel");
        Assert.True(c.Db("pausedEnd", 0.5, "dropoff", 0) > -40, "sound back after resume");

        // The walk-off is heard step by step after the horn's note; idling at the start has no steps.
        int steps = Onsets(c.Window("dropoff", 2.0, "walked", 0), above: 6);
        Assert.True(steps >= 3, $"{steps} footsteps in the walk-off");
        // Uses the same 6 dB as the walk-off, so finding none here shows that the engine's own
        // sound is not taken for steps.
        Assert.Equal(0, Onsets(c.Window("idle", 0, "idleEnd", 0), above: 6));
    }

    [Fact]
    public void TheCountdownTicksEachOfTheLastTenSecondsAndTheFailPanelSilences()
    {
        var c = Run("sound-timeout.scenario", "cityMode");
        Assert.Equal(0, Onsets(c.Window("early", 0.2, "lastTen", -0.2)));
        // Starts 0.2 s early because an onset needs a quieter frame before it; otherwise a tick
        // right on the mark could be missed.
        int ticks = Onsets(c.Window("lastTen", -0.2, "failed", -0.2));
        Assert.InRange(ticks, 9, 10);
        Assert.True(c.Db("failed", 0.1, "end", 0) < Silent);
    }

    [Fact]
    public void TheMenuTunePlaysAtTheStoredMusicVolume()
    {
        var c = Run("sound-menu.scenario", "cityMode");
        double loud = c.Db("loud", 0, "loudEnd", 0);
        Assert.True(loud > -30, $"menu at music volume 1: {loud:F1} dBFS");
        Assert.True(c.Db("quiet", 0, "quietEnd", 0) < Silent, "menu at music volume 0");
    }
}
