using System.Diagnostics;
using System.Text;
using System.Text.Json;
using HarborFerry.Platform.Analytics;
using HarborFerry.Platform.Services;
using HarborFerry.Platform.Storage;
using HarborFerry.Tests.Host;

namespace HarborFerry.Tests.Quality;

/// <summary>
/// A child game process writes the settings file and the analytics log without pause, saying after each step
/// what is on disk, and is killed with SIGKILL at random moments. Every restart must load a whole settings file,
/// find no torn analytics line but the last, and find every step the child reported. HARBORFERRY_CRASH_RUNS
/// raises the number of kills (1000 for the long run).
/// </summary>
public class CrashSafetyTests(Xunit.Abstractions.ITestOutputHelper output)
{
    static int Runs => int.TryParse(Environment.GetEnvironmentVariable("HARBORFERRY_CRASH_RUNS"), out int r) && r > 0 ? r : 5;

    [Fact]
    public void KilledWritersLoseNothingTheyReportedAndTearOnlyTheLastAnalyticsLine()
    {
        var rng = new System.Random(8_2026);
        using var dir = new TempDir();
        string settingsFile = dir.File("settings.json"), eventsFile = dir.File(AnalyticsService.FileName);
        var reported = new List<int>();
        var logged = new HashSet<int>();
        long offset = 0;
        byte[] head = [];
        int lastN = 0, torn = 0;
        for (int run = 0; run < Runs; run++)
        {
            reported.AddRange(KillWhileWriting(dir.Path, rng.Next(0, 150)));

            var log = new DebugLog();
            var store = new FileSettingsStore(settingsFile, log);
            Assert.True(log.Recent().Count == 0, $"run {run}: settings load said {string.Join(" | ", log.Recent())}");
            Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
            int n = store.GetInt("n");
            string payload = store.GetString("payload");
            Assert.True(n >= lastN && (reported.Count == 0 || n >= reported[^1]), $"run {run}: settings hold n {n}, reported {(reported.Count == 0 ? 0 : reported[^1])}");
            Assert.True(payload == WriteLoops.SettingsWriteLoop.Payload(n) || n > 1 && payload == WriteLoops.SettingsWriteLoop.Payload(n - 1),
                $"run {run}: the payload belongs to neither step {n} nor {n - 1}");
            lastN = n;

            long length = File.Exists(eventsFile) ? new FileInfo(eventsFile).Length : 0;
            if (length > 0 && File.ReadAllBytes(eventsFile)[^1] != (byte)'\n') torn++;
            offset = ReadNewEvents(eventsFile, offset, logged, run, ref head);
            foreach (int k in reported)
                Assert.True(logged.Contains(k), $"run {run}: step {k} was reported written but its event is missing");
        }
        Assert.NotEmpty(reported);
        output.WriteLine($"crash safety: {Runs} kills, {reported.Count} steps reported written, {logged.Count} events on disk, {torn} kills tore the last analytics line, settings at n = {lastN}");
    }

    /// <summary>
    /// Checks the lines written since <paramref name="offset"/>: all whole but an unterminated tail. When the file
    /// rolled over since the last look, the rest of the previous file (now .1) is read first.
    /// </summary>
    static long ReadNewEvents(string file, long offset, HashSet<int> logged, int run, ref byte[] head)
    {
        if (!File.Exists(file)) return offset;
        byte[] all = File.ReadAllBytes(file);
        bool rolled = all.Length < offset || head.Length > 0 && !all.AsSpan().StartsWith(head);
        if (rolled && File.Exists(file + ".1")) CheckLines(File.ReadAllBytes(file + ".1"), offset, logged, run);
        CheckLines(all, rolled ? 0 : offset, logged, run);
        head = all[..Math.Min(64, all.Length)];
        return all.Length;
    }

    static void CheckLines(byte[] all, long offset, HashSet<int> logged, int run)
    {
        var lines = Encoding.UTF8.GetString(all, (int)offset, all.Length - (int)offset).Split('\n');
        // The last piece has no line end: empty, or a line the kill tore. The next writer starts a fresh line after it.
        for (int i = 0; i < lines.Length - 1; i++)
        {
            if (lines[i].Length == 0) continue;
            using var doc = ParseOrFail(lines[i], run);
            Assert.Equal("levelStart", doc.RootElement.GetProperty("event").GetString());
            logged.Add(doc.RootElement.GetProperty("levelIndex").GetInt32());
        }
    }

    static JsonDocument ParseOrFail(string line, int run)
    {
        try { return JsonDocument.Parse(line); }
        catch (JsonException) { throw new Xunit.Sdk.XunitException($"run {run}: a torn analytics line before the last: '{line}'"); }
    }

    /// <summary>Runs the writer, kills it <paramref name="delayMs"/> after its first report; the steps it reported in whole lines.</summary>
    static List<int> KillWhileWriting(string dir, int delayMs)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "HarborFerry.WriteLoops.dll"));
        psi.ArgumentList.Add("crash");
        psi.ArgumentList.Add(dir);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.BaseStream;
        var seen = new MemoryStream();
        var buffer = new byte[4096];
        try
        {
            // Wait for the first whole report, then let it run a little longer.
            var started = Stopwatch.StartNew();
            while (Array.IndexOf(seen.GetBuffer(), (byte)'\n', 0, (int)seen.Length) < 0)
            {
                int got = stdout.Read(buffer);
                if (got == 0 || started.Elapsed > TimeSpan.FromSeconds(60)) throw new Xunit.Sdk.XunitException("the writer did not start");
                seen.Write(buffer, 0, got);
            }
            Thread.Sleep(delayMs);
        }
        finally
        {
            p.Kill(); // SIGKILL: no finaliser, no flush
            p.WaitForExit();
        }
        stdout.CopyTo(seen);
        var text = Encoding.ASCII.GetString(seen.GetBuffer(), 0, (int)seen.Length);
        var steps = new List<int>();
        int end = text.LastIndexOf('\n');
        foreach (var line in text[..(end + 1)].Split('\n', StringSplitOptions.RemoveEmptyEntries))
            steps.Add(int.Parse(line["wrote ".Length..], System.Globalization.CultureInfo.InvariantCulture));
        return steps;
    }
}
