using System.Diagnostics;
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
        string game = Path.Combine(AppContext.BaseDirectory, "HarborFerry.dll");
        if (!Xvfb.Installed || !File.Exists(game)) return;
        var data = Directory.CreateTempSubdirectory("hf-menu-again");
        try
        {
            var command = Xvfb.Command();
            var psi = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in command.Skip(1).Concat(["dotnet", game, "--data-dir", data.FullName, "--scenario", ScenarioFile("menu-again.txt")]))
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using (var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(10))) await p.WaitForExitAsync(timeout.Token);
            Assert.True(p.ExitCode == 0, await stdout + await stderr);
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
