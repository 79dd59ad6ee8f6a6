/*
 * Measures how long SceneFileSource takes to build a scene from JSON against creating the same
 * objects directly. Measure writes a prefab and a scene into a temporary folder, times first,
 * second and steady builds, then times BuildInCode and deletes the folder. If the build order
 * holds cityMode, that scene is timed too, ahead of the generated one. Write and BuildInCode
 * describe the same blocks and must change together, or the ratio compares different work. Run
 * prints the figures as text, while SceneLoadBenchmark turns them into table rows.
 */
using System.Diagnostics;
using System.Text;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Physics;
using HarborFerry.Platform.Scenes;
using HarborFerry.Platform.UI;

namespace HarborFerry.Bench;

/// <summary>A component with a reference list, like the game's way-point walkers.</summary>
public sealed class BenchMarker : Behaviour
{
    /// <summary>
    /// The JSON in Write sets these fields by name, so a rename here has to be made there too.
    /// </summary>
    public System.Numerics.Vector3[] Points = [];
    public Transform[] Path = [];
    public GameObject? Next;
    public float Speed;
    public Rgba Tint;
}

/// <summary>
/// Loads a generated scene of about 2,000 objects (prefab instances with overrides and references) and
/// compares it with building the same objects in code, in the same run.
/// </summary>
public static class SceneLoadBench
{
    /// <summary>
    /// Shared by Write and BuildInCode; 500 blocks, each with children a, b and door, make 2,000
    /// objects.
    /// </summary>
    const int Blocks = 500; // 4 objects each

    /// <summary>Timings of one run, in milliseconds.</summary>
    public sealed record Result(int Objects, double First, double Second, double Steady, double InCode, Shipped? City);

    /// <summary>The game's own cityMode scene: its object count, first load (cold process) and steady load.</summary>
    public sealed record Shipped(int Objects, double First, double Steady);

    public static void Run()
    {
        var r = Measure(quick: false);
        if (r.City is { } c)
            Console.WriteLine($"shipped cityMode: {c.Objects} objects; first load {c.First:F1} ms (cold process), steady median {c.Steady:F2} ms");
        Console.WriteLine($"scene load: {r.Objects} objects; first load {r.First:F1} ms (JIT included), " +
                          $"second {r.Second:F1} ms, steady median {r.Steady:F2} ms; " +
                          $"same objects built in code {r.InCode:F2} ms; ratio {r.Steady / r.InCode:F1}x");
    }

    public static Result Measure(bool quick)
    {
        // Steady state: loads for a while first, so the JIT has finished optimising the loader and the JSON reader.
        double warm = quick ? 0.3 : 1.5;
        // Odd counts give Median a true middle sample: index 3 of 7, or 12 of 25.
        int runs = quick ? 7 : 25;
        // Goes first, so that the generated scene's loads do not warm up the loader before the
        // shipped scene's first load.
        var city = MeasureShipped(warm, runs);
        // The process id gives runs going on at the same time separate folders.
        var root = Path.Combine(Path.GetTempPath(), "hf-scene-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "prefabs"));
        try
        {
            Write(root);
            var source = new SceneFileSource(root);
            var cold = Stopwatch.StartNew();
            // The first timing also covers the walk in Count; the second covers Build alone.
            int objects = Count(source.Build("city", null!));
            cold.Stop();
            var second = Stopwatch.StartNew();
            source.Build("city", null!);
            second.Stop();
            WarmUp(warm, () => source.Build("city", null!));
            double load = Median(runs, () => source.Build("city", null!));
            // The code path gets its own warm-up, since the loads above do not run BuildInCode.
            WarmUp(warm, BuildInCode);
            double code = Median(runs, BuildInCode);
            return new Result(objects, cold.Elapsed.TotalMilliseconds, second.Elapsed.TotalMilliseconds, load, code, city);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    static Shipped? MeasureShipped(double warm, int runs)
    {
        var source = new SceneFileSource(AppContext.BaseDirectory);
        // A null result makes the callers leave out the shipped scene's figures.
        if (!source.BuildOrder.Contains("cityMode")) return null;
        var sw = Stopwatch.StartNew();
        int objects = Count(source.Build("cityMode", null!));
        double first = sw.Elapsed.TotalMilliseconds;
        WarmUp(warm, () => source.Build("cityMode", null!));
        return new Shipped(objects, first, Median(runs, () => source.Build("cityMode", null!)));
    }

    static void WarmUp(double seconds, Func<object> work)
    {
        // The clock is checked only between calls, so a slow call can run past the limit.
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds) GC.KeepAlive(work());
    }

    static double Median(int runs, Func<object> work)
    {
        var times = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            GC.KeepAlive(work());
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        // After sorting, the middle element is the median, which a single slow run, such as one
        // hit by a garbage collection, hardly moves.
        Array.Sort(times);
        return times[runs / 2];
    }

    static int Count(IReadOnlyList<GameObject> roots)
    {
        int n = 0;
        // Counts the object itself, then its descendants depth first, so one block adds 4.
        void Walk(Transform t) { n++; foreach (var c in t.Children) Walk(c); }
        foreach (var r in roots) Walk(r.Transform);
        return n;
    }

    static object BuildInCode()
    {
        var roots = new List<GameObject>(Blocks);
        for (int i = 0; i < Blocks; i++)
        {
            var block = new GameObject($"block_{i}");
            // Integer division and remainder lay out rows of 25 at a spacing of 12: block 26 lands
            // at x 12, z 12, and its collider height is 8 + 1 = 9.
            block.Transform.LocalPosition = new(i % 25 * 12, 0, i / 25 * 12);
            block.AddComponent(new BoxCollider { Size = new(10, 8 + i % 5, 10) });
            var marker = block.AddComponent(new BenchMarker { Speed = i, Tint = new Rgba(0.5f, 0.5f, 0.5f) });
            var a = new GameObject("a");
            a.Transform.LocalPosition = new(1, 0, 0);
            a.Transform.SetParent(block.Transform, false);
            var b = new GameObject("b");
            b.Transform.LocalPosition = new(0, 0, 1);
            b.Transform.SetParent(block.Transform, false);
            var door = new GameObject("door", new Image { Color = Rgba.White, Sprite = new Sprite("door") });
            door.Transform.SetParent(block.Transform, false);
            marker.Path = [a.Transform, b.Transform, door.Transform];
            marker.Points = [new(0, 0, 0), new(1, 0, 1)];
            // The next block does not exist while its predecessor is built, so the link is set one
            // step later; the last block keeps a null Next, as in the file.
            if (i > 0) roots[i - 1].GetComponent<BenchMarker>()!.Next = block;
            roots.Add(block);
        }
        return roots;
    }

    static void Write(string root)
    {
        // Each instance overrides Size, Speed and, except for the last, Next; Path, Points and
        // Tint come from this prefab alone.
        File.WriteAllText(Path.Combine(root, "prefabs", "block.prefab.json"), """
            { "name": "block",
              "components": [
                { "type": "BoxCollider", "Size": [10, 8, 10] },
                { "type": "BenchMarker", "Speed": 1, "Tint": "#808080", "Path": ["@./a", "@./b", "@./door"], "Points": [[0, 0, 0], [1, 0, 1]] } ],
              "children": [
                { "name": "a", "position": [1, 0, 0] },
                { "name": "b", "position": [0, 0, 1] },
                { "name": "door", "components": [ { "type": "Image", "Color": [1, 1, 1, 1], "Sprite": "door" } ] } ] }
            """);
        var sb = new StringBuilder("{ \"objects\": [\n");
        for (int i = 0; i < Blocks; i++)
        {
            sb.Append($$"""  { "prefab": "block", "name": "block_{{i}}", "position": [{{i % 25 * 12}}, 0, {{i / 25 * 12}}], "components": [ """);
            sb.Append($$"""{ "type": "BoxCollider", "Size": [10, {{8 + i % 5}}, 10] }, { "type": "BenchMarker", "Speed": {{i}}""");
            if (i + 1 < Blocks) sb.Append($$""", "Next": "@/block_{{i + 1}}" """);
            // The last block gets a comma as well, so the file needs a reader that accepts
            // trailing commas.
            sb.Append("} ] },\n");
        }
        sb.Append("] }\n");
        File.WriteAllText(Path.Combine(root, "scenes", "city.scene.json"), sb.ToString());
    }
}

/// <summary>The scene load figures as rows of the benchmark table.</summary>
public sealed class SceneLoadBenchmark : IBenchmark
{
    public string Name => "scene-load";

    public IEnumerable<BenchRow> Run(bool quick)
    {
        // As this is an iterator, nothing is measured until the rows are enumerated; one Measure
        // call then supplies them all.
        var r = SceneLoadBench.Measure(quick);
        yield return new BenchRow(Name, $"built in code, {r.Objects} objects", r.InCode, "ms", "baseline");
        yield return new BenchRow(Name, "first load", r.First, "ms", "JIT and type scan included");
        yield return new BenchRow(Name, "second load", r.Second, "ms", "");
        yield return new BenchRow(Name, "steady load", r.Steady, "ms", $"{r.Steady / r.InCode:0.#}x baseline");
        if (r.City is { } c)
        {
            yield return new BenchRow(Name, $"shipped cityMode first load, {c.Objects} objects", c.First, "ms", "cold unless run after others");
            // The baseline here is still the generated scene's in-code time, not the shipped scene
            // built in code.
            yield return new BenchRow(Name, "shipped cityMode steady load", c.Steady, "ms", $"{c.Steady / r.InCode:0.#}x baseline");
        }
    }
}
