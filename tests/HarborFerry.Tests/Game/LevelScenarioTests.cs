
namespace HarborFerry.Tests.Game;

/// <summary>The level scenarios in tests/scenarios, run headless through the game's own command line.</summary>
[Collection("statics")]
public class LevelScenarioTests
{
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
    public void EveryScreenFitsTheWindow(int width, int height) =>
        Run("screens.scenario", null, ["--width", width.ToString(), "--height", height.ToString()]);

    static void Run(string file, string? scene, string[]? extra = null)
    {
        var data = Directory.CreateTempSubdirectory("hf-level-");
        var output = new StringWriter();
        var error = new StringWriter();
        try
        {
            int code = GameBootstrap.Run(
                ["--headless", "--data-dir", data.FullName, .. (scene == null ? Array.Empty<string>() : ["--scene", scene]), .. (extra ?? []), "--scenario", Path.Combine(ScenarioFolder(), file)],
                output, error);
            Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        }
        finally
        {
            data.Delete(recursive: true);
            GameStatics.Reset();
        }
    }
}
