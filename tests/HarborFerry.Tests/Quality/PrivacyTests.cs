using System.Diagnostics;
using HarborFerry.Platform.Analytics;
using HarborFerry.Tests.Ads;
using HarborFerry.Tests.Host;

namespace HarborFerry.Tests.Quality;

/// <summary>
/// The game run as a player would (no --data-dir: the folders under the home folder), consent given, levels
/// events recorded: nothing written to the logs, the analytics log, the settings or the console names the
/// player, the machine or the home folder.
/// </summary>
public class PrivacyTests
{
    const string FakeUser = "hfplayer7q";

    [Fact]
    public async Task NothingPersonalGoesIntoLogsAnalyticsOrSettings()
    {
        using var dir = new TempDir();
        string home = Directory.CreateDirectory(Path.Combine(dir.Path, "home", FakeUser)).FullName;
        string scenario = dir.File("play.scenario");
        File.WriteAllText(scenario, """
            frames 30
            call GDPRCompliance.ConsentGiven
            frames 600
            press F9
            frames 60
            """);
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "HarborFerry.dll"), "--headless", "--scenario", scenario]) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = home;
        psi.Environment["USER"] = FakeUser;
        psi.Environment["LOGNAME"] = FakeUser;
        foreach (var v in (string[])["XDG_DATA_HOME", "XDG_STATE_HOME", "XDG_CACHE_HOME", "HARBORFERRY_REMOTE_SETTINGS"]) psi.Environment.Remove(v);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        await p.WaitForExitAsync(limit.Token);
        string console = await stdout + await stderr;
        Assert.True(p.ExitCode == 0, console);

        var written = Directory.GetFiles(home, "*", SearchOption.AllDirectories);
        Assert.Contains(written, f => f.EndsWith("settings.json", StringComparison.Ordinal));
        Assert.Contains(written, f => f.EndsWith("debug.log", StringComparison.Ordinal));
        var forbidden = new List<string> { FakeUser, home };
        if (Environment.MachineName.Length >= 4) forbidden.Add(Environment.MachineName);
        if (Environment.UserName.Length >= 4) forbidden.Add(Environment.UserName);
        foreach (var (name, text) in written.Where(IsText).Select(f => (f, File.ReadAllText(f))).Append(("console", console)))
            foreach (var word in forbidden)
                Assert.False(text.Contains(word, StringComparison.OrdinalIgnoreCase), $"{name} holds '{word}'");

        // Analytics events carry only what the game recorded: a time, a random session, the event and its fields.
        var events = written.FirstOrDefault(f => f.EndsWith(AnalyticsService.FileName, StringComparison.Ordinal));
        if (events != null)
            foreach (var e in AnalyticsLog.Read(events))
                foreach (var field in e.EnumerateObject())
                    Assert.Contains(field.Name, (string[])["time", "session", "event", "levelIndex", "extra", "status", "progression01", "score"]);
    }

    static bool IsText(string file) => !file.EndsWith(".png", StringComparison.Ordinal);
}
