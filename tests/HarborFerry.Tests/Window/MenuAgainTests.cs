using System.Runtime.CompilerServices;

namespace HarborFerry.Tests.Window;

/// <summary>
/// The menu photographed before and after a level in a real window under Xvfb: a scene change unloads the font
/// atlases, rims and sprites its last frame did not draw, and whatever the menu needs again is made afresh, so
/// the two pictures must be the same to the byte. Skipped where Xvfb is not installed.
/// </summary>
[RunsLong]
public class MenuAgainTests
{
    static string ScenarioFile(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Scenarios", name);

    [Fact]
    public async Task TheMenuAfterALevelLooksAsItDidBefore()
    {
        if (!Xvfb.CanRunGame) return;
        var data = Directory.CreateTempSubdirectory("hf-menu-again");
        try
        {
            var (code, output) = await Xvfb.RunScenario(data.FullName, ScenarioFile("menu-again.txt"), TimeSpan.FromMinutes(10));
            Assert.True(code == 0, output);
            var folder = Path.Combine(data.FullName, "screenshots");
            var before = Png.Read(Path.Combine(folder, "menu-before.png"));
            var after = Png.Read(Path.Combine(folder, "menu-after.png"));
            Assert.Equal((before.Width, before.Height), (after.Width, after.Height));
            int differ = 0;
            for (int y = 0; y < before.Height; y++)
                for (int x = 0; x < before.Width; x++)
                    if (before[x, y] != after[x, y]) differ++;
            Assert.True(differ == 0, $"{differ} pixels of the menu differ after a level");
        }
        finally { data.Delete(true); }
    }
}
