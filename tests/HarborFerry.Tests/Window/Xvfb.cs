using HarborFerry.Tests.Host;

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
    /// Plays a scenario with the built game (<see cref="GameProcess.Dll"/>) in its own window; the exit code and
    /// everything it wrote. A run still going after <paramref name="timeout"/> is killed and fails the test.
    /// </summary>
    public static async Task<(int Code, string Output)> RunScenario(string dataDir, string scenario, TimeSpan timeout)
    {
        var run = await new GameProcess { Args = ["--data-dir", dataDir, "--scenario", scenario], InWindow = true, Timeout = timeout }.RunAsync();
        return (run.Code, run.Stdout + run.Stderr);
    }

    /// <summary>True where a window test can run: xvfb-run on the path and the game built.</summary>
    public static bool CanRunGame => Installed && File.Exists(GameProcess.Dll);
}
