using System.Diagnostics;
using HarborFerry.Platform.Audio;
using HarborFerry.Platform.Hosting;

namespace HarborFerry.Bench;

/// <summary>
/// The mixer's cost per frame with every level sound playing at once, against the headless level frame it
/// rides on, measured in the same rounds: the level scene with the autopilot driving, every source it places
/// kept audible (engine layers, water, wake, scrape), the harbour loop, and one-shots (thud, splash, steps,
/// ticks, the horn) fired throughout.
/// </summary>
public sealed class AudioMixBenchmark : IBenchmark
{
    public string Name => "audio-mix";

    static readonly string[] Shots = [SoundSynth.Thud, SoundSynth.Splash, SoundSynth.Step, SoundSynth.Tick, SoundSynth.Step, SoundSynth.Horn];

    public IEnumerable<BenchRow> Run(bool quick)
    {
        int frames = quick ? 120 : 600;
        int rounds = quick ? 5 : 15;
        using var level = new LevelWorld();
        var audio = level.Engine.Audio;
        var mixer = new AudioMixer();
        var block = new short[(int)Math.Round(HeadlessHost.FrameSeconds * mixer.SampleRate)];
        long fired = 0;

        void Everything()
        {
            if (level.Finished) level.Restart();
            var sources = audio.Sources;
            for (int i = 0; i < sources.Count; i++)
                if (sources[i].Volume < 0.3f) sources[i].Volume = 0.3f;
            if (audio.Music.Length == 0) audio.PlayMusic(SoundSynth.Harbour, 0.3f);
            audio.Volume = 1f;
            if (fired++ % 6 == 0) audio.PlayOneShot(Shots[fired / 6 % Shots.Length], 0.8f);
        }

        // Warm for a fixed time, not a frame count, as level-play does: every clip built, every voice made, and
        // the JIT done with the level's code as well as the mixer's before either is timed (a frame count of
        // warm-up left the tick partly unoptimised and the level frame several times its settled cost).
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < TimeSpan.FromSeconds(quick ? 2 : 4))
            for (int f = 0; f < 60; f++) { level.Tick(); Everything(); mixer.Mix(audio, block); }

        var frameNs = new List<double>();
        var mixNs = new List<double>();
        var handNs = new List<double>();
        var frameTaken = new SoundFrame();
        var handed = new MixState();
        int voices = 0, resampled = 0;
        for (int r = 0; r < rounds; r++)
        {
            double tick = 0, mix = 0, hand = 0;
            for (int f = 0; f < frames; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                level.Tick();
                long t1 = Stopwatch.GetTimestamp();
                Everything();
                // What the window's frame pays: handing the sound over to the device's thread.
                long t2 = Stopwatch.GetTimestamp();
                { frameTaken.Take(audio); handed.Add(frameTaken); }
                long t3 = Stopwatch.GetTimestamp();
                mixer.Mix(handed, block);
                long t4 = Stopwatch.GetTimestamp();
                tick += t1 - t0;
                hand += t3 - t2;
                mix += t4 - t3;
            }
            frameNs.Add(tick * 1e9 / Stopwatch.Frequency / frames);
            handNs.Add(hand * 1e9 / Stopwatch.Frequency / frames);
            mixNs.Add(mix * 1e9 / Stopwatch.Frequency / frames);
            voices = Math.Max(voices, mixer.VoiceCount);
            int pitched = 0;
            foreach (var s in audio.Sources) if (s.IsPlaying && s.Pitch != 1f) pitched++;
            resampled = Math.Max(resampled, pitched);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++) { Everything(); { frameTaken.Take(audio); handed.Add(frameTaken); } mixer.Mix(handed, block); }
        double bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;

        double frame = Stats.Median(frameNs), mixed = Stats.Median(mixNs), hands = Stats.Median(handNs);
        yield return new BenchRow(Name, "headless level frame", frame / 1e3, "us/frame", $"baseline; {level.Describe}, sound outside the timing");
        yield return new BenchRow(Name, "hand-over per frame", hands / 1e3, "us/frame",
            $"{hands / frame:P2} of the level frame: what a window's frame pays, the device's thread mixes");
        yield return new BenchRow(Name, "mix, every level sound playing", mixed / 1e3, "us/frame",
            $"{mixed / frame:P1} of the level frame (goal <= 5 %); {block.Length} samples, up to {voices} voices ({resampled} resampled), {(VoiceRender.Width switch { 16 => "AVX-512, 16 lanes", 8 => "AVX2, 8 lanes", _ => "scalar" })}; in the frame headless, on the device's thread in a window");
        yield return new BenchRow(Name, "allocated per warm mix", bytes, "B/frame", $"target 0; over {frames} frames");
    }
}
