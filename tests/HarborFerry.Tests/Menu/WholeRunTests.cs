using System.Runtime.CompilerServices;
using HarborFerry.Platform.Ads;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Hosting;
using HarborFerry.Platform.Hosting.Scenario;
using HarborFerry.Platform.Scenes;
using HarborFerry.Platform.Storage;

namespace HarborFerry.Tests.Menu;

/// <summary>The game's own scenes driven by scenario files, headless, from build index 0.</summary>
public class WholeRunTests
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    /// <summary>
    /// The compiler fills in the path of this source file, so scenarios are read from the source
    /// tree next to it and not from the build output.
    /// </summary>
    static string ScenarioFile(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Scenarios", name);

    /// <summary>Runs a scenario against a fresh world on <paramref name="store"/> (a "start" of the game).</summary>
    static (int Code, string Output) Run(string scenario, SettingsStore store)
    {
        GameStatics.Reset();
        var source = new SceneFileSource(AppContext.BaseDirectory);
        using var engine = new Engine(new EngineServices { Scenes = source, Settings = store });
        // The game's own ad set-up: bundled sandbox config and remote defaults, no network, events in memory.
        string ads = Path.Combine(AppContext.BaseDirectory, "content", "ads");
        engine.ConfigureAds(new AdsSetup
        {
            SandboxConfigFile = Path.Combine(ads, "sandbox.json"),
            RemoteDefaultsFile = Path.Combine(ads, "remote-defaults.json"),
        });
        var output = new StringWriter();
        var runner = new ScenarioRunner(new ScenarioRunnerOptions { Headless = true, KnownScenes = source.BuildOrder, Output = output });
        GameScenarioSteps.Register(runner);
        // A scenario that does not load fails the test here, with the loader's own message, before
        // any frame is run.
        Assert.True(runner.TryLoadFile(ScenarioFile(scenario), out string problem), problem);
        engine.Scenes.LoadScene(0);
        try
        {
            // The limit is 54,000 frames, or 900 seconds of play at 60 frames a second, so a
            // scenario that gets stuck still ends.
            new HeadlessHost().Run(engine, new HostOptions { Frames = 60 * 900 }, runner);
            // Has to come before the exit code is read, so that running out of frames is reported
            // along with the result.
            if (!runner.Finished) runner.ReportUnfinished();
            // The last 30 log lines go into the output because it serves as the assertion message
            // when a run fails.
            string log = string.Join("\n", engine.Log.Recent().TakeLast(30));
            return (runner.ExitCode, output + "\n--- log ---\n" + log);
        }
        finally { GameStatics.Reset(); }
    }

    [Fact]
    public void FirstStartAsksForConsentThenLeadsThroughTheMenuIntoALevel()
    {
        var (code, output) = Run("first-start.txt", new SettingsStore());
        Assert.True(code == 0, output);
    }

    [Fact]
    public void LaterStartWithConsentStoredSkipsTheConsentPanel()
    {
        var store = new SettingsStore();
        // The first start fills the store with the player's consent. Its exit code is checked too,
        // so a failure there is not mistaken for one in the second start.
        Assert.Equal(0, Run("first-start.txt", store).Code);
        var (code, output) = Run("second-start.txt", store);
        Assert.True(code == 0, output);
    }

    [Fact]
    public void WithdrawingConsentReturnsToTheConsentScreen()
    {
        var store = new SettingsStore();
        // Writing the key by hand begins the run as a later start, without playing the consent
        // screen first.
        store.SetInt("Privacy", 1);
        var (code, output) = Run("withdrawal.txt", store);
        Assert.True(code == 0, output);
    }

    [Fact]
    public void KeyboardAndGamepadDriveTheMenu()
    {
        var store = new SettingsStore();
        store.SetInt("Privacy", 1);
        var (code, output) = Run("keys-and-pad.txt", store);
        Assert.True(code == 0, output);
    }

    [Fact]
    public void UsualRunFinishesLevelOneAndComesBackWithLevelTwoUnlocked()
    {
        // Runs once the level scene ships next to the menu scenes.
        if (!File.Exists(Path.Combine(AppContext.BaseDirectory, "scenes", "cityMode.scene.json"))) return;
        var (code, output) = Run("whole-run.txt", new SettingsStore());
        Assert.True(code == 0, output);
    }
}
