using System.Globalization;
using HarborFerry.Game;

namespace HarborFerry.LevelFit;

/// <summary>
/// levelfit measure [WAVE-SECONDS]: plays every level on hard with the autopilot and the three human styles and prints the slack.
/// levelfit place [ROUNDS]: moves starts and pick-ups in content/levels/levels.json (regenerating the level scene
/// each round) until the autopilot's hard-mode slack follows the curve from about 50 % down to about 20 %.
/// Run from anywhere inside the repository: dotnet run --project tools/levelfit -- measure
/// </summary>
static class Program
{
    static int Main(string[] args)
    {
        var repo = RepoRoot();
        string command = args.Length > 0 ? args[0] : "measure";
        if (command == "measure")
        {
            Measure(repo, args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 0, Console.Out);
            return 0;
        }
        if (command == "place")
        {
            int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 8;
            return new Placer(repo, Console.Out).Run(rounds) ? 0 : 1;
        }
        Console.Error.WriteLine("usage: levelfit measure | place [ROUNDS]");
        return 2;
    }

    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "HarborFerry.slnx"))) return dir.FullName;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "HarborFerry.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("run levelfit inside the HarborFerry repository");
    }

    static void Measure(string repo, double waveSeconds, TextWriter output)
    {
        var trial = new LevelTrial(Path.Combine(repo, "src", "HarborFerry"));
        var styles = DriverStyles.All.ToArray();
        output.WriteLine("level  limit  " + string.Join("  ", styles.Select(s => s.Name.PadLeft(9))) + "  release");
        for (int n = 0; n < 20; n++)
        {
            var cells = new List<string>();
            float release = 0;
            foreach (var style in styles)
            {
                var r = trial.Play(n, 2, style.Apply, waveSeconds);
                if (style == DriverStyles.Autopilot) release = r.ReleaseOffRouteDegrees;
                cells.Add((r.Completed ? $"{r.Slack:0.0} %" : "FAIL").PadLeft(9));
            }
            output.WriteLine($"{n + 1,5}  {LevelTable.TimeLimit(n, 2),5}  {string.Join("  ", cells)}  {release,5:0} deg");
        }
    }
}
