/*
 * Starts the built game as a child process with no usable display and checks its exit code, its
 * two output streams and its data folder. The path of the game comes from GameDll, and where the
 * game was not built the test returns early and passes without checking anything.
 */
using System.Diagnostics;
using HarborFerry.Raylib;

namespace HarborFerry.Tests.Window;

/// <summary>Without an X display the game must say so on stderr and exit 2, having made nothing on disk; raylib itself would crash.</summary>
public class NoDisplayTests
{
    static string? GameDll()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "HarborFerry.dll");
        return File.Exists(dll) ? dll : null;
    }

    [Theory]
    [InlineData(null)]      // DISPLAY unset
    [InlineData(":97")]     // a display nobody serves
    public async Task GameWithoutDisplayExitsTwoWithOneLine(string? display)
    {
        var dll = GameDll();
        if (dll == null) return; // game not built next to the tests
        var data = Directory.CreateTempSubdirectory("hf-nodisplay");
        try
        {
            // UseShellExecute must be off for the streams to be redirected and for the environment
            // to be changed.
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add("--data-dir");
            // The "game" folder is only named, not created, so the final check on an empty parent
            // shows that the child did not create it.
            psi.ArgumentList.Add(Path.Combine(data.FullName, "game"));
            // The child inherits this process's environment, so DISPLAY is removed first;
            // otherwise the null case would run with the real display.
            psi.Environment.Remove("DISPLAY");
            if (display != null) psi.Environment["DISPLAY"] = display;
            using var p = Process.Start(psi)!;
            // Both streams are read while the child runs. If they were read only after the wait, a
            // full pipe could block the child and the wait would end in the timeout.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await p.WaitForExitAsync(timeout.Token);
            var errors = await stderr;
            var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Equal(2, p.ExitCode);
            Assert.Equal(RaylibHost.NoDisplayMessage, Assert.Single(lines));
            Assert.Equal("", await stdout);
            Assert.DoesNotContain("GLFW", errors);
            Assert.Empty(data.GetFileSystemInfos());
        }
        finally { data.Delete(true); }
    }
}
