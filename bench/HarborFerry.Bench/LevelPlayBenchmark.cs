using System.Diagnostics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Hosting;
using HarborFerry.Platform.Physics;

namespace HarborFerry.Bench;

/// <summary>
/// Headless level play (every behaviour, physics, routines, the autopilot driving) against the bare Jitter
/// step of the same bodies in a second copy of the world, rounds interleaved, medians compared. Then the
/// managed bytes a warm frame allocates over 10,000 frames, and the peak resident memory of the process.
/// </summary>
public sealed class LevelPlayBenchmark : IBenchmark
{
    public string Name => "level-play";

    public IEnumerable<BenchRow> Run(bool quick)
    {
        int rounds = quick ? 5 : 15, frames = quick ? 300 : 1000, allocFrames = quick ? 2000 : 10000;
        using var play = new LevelWorld();
        // The baseline is a second copy of the level, driven the same way between rounds (untimed): its
        // timed part is the physics step alone, the Jitter2 step with the hulls' buoyancy before it and the
        // bodies' poses written back (buoyancy reads them), without triggers or any behaviour.
        using var bare = new LevelWorld();
        var physics = bare.Engine.Physics;
        // Steps a frame holds on average at 60 frames a second.
        double stepsPerFrame = HeadlessHost.FrameSeconds / Engine.FixedDelta;
        int steps = (int)Math.Round(frames * stepsPerFrame);

        // Warm for a fixed time, not a frame count, so the JIT has finished with both before either is timed.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < TimeSpan.FromSeconds(quick ? 2 : 4))
        {
            for (int i = 0; i < 60; i++) Frame(play);
            for (int i = 0; i < 50; i++) physics.Step(Engine.FixedDelta);
        }

        play.BoatTravel();
        var playMs = new List<double>();
        var windows = new List<double>();
        var bareMs = new List<double>();
        var engineMs = new List<double>();
        int bareUnderWay = 0, playFrames = 0, playUnderWay = 0;
        for (int r = 0; r < rounds; r++)
        {
            playMs.Add(FrameMs(play, frames, windows, ref playFrames, ref playUnderWay));
            // The copy's boat must be under way when its step is timed: held at a quay it is kinematic, and
            // its step then leaves out the hull's buoyancy, the largest part of a real step.
            int driven = 0;
            do { Frame(bare); driven++; } while (driven < 120 || (!bare.UnderWay && driven < 3000));
            if (bare.UnderWay) bareUnderWay++;
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < steps; i++) physics.Step(Engine.FixedDelta);
            bareMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds / frames);
            t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < steps; i++)
            {
                physics.Step(Engine.FixedDelta);
                physics.DispatchTriggers();
            }
            engineMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds / frames);
        }
        double p = Stats.Median(playMs), b = Stats.Median(bareMs), e = Stats.Median(engineMs);
        float travelled = play.BoatTravel();
        windows.Sort();
        double busy = windows[(int)(windows.Count * 0.9)];
        string bodies = $"{play.Engine.Physics.BodyCount} bodies, {play.Engine.Physics.StaticCount} statics";
        yield return new BenchRow(Name, "physics step with buoyancy, same world", b, "ms/frame",
            $"baseline; {stepsPerFrame:0.###} steps of {Engine.FixedDelta} s a frame: the hulls' buoyancy, Jitter2 World.Step, poses written back; {bodies}; the copy driven by the autopilot between rounds, its boat under way in {bareUnderWay} of {rounds} rounds");
        yield return new BenchRow(Name, "physics step and triggers, same world", e, "ms/frame", $"the same plus trigger dispatch; level frame is {p / e:0.##}x");
        yield return new BenchRow(Name, "level-play frame", p, "ms/frame", $"{p / b:0.##}x baseline (target <= 0.25 ms, <= 2x); {play.Describe}; time scale {play.Engine.Clock.TimeScale}, boat moved {travelled:0} m net, under way in {100.0 * playUnderWay / Math.Max(1, playFrames):0} % of the frames (held at quays while people board the rest)");

        yield return new BenchRow(Name, "level-play frame, busiest tenth", busy, "ms/frame",
            $"{busy / b:0.##}x bare step, {busy / e:0.##}x engine step; 90th percentile of {windows.Count} one-second windows (the boat under way)");
        double bytes = BytesPerFrame(play, allocFrames, out int measured, out int allocating, out long largest);
        yield return new BenchRow(Name, "allocated per warm frame", bytes, "B/frame",
            $"target 0; mean over {measured} frames, {play.Restarts} level restarts untimed; {allocating} frames allocated (largest {largest} B)");
        yield return new BenchRow(Name, "peak resident memory", Stats.PeakResidentMb(), "MB", "VmHWM of the bench process after level play (target <= 200 MB)");
    }

    /// <summary>One frame; a finished level is loaded again outside the timing.</summary>
    static void Frame(LevelWorld w)
    {
        w.Tick();
        if (w.Finished) w.Restart();
    }

    static double FrameMs(LevelWorld w, int frames, List<double> windows, ref int counted, ref int underWay)
    {
        long ticks = 0, window = 0;
        int inWindow = 0;
        for (int i = 0; i < frames; i++)
        {
            counted++;
            if (w.UnderWay) underWay++;
            long t0 = Stopwatch.GetTimestamp();
            w.Tick();
            long spent = Stopwatch.GetTimestamp() - t0;
            ticks += spent;
            window += spent;
            if (++inWindow == 60)
            {
                windows.Add(window * 1000.0 / Stopwatch.Frequency / 60);
                window = inWindow = 0;
            }
            if (w.Finished) { w.Restart(); window = inWindow = 0; }
        }
        return ticks * 1000.0 / Stopwatch.Frequency / frames;
    }

    static double BytesPerFrame(LevelWorld w, int frames, out int measured, out int allocating, out long largest)
    {
        long bytes = 0;
        measured = allocating = 0;
        largest = 0;
        for (int i = 0; i < frames; i++)
        {
            // The first frames after a load warm the new objects; count only settled frames.
            if (w.Finished) { w.Restart(); for (int k = 0; k < 120; k++) w.Tick(); continue; }
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Tick();
            long got = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += got;
            measured++;
            if (got > 0) { allocating++; largest = Math.Max(largest, got); }
        }
        return measured == 0 ? double.NaN : (double)bytes / measured;
    }
}
