using System.Diagnostics;

namespace HarborFerry.Tests.Window;

/// <summary>
/// How tests start the game under Xvfb. <c>xvfb-run -a</c> takes the first free display from its start number,
/// so two runs starting together can both pick the same one and one of them fails; each run here searches from
/// its own start, spread by this process's id, so window tests (and other test runs) can go side by side.
/// </summary>
static class Xvfb
{
    static int runs;

    public static bool Installed =>
        Environment.GetEnvironmentVariable("PATH")?.Split(':').Any(d => File.Exists(Path.Combine(d, "xvfb-run"))) == true;

    /// <summary>The xvfb-run command line (before the program) for one run with a screen of that size.</summary>
    public static string[] Command(string screen = "1280x720x24")
    {
        int display = 200 + Environment.ProcessId % 200 * 32 + Interlocked.Increment(ref runs) % 32;
        return ["xvfb-run", "-a", "-n", display.ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", $"-screen 0 {screen} -noreset"];
    }

    /// <summary>
    /// Plays a scenario with the built game in its own window; the exit code and everything it wrote. A run
    /// still going after <paramref name="timeout"/> is killed and fails the test.
    /// </summary>
    public static async Task<(int Code, string Output)> RunScenario(string game, string dataDir, string scenario, TimeSpan timeout)
    {
        var command = Command();
        var psi = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command.Skip(1).Concat(["dotnet", game, "--data-dir", dataDir, "--scenario", scenario]))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(timeout);
        try { await p.WaitForExitAsync(cancel.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException($"{Path.GetFileName(scenario)} was still running after {timeout.TotalMinutes} min");
        }
        return (p.ExitCode, await stdout + await stderr);
    }
}
