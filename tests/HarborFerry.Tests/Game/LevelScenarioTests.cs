using HarborFerry.Platform.Core;

namespace HarborFerry.Tests.Game;

/// <summary>The level scenarios in tests/scenarios, run headless through the game's own command line.</summary>
public class LevelScenarioTests
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    /// <summary>
    /// Climbs from the test binaries' folder until a parent holds `tests/scenarios`, so the depth
    /// of the build output does not matter. Reaching the root without a match throws.
    /// </summary>
    static string ScenarioFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "scenarios");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("tests/scenarios not found above " + AppContext.BaseDirectory);
    }

    [Theory]
    [InlineData("level-easy-complete.scenario")]
    [InlineData("level-timeout-fail.scenario")]
    [InlineData("level-pause-countdown.scenario")]
    [InlineData("level-hard-all.scenario")]
    [InlineData("tilt-ignores-controls.scenario")]
    public void ScenarioPasses(string file) => Run(file, "cityMode");

    // From the first scene (the consent screen) with one kind of input only.
    [Theory]
    [InlineData("keyboard-only.scenario")]
    [InlineData("pad-only.scenario")]
    public void WholeRunPasses(string file) => Run(file, null);

    // Every screen laid out without a control outside the window or over another, from the smallest window
    // through 16:10, 4:3, ultra-wide and portrait to 4K.
    [Theory]
    [InlineData(640, 360)]
    [InlineData(1280, 800)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(640, 900)]
    [InlineData(3840, 2160)]
    public void EveryScreenFitsTheWindow(int width, int height)
    {
        // The size goes to two runs: one through the screens from the default start, one that
        // starts in the level and ends in a time-out.
        string[] size = ["--width", width.ToString(), "--height", height.ToString()];
        Run("screens.scenario", null, size);
        Run("level-timeout-fail.scenario", "cityMode", size);
    }

    [Fact]
    public void ARebindingMadeOnTheControlsPageHoldsInTheNextRun()
    {
        // One folder serves all three runs, since the bindings file written by the first is the
        // input of the second.
        var data = Directory.CreateTempSubdirectory("hf-rebind-");
        try
        {
            Run("rebind-throttle.scenario", null, dataDir: data.FullName);
            var file = File.ReadAllText(Path.Combine(data.FullName, Platform.Input.InputBindings.FileName));
            Assert.Contains("\"Throttle\": \"S\"", file);
            Run("rebound-throttle-drives.scenario", null, dataDir: data.FullName);
            // A broken file: the next run says so once and plays on the defaults (W drives again).
            File.WriteAllText(Path.Combine(data.FullName, Platform.Input.InputBindings.FileName), "{ broken");
            Run("level-easy-complete.scenario", "cityMode", dataDir: data.FullName);
            var log = File.ReadAllText(Path.Combine(data.FullName, "state", "debug.log"));
            // Exactly one matching line is required, so both a silent fallback and a warning
            // repeated every frame would fail.
            Assert.Single(log.Split('\n'), l => l.Contains("bindings:"));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// A null `scene` leaves out `--scene`, so the game picks its own first scene. A folder passed
    /// as `dataDir` belongs to the caller and is kept; one created here is deleted even when the
    /// run fails.
    /// </summary>
    static void Run(string file, string? scene, string[]? extra = null, string? dataDir = null)
    {
        var data = dataDir != null ? new DirectoryInfo(dataDir) : Directory.CreateTempSubdirectory("hf-level-");
        var output = new StringWriter();
        var error = new StringWriter();
        try
        {
            int code = GameBootstrap.Run(
                ["--headless", "--data-dir", data.FullName, .. (scene == null ? Array.Empty<string>() : ["--scene", scene]), .. (extra ?? []), "--scenario", Path.Combine(ScenarioFolder(), file)],
                output, error);
            // Both output streams go into the failure message, because the exit code alone does
            // not say which step failed.
            Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        }
        finally
        {
            if (dataDir == null) data.Delete(recursive: true);
            // The game runs inside the test process, so its static state would otherwise reach the
            // next test.
            GameStatics.Reset();
        }
    }
}
