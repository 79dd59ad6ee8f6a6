using System.Globalization;
using HarborFerry.Game;

namespace HarborFerry.LevelFit;

/// <summary>
/// levelfit measure [WAVE-SECONDS]: plays every level on hard with the autopilot and the three human styles and prints the slack.
/// levelfit place [ROUNDS]: moves starts and pick-ups in content/levels/levels.json (regenerating the level scene
/// each round) until the autopilot's hard-mode slack follows the curve from about 50 % down to about 20 %.
/// levelfit stars: sets each level's star times from the autopilot's hard-mode finish (three stars a little
/// slower than it, two stars slower again, more forgiving on easier modes).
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
        if (command == "stars")
        {
            StarTimes(repo, Console.Out);
            return 0;
        }
        Console.Error.WriteLine("usage: levelfit measure [WAVE-SECONDS] | place [ROUNDS] | stars");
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

    // Finishing within this many times the autopilot's time earns three, and two, stars; by mode.
    static readonly double[] Three = [1.5, 1.3, 1.12];
    static readonly double[] Two = [2.1, 1.7, 1.3];

    static void StarTimes(string repo, TextWriter output)
    {
        var file = Path.Combine(repo, "src", "HarborFerry", "content", "levels", "levels.json");
        var trial = new LevelTrial(Path.Combine(repo, "src", "HarborFerry"));
        var rows = new List<string>();
        for (int n = 0; n < 20; n++)
        {
            var r = trial.Play(n, 2);
            double taken = r.Limit - r.TimeLeft;
            var modes = new List<string>();
            for (int m = 0; m < 3; m++)
            {
                int limit = LevelTable.TimeLimit(n, m)!.Value;
                int two = Math.Clamp((int)Math.Round(limit - taken * Two[m]), 1, limit - 2);
                int three = Math.Clamp((int)Math.Round(limit - taken * Three[m]), two + 1, limit - 1);
                modes.Add($"[{two}, {three}]");
            }
            rows.Add("\"stars\": [" + string.Join(", ", modes) + "]");
            output.WriteLine($"level {n + 1,2}: autopilot {taken,3:0} s, {rows[^1]}");
        }
        var text = File.ReadAllText(file);
        int k = 0;
        text = System.Text.RegularExpressions.Regex.Replace(text, "(\"limits\": \\[[^\\]]*\\],)( \"stars\": \\[\\[[^\\n]*?\\]\\],)?",
            m => m.Groups[1].Value + " " + rows[k++] + ",");
        File.WriteAllText(file, text, new System.Text.UTF8Encoding(false));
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
