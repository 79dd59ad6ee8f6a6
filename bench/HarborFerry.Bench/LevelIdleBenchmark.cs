using System.Diagnostics;
using HarborFerry.Game;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Hosting;
using HarborFerry.Platform.Physics;
using HarborFerry.Platform.Scenes;
using HarborFerry.State;

namespace HarborFerry.Bench;

/// <summary>
/// Headless level play: the city level with the autopilot driving, against the same scene with the boat left
/// idle (physics, water and HUD still running) in the same run; rounds interleaved, medians compared.
/// </summary>
public sealed class LevelIdleBenchmark : IBenchmark
{
    public string Name => "level-idle";

    public IEnumerable<BenchRow> Run(bool quick)
    {
        int frames = quick ? 60 : 120;
        int rounds = quick ? 5 : 15;
        using var driven = Level(autopilot: true);
        using var idle = Level(autopilot: false);
        var drivenNs = new List<double>();
        var idleNs = new List<double>();
        var stepNs = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            idleNs.Add(Stats.NsPerFrame(idle, frames));
            drivenNs.Add(Stats.NsPerFrame(driven, frames));
            stepNs.Add(NsPerPhysicsStep(idle, frames));
        }
        double i = Stats.Median(idleNs), d = Stats.Median(drivenNs), p = Stats.Median(stepNs);
        // A 60 Hz frame holds 50/60 physics steps on average.
        double stepsPerFrame = 50.0 / 60.0;
        yield return new BenchRow(Name, "bare physics step", p / 1e6, "ms/step", "same scene, world step and triggers only");
        yield return new BenchRow(Name, "physics share of a frame", p * stepsPerFrame / i, "ratio", "of the idle frame");
        yield return new BenchRow(Name, "idle level frame", i / 1e6, "ms/frame", "baseline");
        yield return new BenchRow(Name, "autopilot level frame", d / 1e6, "ms/frame", $"{d / i:0.00}x baseline");
        yield return new BenchRow(Name, "allocated, idle", Stats.BytesPerFrame(idle, frames), "B/frame", "warm");
        yield return new BenchRow(Name, "allocated, autopilot", Stats.BytesPerFrame(driven, frames), "B/frame", "warm, driving");
    }

    // A long level on hard (level 6), warmed past the intro so the boat is under way.
    static Engine Level(bool autopilot)
    {
        var engine = new Engine(new EngineServices { Scenes = new SceneFileSource(AppContext.BaseDirectory) });
        engine.Settings.SetInt(Keys.Level, 5);
        engine.Settings.SetInt(Keys.Mode, 2);
        engine.Scenes.LoadNow(SceneNames.CityMode);
        if (autopilot) Autopilot.SetOn(engine, true);
        for (int f = 0; f < 60 * 12; f++) engine.Tick(HeadlessHost.FrameSeconds);
        return engine;
    }


    static double NsPerPhysicsStep(Engine engine, int steps)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < steps; i++)
        {
            engine.Physics.Step(Engine.FixedDelta);
            engine.Physics.DispatchTriggers();
        }
        return Stopwatch.GetElapsedTime(start).TotalNanoseconds / steps;
    }

}
