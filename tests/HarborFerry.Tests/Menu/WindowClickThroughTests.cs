using System.Runtime.CompilerServices;
using HarborFerry.Tests.Window;

namespace HarborFerry.Tests.Menu;

/// <summary>
/// The game in a real window under Xvfb, driven by pointer clicks from consent to the level choice; every
/// screen is photographed. Skipped where Xvfb is not installed.
/// </summary>
[RunsLong]
public class WindowClickThroughTests
{
    static string ScenarioFile(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Scenarios", name);

    static Task<(int Code, string Output)> RunInWindow(string dataDir, string scenario) =>
        Xvfb.RunScenario(dataDir, ScenarioFile(scenario), TimeSpan.FromMinutes(10));

    [Fact]
    public async Task ClicksFromConsentIntoALevelWithAPictureOfEveryScreen()
    {
        if (!Xvfb.CanRunGame) return;
        var data = Directory.CreateTempSubdirectory("hf-window");
        try
        {
            var (code, output) = await RunInWindow(data.FullName, "window-click-through.txt");
            Assert.True(code == 0, output);
            var folder = Path.Combine(data.FullName, "screenshots");
            // F9 in the menu saved the first numbered picture next to the scenario's own.
            Assert.True(new FileInfo(Path.Combine(folder, "screenshot1.png")) is { Exists: true, Length: > 20_000 });
            var shots = Directory.GetFiles(folder, "??-*.png").Order().ToArray();
            Assert.Equal(11, shots.Length);
            // Each screen is a different picture, and none is blank.
            var contents = shots.Select(File.ReadAllBytes).ToArray();
            Assert.All(contents, c => Assert.True(c.Length > 20_000));
            Assert.Equal(shots.Length, contents.Select(Convert.ToBase64String).Distinct().Count());
        }
        finally { data.Delete(true); }
    }
}
