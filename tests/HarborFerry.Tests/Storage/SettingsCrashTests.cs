using System.Diagnostics;
using HarborFerry.Platform.Services;
using HarborFerry.Platform.Storage;
using HarborFerry.Tests.Host;

namespace HarborFerry.Tests.Storage;

/// <summary>
/// A child process (the test-side settings writer) writes settings without pause and is killed
/// with SIGKILL at random moments; every restart must find a whole file with the old or the new value.
/// HARBORFERRY_CRASH_RUNS raises the number of kills for a long run.
/// </summary>
public class SettingsCrashTests
{
    [Fact]
    public void AKilledWriterLeavesTheOldOrTheNewFileNeverATornOne()
    {
        int runs = int.TryParse(Environment.GetEnvironmentVariable("HARBORFERRY_CRASH_RUNS"), out int r) && r > 0 ? r : 5;
        var rng = new System.Random(20261223);
        using var dir = new TempDir();
        string file = dir.File("settings.json");
        int last = 0;
        for (int run = 0; run < runs; run++)
        {
            KillWhileWriting(dir.Path, delayMs: rng.Next(1, 120));

            var log = new DebugLog();
            var store = new FileSettingsStore(file, log);
            Assert.Empty(log.Recent());
            Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
            int n = store.GetInt("n");
            Assert.True(n > last, $"run {run}: n went from {last} to {n}");
            string payload = store.GetString("payload");
            float ratio = store.GetFloat("ratio");
            // A step writes n, then the payload, then the ratio, each a whole-file write.
            string previous = n == 1 ? "" : WriteLoops.SettingsWriteLoop.Payload(n - 1);
            bool whole = payload == WriteLoops.SettingsWriteLoop.Payload(n) && (ratio == (n - 1) / 7f || ratio == n / 7f)
                || payload == previous && ratio == (n - 1) / 7f;
            Assert.True(whole, $"run {run}: n {n} with a payload or ratio of another step");
            last = n;
        }
    }

    static void KillWhileWriting(string dir, int delayMs)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "HarborFerry.WriteLoops.dll"));
        psi.ArgumentList.Add("settings");
        psi.ArgumentList.Add(dir);
        using var p = Process.Start(psi)!;
        try
        {
            var ready = p.StandardOutput.ReadLineAsync();
            Assert.True(ready.Wait(TimeSpan.FromSeconds(60)), "the writer did not start");
            Assert.Equal("writing", ready.GetAwaiter().GetResult());
            Thread.Sleep(delayMs);
        }
        finally
        {
            p.Kill(); // SIGKILL: no finaliser, no flush
            p.WaitForExit();
        }
    }
}
