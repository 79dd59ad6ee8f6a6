using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace HarborFerry.Bench;

/// <summary>
/// Drawn frames and start-up to the first presented frame, each against a bare raylib window in the same
/// run: the window benchmark runs as a child process under Xvfb at 1280×720, and its lines become rows.
/// Skipped with a note when xvfb-run is missing.
/// </summary>
public sealed partial class WindowChildBenchmark : IBenchmark
{
    const string XvfbRun = "/usr/bin/xvfb-run";

    public string Name => "window";

    public IEnumerable<BenchRow> Run(bool quick)
    {
        if (!File.Exists(XvfbRun))
        {
            yield return new BenchRow(Name, "drawn frames", double.NaN, "", "skipped: xvfb-run not installed");
            yield break;
        }
        var psi = new ProcessStartInfo(XvfbRun) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["-a", "-s", "-screen 0 1280x720x24 -noreset", Environment.ProcessPath ?? "dotnet"]) psi.ArgumentList.Add(a);
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") psi.ArgumentList.Add(typeof(LevelWorld).Assembly.Location);
        psi.ArgumentList.Add("window");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        while (p.StandardOutput.ReadLine() is { } line) lines.Add(line);
        if (!p.WaitForExit(TimeSpan.FromMinutes(5))) p.Kill(entireProcessTree: true);
        var rows = new List<BenchRow>();
        foreach (var line in lines) rows.AddRange(Parse(line));
        if (rows.Count == 0)
            rows.Add(new BenchRow(Name, "drawn frames", double.NaN, "", $"window bench exit {p.ExitCode}, no figures: {First(lines, err.GetAwaiter().GetResult())}"));
        foreach (var r in rows) yield return r;
    }

    static string First(List<string> lines, string err)
    {
        string text = lines.Count > 0 ? string.Join(" / ", lines) : err.Trim();
        return text.Length > 160 ? text[..160] : text;
    }

    IEnumerable<BenchRow> Parse(string line)
    {
        if (FrameLine().Match(line) is { Success: true } f)
        {
            double bare = D(f, 1), scene = D(f, 2);
            yield return new BenchRow(Name, "bare clear-and-present frame", bare, "ms/frame", "baseline; Xvfb 1280x720");
            yield return new BenchRow(Name, "drawn city frame", scene, "ms/frame", $"{scene / bare:0.#}x baseline (target <= 8x)");
        }
        else if (CallsLine().Match(line) is { Success: true } c)
            yield return new BenchRow(Name, "draw calls", D(c, 1), "calls/frame", "city test scene");
        else if (AllocLine().Match(line) is { Success: true } a)
            yield return new BenchRow(Name, "allocated per drawn frame", D(a, 1), "B/frame", "target 0; warm");
        else if (StartLine().Match(line) is { Success: true } s)
        {
            double bare = D(s, 1), scene = D(s, 2);
            yield return new BenchRow(Name, "start to first frame, bare raylib", bare, "ms", "baseline; fresh process");
            yield return new BenchRow(Name, "start to first frame, game", scene, "ms", $"{scene / bare:0.##}x baseline (target <= 2x, <= 1000 ms)");
        }
    }

    static double D(Match m, int group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"frame median: bare ([\d.]+) ms, scene ([\d.]+) ms")]
    private static partial Regex FrameLine();
    [GeneratedRegex(@"draw calls per frame: ([\d.]+)")]
    private static partial Regex CallsLine();
    [GeneratedRegex(@"allocations per warm frame: ([\d.]+) B")]
    private static partial Regex AllocLine();
    [GeneratedRegex(@"start to first frame: bare window ([\d.]+) ms, game scene ([\d.]+) ms")]
    private static partial Regex StartLine();
}
