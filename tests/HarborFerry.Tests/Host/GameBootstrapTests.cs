/*
 * Runs the complete game through GameBootstrap.Run and judges it by its exit code, its printed
 * text and the files it leaves in a temporary data folder. Most tests write a small scenario file
 * first and then go through the Run helper, which resets the game's static fields before each
 * start. The display test uses a child process instead, because it needs an environment without
 * DISPLAY. Across these tests 0 means success, 1 a failed check and 2 a run that could not be
 * carried out as asked.
 */
using HarborFerry.Platform.Core;
namespace HarborFerry.Tests.Host;

/// <summary>The whole game in the test process (its first scene included), so the game's statics are reset per run.</summary>
public class GameBootstrapTests
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    static int Run(out string output, params string[] args)
    {
        // Must come before the start: a test that runs the game twice would otherwise hand the
        // first run's singletons to the second.
        GameStatics.Reset();
        var o = new StringWriter();
        // One writer serves as both output and error, so callers find a message whichever stream
        // it went to.
        int code = HarborFerry.GameBootstrap.Run(args, o, o);
        output = o.ToString();
        return code;
    }

    [Fact]
    public void AHeadlessRunCreatesItsFoldersAndStopsAtTheFrameLimit()
    {
        using var dir = new TempDir();
        Assert.Equal(0, Run(out _, "--headless", "--frames", "3", "--data-dir", dir.Path));
        Assert.True(Directory.Exists(Path.Combine(dir.Path, "screenshots")));
        Assert.True(File.Exists(Path.Combine(dir.Path, "state", "debug.log")));
    }

    /// <summary>
    /// One row per exit code: a check that holds, a check that fails, and a step the runner does
    /// not know. The second row sees 0 because nothing has stored `level` in the fresh data folder.
    /// </summary>
    [Theory]
    [InlineData("store int level 2\nexpect setting level = 2\n", 0, "passed")]
    [InlineData("frames 2\nexpect setting level = 9\n", 1, "line 2: expect setting level = 9: seen: 0")]
    [InlineData("frames 2\nfly away\n", 2, "line 2: unknown step 'fly'")]
    public void ScenarioOutcomesBecomeExitCodes(string scenario, int code, string said)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("s.txt"), scenario);
        Assert.Equal(code, Run(out string output, "--headless", "--data-dir", dir.Path, "--scenario", dir.File("s.txt")));
        Assert.Contains(said, output);
    }

    [Fact]
    public void SettingsWrittenByAScenarioAreThereAfterARestart()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("a.txt"), "store float musicControll 0.25\n");
        File.WriteAllText(dir.File("b.txt"), "expect setting musicControll = 0.25\n");
        // Both runs share the data folder while the statics are reset in between, so the value can
        // only come back through what the first run saved there.
        int first = Run(out string before, "--headless", "--data-dir", dir.Path, "--scenario", dir.File("a.txt"));
        Assert.True(first == 0, $"first run: exit {first}\n{before}");
        int second = Run(out string output, "--headless", "--data-dir", dir.Path, "--scenario", dir.File("b.txt"));
        Assert.True(second == 0, $"second run: exit {second}\n{output}");
        Assert.Contains("passed", output);
    }

    [Fact]
    public void AFirstRunConsentsByClickAndReachesTheMenu()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("first-run.txt"), """
            expect scene Start
            expect setting Privacy = 0
            expect active gdprPanel
            click /Canvas/gdprPanel/Card/AcceptButton
            expect setting Privacy = 1
            until scene Menu timeout 30
            """);
        Assert.Equal(0, Run(out string output, "--headless", "--data-dir", dir.Path, "--scenario", dir.File("first-run.txt")));
        Assert.Contains("passed", output);
        // Opening settings.json with a separate store after the game has ended shows that the
        // consent reached the disk and not just the running game's memory.
        Assert.Equal(1, new HarborFerry.Platform.Storage.FileSettingsStore(Path.Combine(dir.Path, "settings.json"), new()).GetInt("Privacy"));
    }

    [Fact]
    public async Task AScenarioWithoutADisplayExitsTwoNotOne()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("s.txt"), "expect scene Start\n");
        var psi = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "HarborFerry.dll"), "--data-dir", dir.Path, "--scenario", dir.File("s.txt") })
            psi.ArgumentList.Add(a);
        // The child starts with a copy of this process's environment, so removing DISPLAY here
        // affects the child alone. Without `--headless` it then has no display for its window.
        psi.Environment.Remove("DISPLAY");
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both pipes are drained while the child runs. If one filled up, the child would block on
        // writing and the wait below would not end by itself.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(timeout.Token);
        // A code of 1 would read as a failed scenario check, yet no check was ever reached.
        Assert.Equal(2, p.ExitCode);
        Assert.DoesNotContain("FAILED", await stdout + await stderr);
    }

    [Fact]
    public void CheckScenesRunsTheCheckerInsteadOfTheGame()
    {
        using var dir = new TempDir();
        int code = Run(out string output, "--check-scenes", "--data-dir", dir.Path);
        Assert.StartsWith("scene check:", output);
        // Either verdict about the scenes is accepted; what is tested is that the exit code agrees
        // with the printed report.
        Assert.Equal(output.Contains("no problems") ? 0 : 1, code);
        // A normal run creates `state` for its log, so its absence shows that the game itself did
        // not start.
        Assert.False(Directory.Exists(Path.Combine(dir.Path, "state")));
    }

    [Fact]
    public void AMissingScenarioOrSceneExitsTwoHavingCreatedNothing()
    {
        using var dir = new TempDir();
        // A subfolder that does not exist yet, unlike dir itself, so the last assertion can tell
        // whether either refused run created it.
        string data = dir.File("game");
        Assert.Equal(2, Run(out string output, "--headless", "--data-dir", data, "--scenario", dir.File("none.txt")));
        Assert.Contains("cannot read", output);
        Assert.Equal(2, Run(out output, "--headless", "--data-dir", data, "--scene", "Atlantis"));
        Assert.Contains("unknown scene 'Atlantis'", output);
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void TheLogFileStartsARunWithAHeaderAndKeepsTheGamesLinesWordForWordAfterTheStamp()
    {
        using var dir = new TempDir();
        // The link line is checked twice: by the scenario while the game runs, and in the log file
        // afterwards.
        File.WriteAllText(dir.File("s.txt"), "store int Privacy 1\nload Menu\nframes 30\nclick WebsiteButton\nframes 2\n" +
            "expect log \"link not opened (no window): https://example.com/harborferry\"\n");
        Assert.Equal(0, Run(out _, "--headless", "--data-dir", dir.Path, "--scenario", dir.File("s.txt")));
        var lines = File.ReadAllLines(Path.Combine(dir.Path, "state", "debug.log"));
        // Unstamped gives null for a line without a stamp, so this requires a stamp on every line,
        // the header included.
        Assert.All(lines, l => Assert.NotNull(HarborFerry.Platform.Services.FileDebugLog.Unstamped(l)));
        var header = HarborFerry.Platform.Services.FileDebugLog.Unstamped(lines[0])!;
        Assert.StartsWith("==== HarborFerry ", header);
        Assert.Contains($"options: --headless --data-dir {dir.Path} --scenario {dir.File("s.txt")}; data folder {dir.Path}", header);
        Assert.Contains("link not opened (no window): https://example.com/harborferry", lines.Select(HarborFerry.Platform.Services.FileDebugLog.Unstamped));
    }
}
