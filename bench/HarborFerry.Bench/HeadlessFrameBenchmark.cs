/*
 * Ticks an empty engine and one holding many small behaviours in alternating rounds, so that a
 * slow spell on the machine falls on both. The gap between the two medians, divided by the number
 * of behaviours, is the cost of one. Allocation is counted last, on the same engines, which are
 * warm by then.
 */
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Hosting;

namespace HarborFerry.Bench;

/// <summary>
/// Cost of a headless frame with 2,000 objects of one per-frame behaviour each, against an empty world in
/// the same run (rounds interleaved, medians compared).
/// </summary>
public sealed class HeadlessFrameBenchmark : IBenchmark
{
    const int Objects = 2000;

    public string Name => "headless-frame";

    sealed class Drifter : Behaviour
    {
        float _phase;
        /// <summary>
        /// The clock read and the field write are the whole body, so the figure is mostly the cost
        /// of calling Update.
        /// </summary>
        protected internal override void Update() => _phase += Engine.Clock.Delta;
    }

    public IEnumerable<BenchRow> Run(bool quick)
    {
        int frames = quick ? 200 : 2000;
        int rounds = quick ? 5 : 15;
        using var empty = new Engine();
        using var busy = new Engine();
        for (int i = 0; i < Objects; i++) busy.CreateObject("drifter" + i, new Drifter());
        Warm(empty, 300);
        Warm(busy, 300);

        var emptyNs = new List<double>();
        var busyNs = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            emptyNs.Add(Stats.NsPerFrame(empty, frames));
            busyNs.Add(Stats.NsPerFrame(busy, frames));
        }
        double e = Stats.Median(emptyNs), b = Stats.Median(busyNs);
        // With medians of 1,000 ns empty and 41,000 ns busy, this gives 40,000 / 2000 = 20 ns for
        // each behaviour.
        double perBehaviour = (b - e) / Objects;
        yield return new BenchRow(Name, "empty frame", e, "ns/frame", "baseline");
        yield return new BenchRow(Name, $"{Objects} behaviours", b, "ns/frame", $"{b / e:0.#}x baseline");
        yield return new BenchRow(Name, "per behaviour", perBehaviour, "ns/behaviour/frame", $"{b - e:0} ns over baseline / {Objects}");
        yield return new BenchRow(Name, "allocated, empty", Stats.BytesPerFrame(empty, frames), "B/frame", "warm");
        yield return new BenchRow(Name, $"allocated, {Objects} behaviours", Stats.BytesPerFrame(busy, frames), "B/frame", "warm");
    }

    static void Warm(Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++) engine.Tick(HeadlessHost.FrameSeconds);
    }


}
