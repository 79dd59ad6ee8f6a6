/*
 * Runs either one special mode or a set of benchmarks, chosen by the command line. A first
 * argument of scene-load, window-shot, window or window-compare hands the whole process to that
 * runner. Otherwise the arguments name benchmarks, found by reflection, whose rows are gathered
 * and printed by Table at the end. An unknown option or name exits with 2 before anything is
 * measured.
 */
using System.Globalization;
using HarborFerry.Bench;

// dotnet run --project bench/HarborFerry.Bench -c Release -- [--quick] [names...]
HarborFerry.GameBootstrap.RegisterComponentTypes();
// the loader benchmarks build scenes of their own component types
HarborFerry.Platform.Scenes.ComponentTypes.Register(typeof(BenchMarker).Assembly);
if (args.Length >= 1 && args[0] == "scene-load") { SceneLoadBench.Run(); return 0; }
// The window smoke shot and the window frame benchmark run in their own process under Xvfb.
if (args.Length >= 2 && args[0] == "window-shot")
{
    int w = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1280;
    int h = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 720;
    float perf = args.Length > 4 ? float.Parse(args[4], CultureInfo.InvariantCulture) : 1f;
    return WindowShot.Run(args[1], w, h, perf, args.Length > 5 ? args[5] : "chase");
}
if (args.Length >= 1 && args[0] == "window") return WindowBench.Run(args);
// the held frame with the city's occlusion culling on and off, as screenshots to compare
if (args.Length >= 2 && args[0] == "window-compare") return WindowCompare.Run(args[1], args.Length > 2 && args[2] == "more");
// Given without a second argument, window-shot and window-compare also reach this point and are
// taken as benchmark names.
bool quick = false;
var wanted = new List<string>();
foreach (var a in args)
{
    if (a == "--quick") quick = true;
    else if (a.StartsWith('-')) { Console.Error.WriteLine($"unknown option {a}; usage: [--quick] [names...]"); return 2; }
    else wanted.Add(a);
}

var all = new List<IBenchmark>();
foreach (var t in typeof(IBenchmark).Assembly.GetTypes())
    if (t is { IsClass: true, IsAbstract: false, IsPublic: true } && typeof(IBenchmark).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
        all.Add((IBenchmark)Activator.CreateInstance(t)!);
// Reflection promises no order, so sorting fixes the run order; FindAll keeps it, whatever order
// or repeats the names were typed in.
all.Sort((x, y) => string.CompareOrdinal(x.Name, y.Name));

var chosen = wanted.Count == 0 ? all : all.FindAll(b => wanted.Contains(b.Name));
foreach (var w in wanted)
    if (!all.Exists(b => b.Name == w)) { Console.Error.WriteLine($"no benchmark '{w}'; known: {string.Join(", ", all.ConvertAll(b => b.Name))}"); return 2; }

var rows = new List<BenchRow>();
// AddRange drains each lazy iterator, so one benchmark's using locals are disposed before the next
// starts.
foreach (var b in chosen) rows.AddRange(b.Run(quick));
Table.Print(rows, Console.Out);
return 0;

static class Table
{
    public static void Print(List<BenchRow> rows, TextWriter o)
    {
        string[] head = ["benchmark", "metric", "value", "unit", "note"];
        var cells = rows.ConvertAll(r => new[] { r.Benchmark, r.Metric, Format(r.Value), r.Unit, r.Note });
        // Widths start from the headings, so an empty row list still prints a header.
        var width = new int[head.Length];
        for (int i = 0; i < head.Length; i++)
        {
            width[i] = head[i].Length;
            foreach (var c in cells) width[i] = Math.Max(width[i], c[i].Length);
        }
        Line(head);
        Line(Array.ConvertAll(width, w => new string('-', w)));
        foreach (var c in cells) Line(c);

        void Line(string[] c)
        {
            var parts = new string[c.Length];
            // Column 2 is the value, right-aligned so digits line up.
            for (int i = 0; i < c.Length; i++) parts[i] = i == 2 ? c[i].PadLeft(width[i]) : c[i].PadRight(width[i]);
            o.WriteLine(string.Join("  ", parts).TrimEnd());
        }
    }

    /// <summary>
    /// 1234.56 prints as 1235, 3 as 3 and 0.12345 as 0.123; NaN fails both tests and prints as NaN.
    /// </summary>
    static string Format(double v) => Math.Abs(v) >= 100 || v == Math.Floor(v)
        ? v.ToString("0", CultureInfo.InvariantCulture)
        : v.ToString("0.###", CultureInfo.InvariantCulture);
}
