/*
 * Times repeated loads of the city scene into a single live engine and, in alternation with them,
 * a read and parse of the scene file's JSON, then yields the two medians and their ratio. The
 * first load runs before the loop and decides whether the rest happens. A missing file or a failed
 * first load gives one row with NaN and a reason, and ends the run.
 */
using System.Diagnostics;
using System.Text.Json;
using HarborFerry.Platform.Ads;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Scenes;
using HarborFerry.State;

namespace HarborFerry.Bench;

/// <summary>
/// The level scene's load (build, references, awake: <c>LoadNow</c> into a live engine) against parsing the
/// same file's JSON alone, medians of repeated loads in the same run. The first load is reported apart.
/// </summary>
public sealed class CityLoadBenchmark : IBenchmark
{
    public string Name => "city-load";

    public IEnumerable<BenchRow> Run(bool quick)
    {
        string file = Path.Combine(AppContext.BaseDirectory, "scenes", SceneNames.CityMode + ".scene.json");
        if (!File.Exists(file))
        {
            yield return new BenchRow(Name, "cityMode load", double.NaN, "ms", "skipped: the game folder has no cityMode scene yet");
            yield break;
        }
        int runs = quick ? 5 : 21;
        using var engine = new Engine(new EngineServices { Scenes = new SceneFileSource(AppContext.BaseDirectory) });
        engine.ConfigureAds(new AdsSetup { FetchRemoteSettings = false });
        var sw = Stopwatch.StartNew();
        bool ok = engine.Scenes.LoadNow(SceneNames.CityMode);
        double first = sw.Elapsed.TotalMilliseconds;
        if (!ok)
        {
            yield return new BenchRow(Name, "cityMode load", double.NaN, "ms", "failed: " + string.Join(" | ", engine.Log.Recent()));
            yield break;
        }
        var loads = new List<double>();
        var parses = new List<double>();
        // The parser rejects comments and trailing commas by default, and would throw on a scene
        // file that has them.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        for (int i = 0; i < runs; i++)
        {
            sw.Restart();
            engine.Scenes.LoadNow(SceneNames.CityMode);
            loads.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            // Reading the file from disk and disposing the document both fall inside this timing.
            using (JsonDocument.Parse(File.ReadAllBytes(file), options)) { }
            parses.Add(sw.Elapsed.TotalMilliseconds);
        }
        double load = Stats.Median(loads), parse = Stats.Median(parses);
        yield return new BenchRow(Name, "cityMode JSON parse only", parse, "ms", $"baseline; {new FileInfo(file).Length / 1024} KiB");
        yield return new BenchRow(Name, "cityMode load, first", first, "ms", "JIT included (target <= 150 ms)");
        // The ratio is steady load over parse, so medians of 120 ms and 40 ms print as 3x. The
        // object count is taken after the last load.
        yield return new BenchRow(Name, "cityMode load into a live engine, steady", load, "ms", $"{load / parse:0.#}x baseline; build, references, awake, map colliders; {engine.Objects.LiveCount} objects (target <= 150 ms)");
    }
}
