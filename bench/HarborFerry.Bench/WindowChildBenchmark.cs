/*
 * Starts the running bench program again as a child with the argument "window", wrapped in
 * xvfb-run, and turns its text output into BenchRow records. Run reads stdout to its end first,
 * sorting matching lines into a dictionary of single figures and an ordered list of "part" lines.
 * Rows and PartRows then build the table, so no row is yielded before the child's output is
 * complete. The link between the two processes is positional: each value is a run of
 * space-separated numbers, and a change to their order on the printing side must be matched by the
 * indexes here.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace HarborFerry.Bench;

/// <summary>
/// The window figures (<see cref="WindowBench"/>): its lines, from a child process under Xvfb at 1280×720,
/// become rows, each beside its baseline from the same run. Skipped with a note when xvfb-run is missing.
/// </summary>
public sealed partial class WindowChildBenchmark : IBenchmark
{
    const string XvfbRun = "/usr/bin/xvfb-run";

    public string Name => "window";

    public IEnumerable<BenchRow> Run(bool quick)
    {
        if (!File.Exists(XvfbRun))
        {
            // NaN stands for "no figure" in this class; the reason goes in the note.
            yield return new BenchRow(Name, "drawn frames", double.NaN, "", "skipped: xvfb-run not installed");
            yield break;
        }
        var psi = new ProcessStartInfo(XvfbRun) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList passes each entry as one argument, so the whole "-screen ..." text reaches
        // -s as a single value despite its spaces. -a lets xvfb-run pick a free display number.
        foreach (var a in (string[])["-a", "-s", "-screen 0 1280x720x24 -noreset", Environment.ProcessPath ?? "dotnet"]) psi.ArgumentList.Add(a);
        // Under the dotnet host the process path names the host, not the program, so the assembly
        // to run has to come before "window".
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") psi.ArgumentList.Add(typeof(LevelWorld).Assembly.Location);
        psi.ArgumentList.Add("window");
        using var p = Process.Start(psi)!;
        // Stderr is drained in the background while the loop below reads stdout; otherwise a child
        // that filled the stderr pipe would block and both sides would wait for each other.
        var err = p.StandardError.ReadToEndAsync();
        var lines = new Dictionary<string, string>();
        var parts = new List<string>();
        while (p.StandardOutput.ReadLine() is { } line)
            if (BenchLine().Match(line) is { Success: true } m)
            {
                // "part" repeats and its order matters, so it goes to a list. With other keys a
                // later line replaces an earlier one.
                if (m.Groups[1].Value == "part") parts.Add(m.Groups[2].Value);
                else lines[m.Groups[1].Value] = m.Groups[2].Value;
            }
        // xvfb-run is only a wrapper, so the kill takes the whole tree to reach the display server
        // and the bench below it.
        if (!p.WaitForExit(TimeSpan.FromMinutes(5))) p.Kill(entireProcessTree: true);
        var rows = Rows(lines).ToList();
        rows.AddRange(PartRows(parts));
        // A run without a single usable line still gives one row, carrying the exit code and the
        // start of stderr.
        if (rows.Count == 0)
            rows.Add(new BenchRow(Name, "drawn frames", double.NaN, "", $"window bench exit {p.ExitCode}, no figures: {Short(err.GetAwaiter().GetResult())}"));
        foreach (var r in rows) yield return r;
    }

    /// <summary>Whether the timed frames (game clock b[3]..b[4]) hold the pick-up: parked at b[5], seated at b[6].</summary>
    static string Boarding(double[] b)
    {
        // Both allocation lines feed this: b[0] to b[2] are their figures, b[3] to b[6] the clock
        // times. A shorter line just gets no boarding text.
        if (b.Length < 7) return "";
        string span = $"game clock {b[3]:0.0}-{b[4]:0.0} s";
        if (b[5] < 0) return span + ", no pick-up in the run";
        // Both ends count as inside. With frames from 10 to 20, a park at 12 and seating at 25,
        // the note says parked inside, seated outside; a negative b[6] prints as "-".
        bool parked = b[5] >= b[3] && b[5] <= b[4], seated = b[6] >= b[3] && b[6] <= b[4];
        return span + $", the pick-up's park at {b[5]:0.0} s {(parked ? "inside" : "outside")} it, all seated at {(b[6] < 0 ? "-" : b[6].ToString("0.0", CultureInfo.InvariantCulture))} s {(seated ? "inside" : "outside")} it";
    }

    static string Short(string text) => text.Length > 160 ? text[..160] : text.Trim();

    IEnumerable<BenchRow> Rows(Dictionary<string, string> l)
    {
        // Both lines are needed because the level's figures are divided by the bare frame's: 0.5
        // ms bare and 3 ms in the level give "6x baseline".
        if (l.TryGetValue("bare frame", out var bareText) && l.TryGetValue("level frame", out var levelText))
        {
            var bare = Numbers(bareText);
            var level = Numbers(levelText);
            string info = l.GetValueOrDefault("level info", "");
            yield return new BenchRow(Name, "bare clear-and-present frame", bare[0], "ms/frame", $"baseline; raylib's default window flags (no MSAA); cpu {bare[4]:0.##} ms/frame");
            yield return new BenchRow(Name, "level frame, median", level[0], "ms/frame",
                $"{level[0] / bare[0]:0.#}x baseline (target <= 8x); cpu {level[4]:0.#} ms/frame = {level[4] / bare[4]:0.#}x; level {WindowBench.Level + 1} hard, autopilot; {info}");
            yield return new BenchRow(Name, "level frame, 90th / 99th percentile", level[1], "ms/frame", $"99th {level[2]:0.##} ms, slowest {level[3]:0.##} ms; spread p99/median {level[2] / level[0]:0.##}");
        }
        if (l.TryGetValue("paced frame", out var pacedText))
        {
            // Seven numbers are expected: median, p90, p99, slowest and cpu, then the median and
            // p90 of the frame's own work.
            var paced = Numbers(pacedText);
            yield return new BenchRow(Name, "level frame paced, median", paced[0], "ms/frame",
                $"interval between frames under the game's own pacing (the display's refresh, 60 Hz when unknown); p90 {paced[1]:0.##}, p99 {paced[2]:0.##}, slowest {paced[3]:0.##} ms; "
                + $"each frame's own work median {paced[5]:0.##}, p90 {paced[6]:0.##} ms; cpu {paced[4]:0.#} ms/frame");
        }
        if (l.TryGetValue("level bytes", out var bytesText))
        {
            var b = Numbers(bytesText);
            yield return new BenchRow(Name, "allocated per drawn level frame", b[0], "B/frame", $"target 0; main thread, warm, {b[1]:0} of 600 frames allocated (largest {b[2]:0} B); {Boarding(b)}");
        }
        if (l.TryGetValue("paced bytes", out var pacedBytes))
        {
            var b = Numbers(pacedBytes);
            yield return new BenchRow(Name, "allocated per drawn level frame, paced", b[0], "B/frame", $"target 0; the paced run, {b[1]:0} of 600 frames allocated (largest {b[2]:0} B); {Boarding(b)}");
        }
        if (l.TryGetValue("startup", out var startText))
        {
            var s = Numbers(startText);
            yield return new BenchRow(Name, "start to first frame, bare window", s[0], "ms", "baseline; fresh process, raylib's default flags; median of 5");
            yield return new BenchRow(Name, "start to first frame, game", s[1], "ms",
                $"{s[1] / s[0]:0.##}x baseline (target <= 2x, <= 1000 ms); the game executable to its first presented frame, median of 5");
            if (l.TryGetValue("startup median run", out var run)) yield return new BenchRow(Name, "start-up sections, median run", double.NaN, "", run);
        }
        if (l.TryGetValue("startup packaged", out var packText))
        {
            // The line brings its own bare-window figure in s[0], so this ratio does not depend on
            // the "startup" line.
            var s = Numbers(packText);
            yield return new BenchRow(Name, "start to first frame, packaged game", s[1], "ms",
                $"{s[1] / s[0]:0.##}x baseline (target <= 2x, <= 1000 ms); the installed build (tools/package: self-contained; native on Linux), median of 5 taken in turn with the above");
            if (l.TryGetValue("startup packaged median run", out var run)) yield return new BenchRow(Name, "start-up sections, packaged, median run", double.NaN, "", run);
        }
        else if (l.TryGetValue("startup packaged skipped", out var why))
            yield return new BenchRow(Name, "start to first frame, packaged game", double.NaN, "", "skipped: " + why);
        if (l.TryGetValue("memory", out var memText))
        {
            var m = Numbers(memText);
            yield return new BenchRow(Name, "peak resident memory, bare window", m[0], "MB", "baseline; VmHWM of the process");
            yield return new BenchRow(Name, "peak resident memory, game in a level", m[1], "MB",
                $"{m[1] / m[0]:0.#}x baseline (target <= 200 MB); the game executable, level {WindowBench.Level + 1} hard, autopilot, 25 s");
        }
        if (l.TryGetValue("memory player", out var playerMem)) yield return PlayerMemory("peak resident memory, game in a level from the menu", playerMem, "the game executable");
        if (l.TryGetValue("memory packaged", out var packMem))
        {
            var m = Numbers(packMem);
            yield return new BenchRow(Name, "peak resident memory, packaged game in a level", m[1], "MB",
                $"{m[1] / m[0]:0.#}x baseline (target <= 200 MB); the installed build, the same scenario");
        }
        if (l.TryGetValue("memory packaged player", out var packPlayer)) yield return PlayerMemory("peak resident memory, packaged game from the menu", packPlayer, "the installed build");
        if (l.TryGetValue("idle menu cpu", out var idleText))
            yield return new BenchRow(Name, "CPU, main menu idle", Numbers(idleText)[0], "% of a core", "target < 25 %; the game executable, 6 s after 4 s in the menu");
    }

    // "bare peak", or "bare failed CODE" when the scenario did not play through
    BenchRow PlayerMemory(string metric, string text, string what)
    {
        // "50 150" gives a peak of 150 MB at 3x baseline; "50 failed 3" gives a NaN row naming
        // exit 3. The split keeps empty fields, so the separator must be exactly one space.
        var f = text.Split(' ');
        double bare = double.Parse(f[0], CultureInfo.InvariantCulture);
        if (f[1] == "failed")
            return new BenchRow(Name, metric, double.NaN, "MB", $"the player's scenario did not play through (exit {f[2]}): no figure");
        double peak = double.Parse(f[1], CultureInfo.InvariantCulture);
        return new BenchRow(Name, metric, peak, "MB",
            $"{peak / bare:0.#}x baseline (target <= 200 MB); {what} started as a player starts it: consent, splash, menu, hard, level {WindowBench.Level + 1} chosen, its ad closed, then autopilot 25 s");
    }

    /// <summary>"wall cpu name" lines: the whole frame first, then each part left out, then the frame with none of them.</summary>
    IEnumerable<BenchRow> PartRows(List<string> parts)
    {
        if (parts.Count == 0) yield break;
        // The limit of three fields keeps spaces inside the name. Only the first two, wall and
        // cpu, are parsed; they are the reference for the savings below.
        var whole = Numbers(parts[0].Split(' ', 3)[0] + " " + parts[0].Split(' ', 3)[1]);
        foreach (var part in parts)
        {
            var f = part.Split(' ', 3);
            double wall = double.Parse(f[0], CultureInfo.InvariantCulture), cpu = double.Parse(f[1], CultureInfo.InvariantCulture);
            // Comparing by reference marks the first entry alone as the baseline, even if a later
            // line has the same text. With a whole frame of 8 ms, a part line of 6 ms reads "saves
            // 2 ms (25 %)"; a slower one gives a negative saving.
            string note = ReferenceEquals(part, parts[0])
                ? $"baseline of these rows; cpu {cpu:0.#} ms/frame; configurations taken in turn, 20 frames each, 8 rounds, medians"
                : $"saves {whole[0] - wall:0.##} ms ({(whole[0] - wall) / whole[0] * 100:0} %) of the frame, {(whole[1] - cpu) / whole[1] * 100:0} % of its cpu";
            yield return new BenchRow(Name, "level frame " + f[2], wall, "ms/frame", note);
        }
    }

    /// <summary>
    /// Invariant culture keeps "1.5" readable under a locale with decimal commas. Empty text gives
    /// an empty array, and a field that is not a number throws.
    /// </summary>
    static double[] Numbers(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// The key holds only lower-case letters and spaces, so it ends at the first colon and the
    /// value may contain more. Lines of any other shape are ignored by Run.
    /// </summary>
    [GeneratedRegex(@"^bench ([a-z ]+): (.*)$")]
    private static partial Regex BenchLine();
}
