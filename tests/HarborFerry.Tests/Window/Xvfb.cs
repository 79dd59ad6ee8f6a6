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
}
