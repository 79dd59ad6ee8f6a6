/*
 * Searches for a start and pick-up for each level, and repeats in rounds until the played results
 * fit a falling curve of leftover time. Run lists the possible quays once, then in each round
 * picks the best-scoring choice per level, writes the choices to the levels file, regenerates the
 * scene and plays every level. The measured times outlive the round: they replace predictions for
 * choices already played, and they refit the time model for the others. The steps must keep this
 * order, because the trials play the content that was just written and generated.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using HarborFerry.Game;
using HarborFerry.Platform.Maps;

namespace HarborFerry.LevelFit;

/// <summary>
/// Chooses each level's start and pick-up so the autopilot's hard-mode slack lands on the curve. Candidates are
/// quays the boat can lie along with the route to the drop-off leaving ahead of it, and starts in clear sight of
/// the quay; a fitted time model ranks them, and every chosen one is played to replace the guess by a measurement.
/// </summary>
sealed class Placer(string repo, TextWriter output)
{
    const float Cell = 8f;
    /// <summary>
    /// Limits the planned angle between moored heading and first leg. The played release is judged
    /// separately in MeasureRound, which allows 50 degrees.
    /// </summary>
    const float MaxReleaseDegrees = 35f;

    readonly string _levelsFile = Path.Combine(repo, "src", "HarborFerry", "content", "levels", "levels.json");
    readonly TileMap _map = TileMap.Load(Path.Combine(repo, "src", "HarborFerry", "content", "city", "city.map"), Cell, Vector3.Zero);
    /// <summary>
    /// Seconds used per played choice, or 1e6 for one that failed or was unsteady. Kept across
    /// rounds, so a later round scores the choice by its result.
    /// </summary>
    readonly Dictionary<string, double> _measured = new();
    readonly List<(double[] X, double Y)> _samples = new();
    /// <summary>
    /// Seconds at rest, per metre and per quarter turn, in the order of Features. With these first
    /// values, 300 m and two quarter turns predict 14 + 30 + 3 = 47 s.
    /// </summary>
    double[] _model = [14, 0.1, 1.5];

    /// <summary>
    /// Qx, Qz is the unit step from the water cell to its quay, and Hx, Hz the unit step along the
    /// quay that the bow points to. Route is in metres, Turns in quarter turns.
    /// </summary>
    public readonly record struct Pick(int X, int Z, int Qx, int Qz, int Hx, int Hz, float Route, float Turns);
    /// <summary>
    /// Yaw and Approach are in degrees, Distance in metres. Approach is the angle between the
    /// straight line to the pick-up and the heading needed there.
    /// </summary>
    public readonly record struct Start(int X, int Z, float Yaw, float Distance, float Approach);
    readonly record struct Choice(Pick Pick, Start Start)
    {
        /// <summary>
        /// The quay side can be left out: Picks demands open water opposite the quay, so cell and
        /// heading settle the side. Yaw follows from the two positions.
        /// </summary>
        public string Key => $"{Pick.X},{Pick.Z},{Pick.Hx},{Pick.Hz}|{Start.X},{Start.Z}";
    }

    /// <summary>The target share of the limit left over for zero-based level n.</summary>
    public static double TargetSlack(int n) => 50.0 - 30.0 * n / 19.0;

    /// <summary>
    /// Returns true as soon as a round has every level on the curve, and false when the rounds run
    /// out or a level has no candidate. In the latter case the levels file keeps what the previous
    /// round wrote.
    /// </summary>
    public bool Run(int rounds)
    {
        var rows = LevelTable.Parse(File.ReadAllBytes(_levelsFile));
        var planner = new RoutePlanner(_map);
        var picksByLevel = new List<Pick>[rows.Count];
        // Computed once, since Write changes only starts and pick-ups and the drop-offs stay as
        // they were read.
        for (int n = 0; n < rows.Count; n++) picksByLevel[n] = Picks(planner, rows[n].DropOff, rows);
        var choices = new Choice[rows.Count];
        bool ok = false;
        for (int round = 0; round < rounds; round++)
        {
            // Cleared each round, so levels compete afresh. Lower levels choose first and later
            // ones must avoid their places.
            var usedPicks = new HashSet<(int, int)>();
            var usedStarts = new HashSet<(int, int)>();
            for (int n = 0; n < rows.Count; n++)
            {
                // Seconds the run should use up. The first level aims at 50 % slack, so a limit of
                // 100 s needs a 50 s run; by n = 19 the target is 20 %, needing 80 s.
                double need = (double)LevelTable.TimeLimit(n, 2)! * (1 - TargetSlack(n) / 100);
                Choice? best = null;
                double bestScore = double.MaxValue;
                foreach (var pick in picksByLevel[n])
                {
                    if (Near(usedPicks, pick.X, pick.Z, 3)) continue;
                    foreach (var start in Starts(planner, pick))
                    {
                        if (Near(usedStarts, start.X, start.Z, 1)) continue;
                        var c = new Choice(pick, start);
                        double t = _measured.TryGetValue(c.Key, out var m) ? m : Predict(c);
                        // In seconds: the miss against the need, 0.04 per degree of approach (50
                        // degrees cost 2 s), and 0.5 for a choice known only by prediction, so
                        // that a measured one wins a near tie.
                        double score = Math.Abs(t - need) + 0.04 * start.Approach + (_measured.ContainsKey(c.Key) ? 0 : 0.5);
                        if (score < bestScore) { bestScore = score; best = c; }
                    }
                }
                if (best is not { } chosen) { output.WriteLine($"level {n + 1}: no candidate left"); return false; }
                choices[n] = chosen;
                usedPicks.Add((chosen.Pick.X, chosen.Pick.Z));
                usedStarts.Add((chosen.Start.X, chosen.Start.Z));
            }
            Write(choices);
            Generate();
            ok = MeasureRound(round, choices);
            Fit();
            if (ok) break;
        }
        return ok;
    }

    /// <summary>
    /// Distance is the larger of the two axis differences. With cells = 3, anything up to two cells
    /// away is taken; with 1, only the same cell is.
    /// </summary>
    static bool Near(HashSet<(int, int)> used, int x, int z, int cells) =>
        used.Any(u => Math.Max(Math.Abs(u.Item1 - x), Math.Abs(u.Item2 - z)) < cells);

    bool Nav(int x, int z) => _map[x, z].IsNavigable;
    bool Open(int x, int z) => _map[x, z].Kind is CellKind.Water or CellKind.Harbour;

    static Vector3 PosePosition(int x, int z, int qx, int qz) => new(x * Cell + qx, 0, z * Cell + qz);

    /// <summary>Quays for a level's pick-up: room along and off the quay, away from every drop-off quay, the route ahead.</summary>
    List<Pick> Picks(RoutePlanner planner, QuaySpot drop, IReadOnlyList<LevelRow> rows)
    {
        var result = new List<Pick>();
        var path = new List<Vector3>();
        var dropAt = PosePosition(drop.X, drop.Z, drop.SideX, drop.SideZ);
        foreach (var (qx, qz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            for (int z = 1; z < _map.Depth - 1; z++)
                for (int x = 1; x < _map.Width - 1; x++)
                {
                    // The loops leave out the map's outer cells, so the neighbour lookups here and
                    // below stay inside the map.
                    if (!Open(x, z) || _map[x + qx, z + qz].Kind != CellKind.Quay) continue;
                    // The hull lies along the quay: the cells either side along it, and one out, are open water.
                    int tx = qz, tz = -qx;
                    if (!Open(x + tx, z + tz) || !Open(x - tx, z - tz) || !Open(x - qx, z - qz)) continue;
                    if (_map[x + tx + qx, z + tz + qz].Kind != CellKind.Quay || _map[x - tx + qx, z - tz + qz].Kind != CellKind.Quay) continue;
                    if (rows.Any(r => Math.Max(Math.Abs(r.DropOff.X - x), Math.Abs(r.DropOff.Z - z)) < 4)) continue;
                    var at = PosePosition(x, z, qx, qz);
                    if (!planner.Plan(at, dropAt, path) || path.Count < 2) continue;
                    var leg = FirstLeg(path);
                    float route = RoutePlanner.Length(path);
                    if (route < 60f) continue;
                    foreach (var (hx, hz) in new[] { (tx, tz), (-tx, -tz) })
                    {
                        // The two headings are opposite, so their angles to the leg add up to 180
                        // degrees and at most one passes.
                        if (Degrees(new Vector3(hx, 0, hz), leg) > MaxReleaseDegrees) continue;
                        result.Add(new Pick(x, z, qx, qz, hx, hz, route, Turns(path)));
                    }
                }
        return result;
    }

    /// <summary>Starts in clear sight of the pick-up, facing it, with open water behind for the chase camera.</summary>
    IEnumerable<Start> Starts(RoutePlanner planner, Pick pick)
    {
        var at = PosePosition(pick.X, pick.Z, pick.Qx, pick.Qz);
        var heading = new Vector3(pick.Hx, 0, pick.Hz);
        // 14 cells of 8 m are 112 m, just enough to cover the 110 m distance limit below.
        for (int dz = -14; dz <= 14; dz++)
            for (int dx = -14; dx <= 14; dx++)
            {
                int x = pick.X + dx, z = pick.Z + dz;
                if (!_map.InBounds(x, z)) continue;
                var from = _map.CellCentre(x, z);
                float d = Vector3.Distance(from, at);
                if (d < 40f || d > 110f) continue;
                if (!Around(x, z, 1, Open)) continue;
                var dir = Vector3.Normalize(at - from);
                // The camera rides about 18 m behind and 8 m up: no building there.
                var behind = from - dir * 18f;
                var (bx, bz) = _map.CellAt(behind);
                if (_map[bx, bz].Kind == CellKind.Building || !Around(bx, bz, 0, (cx, cz) => _map[cx, cz].Kind != CellKind.Building)) continue;
                if (!planner.Clear(from, at)) continue;
                // Atan2 takes X first, so yaw 0 faces +z and 90 faces +x. Rounding writes a whole
                // number to the levels file.
                float yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
                yield return new Start(x, z, MathF.Round(yaw), d, Degrees(dir, heading));
            }
    }

    bool Around(int x, int z, int r, Func<int, int, bool> ok)
    {
        for (int dz = -r; dz <= r; dz++)
            for (int dx = -r; dx <= r; dx++)
                if (!ok(x + dx, z + dz)) return false;
        return true;
    }

    /// <summary>
    /// Measures from the first point to the first later one at least 4 m away, so a tiny opening
    /// segment does not set the direction. With points 2 m and 9 m out, the second is used.
    /// LevelTrial shares this for the release angle.
    /// </summary>
    internal static Vector3 FirstLeg(IReadOnlyList<Vector3> path)
    {
        var leg = Vector3.Zero;
        for (int k = 1; k < path.Count && leg.Length() < 4f; k++) leg = path[k] - path[0];
        leg.Y = 0;
        return leg;
    }

    internal static float Degrees(Vector3 a, Vector3 b)
    {
        a.Y = b.Y = 0;
        // A vector without length has no direction; 180 makes it fail the angle limits.
        if (a.LengthSquared() < 1e-6f || b.LengthSquared() < 1e-6f) return 180f;
        // Rounding can push the cosine of parallel vectors slightly past 1, where Acos would
        // return NaN, hence the clamp below.
        float cos = Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
    }

    // Sum of the route's turns in quarter turns.
    static float Turns(List<Vector3> path)
    {
        float sum = 0;
        // A right-angle bend adds 1, as do two bends of 45 degrees. A path of two points has none.
        for (int k = 1; k + 1 < path.Count; k++) sum += Degrees(path[k] - path[k - 1], path[k + 1] - path[k]) / 90f;
        return sum;
    }

    /// <summary>
    /// The order must match _model and the units Fit prints. The approach angle counts as one more
    /// turn, made at the pick-up.
    /// </summary>
    static double[] Features(Choice c) => [1, c.Start.Distance + c.Pick.Route, c.Pick.Turns + c.Start.Approach / 90f];

    double Predict(Choice c)
    {
        var f = Features(c);
        double t = 0;
        for (int k = 0; k < f.Length; k++) t += f[k] * _model[k];
        return t;
    }

    // Least squares over every level played so far.
    void Fit()
    {
        // With too few samples for three unknowns the current model stays.
        if (_samples.Count < 6) return;
        int k = _model.Length;
        // Normal equations with the right-hand side as last column: sums of x[i] * x[j], then of
        // x[i] * y.
        var a = new double[k, k + 1];
        foreach (var (x, y) in _samples)
            for (int i = 0; i < k; i++)
            {
                for (int j = 0; j < k; j++) a[i, j] += x[i] * x[j];
                a[i, k] += x[i] * y;
            }
        for (int i = 0; i < k; i++)
        {
            int p = i;
            // Swapping in the row with the largest pivot limits rounding error, as metres and
            // turns differ greatly in size.
            for (int r = i + 1; r < k; r++) if (Math.Abs(a[r, i]) > Math.Abs(a[p, i])) p = r;
            for (int c = 0; c <= k; c++) (a[i, c], a[p, c]) = (a[p, c], a[i, c]);
            // The samples do not determine all three factors. _model is written only after the
            // elimination, so returning here leaves it whole.
            if (Math.Abs(a[i, i]) < 1e-9) return;
            for (int r = 0; r < k; r++)
            {
                if (r == i) continue;
                double f = a[r, i] / a[i, i];
                for (int c = i; c <= k; c++) a[r, c] -= f * a[i, c];
            }
        }
        for (int i = 0; i < k; i++) _model[i] = a[i, k] / a[i, i];
        output.WriteLine($"  model: {_model[0]:0.0} s + {_model[1]:0.000} s/m + {_model[2]:0.00} s per quarter turn");
    }

    bool MeasureRound(int round, Choice[] choices)
    {
        bool ok = true;
        output.WriteLine($"round {round + 1}");
        var trial = new LevelTrial(Path.Combine(repo, "src", "HarborFerry"));
        double previous = double.MaxValue;
        for (int n = 0; n < choices.Length; n++)
        {
            // Two wave phases: a level that is only sometimes on the curve counts as its worse run.
            var a = trial.Play(n, 2);
            var b = trial.Play(n, 2, waveSeconds: 3.3);
            // Less time left is the worse run, and it alone is judged against the curve.
            var r = a.TimeLeft <= b.TimeLeft ? a : b;
            double used = r.Limit - r.TimeLeft;
            if (a.Completed && b.Completed)
            {
                // An unsteady candidate is kept from being chosen again by a poor score.
                _measured[choices[n].Key] = Math.Abs(a.TimeLeft - b.TimeLeft) > 3 ? 1e6 : used;
                _samples.Add((Features(choices[n]), used));
            }
            else _measured[choices[n].Key] = 1e6;
            double target = TargetSlack(n);
            // Slack must lie within 3.5 points of the target and at most 5 above the previous
            // level's, so the curve keeps falling roughly. A release angle never measured is NaN,
            // which fails the comparison.
            bool good = r.Completed && Math.Abs(r.Slack - target) <= 3.5 && r.Slack <= previous + 5 && r.ReleaseOffRouteDegrees <= 50;
            ok &= good;
            previous = r.Slack;
            output.WriteLine($"  level {n + 1,2}: slack {r.Slack,5:0.0} % (target {target:0.0}) release {r.ReleaseOffRouteDegrees,4:0} deg {(good ? "" : "<-")}");
        }
        return ok;
    }

    static string Dir(int x, int z) => (x, z) switch { (1, 0) => "+x", (-1, 0) => "-x", (0, 1) => "+z", _ => "-z" };

    // Replaces each row's start and pick-up in place, so every other entry and the file's layout stay.
    void Write(Choice[] choices)
    {
        var text = File.ReadAllText(_levelsFile);
        int n = 0;
        // Matches are paired with choices by their order in the file. The replacement has the same
        // shape as the pattern, so the next round finds it again.
        text = Regex.Replace(text, "\"start\": \\{[^}]*\\}, \"pickUp\": \\{\"cell\": \\[[^\\]]*\\], \"quay\": \"[^\"]*\", \"heading\": \"[^\"]*\"", _ =>
        {
            var c = choices[n++];
            return string.Create(CultureInfo.InvariantCulture,
                $"\"start\": {{\"cell\": [{c.Start.X}, {c.Start.Z}], \"yaw\": {c.Start.Yaw}}}, \"pickUp\": {{\"cell\": [{c.Pick.X}, {c.Pick.Z}], \"quay\": \"{Dir(c.Pick.Qx, c.Pick.Qz)}\", \"heading\": \"{Dir(c.Pick.Hx, c.Pick.Hz)}\"");
        });
        // Checked before writing, so a mismatch leaves the file untouched.
        if (n != choices.Length) throw new InvalidDataException($"found {n} start and pick-up entries, expected {choices.Length}");
        File.WriteAllText(_levelsFile, text, new UTF8Encoding(false));
    }

    void Generate()
    {
        var psi = new ProcessStartInfo("python3", [Path.Combine(repo, "tools", "citygen", "scene.py")]) { WorkingDirectory = repo, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        // Read to the end before waiting: a child blocked on a full error pipe would never exit.
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("scene generator failed: " + err);
    }
}
