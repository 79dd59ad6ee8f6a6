using System.Numerics;
using System.Text;
using HarborFerry.Game;
using HarborFerry.LevelFit;
using HarborFerry.Platform.Maps;
using Xunit.Abstractions;
using HarborFerry.Platform.Core;

namespace HarborFerry.Tests.Game;

/// <summary>
/// Every level on hard, played by the autopilot and by three slower human styles: the autopilot's slack (time left
/// over the limit) falls from about half on level 1 to about a fifth on level 20, every style finishes every level,
/// and after boarding the boat faces along its route.
/// </summary>
public class DifficultyCurveTests(ITestOutputHelper output)
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    [Fact]
    public void HardModeSlackFallsLevelByLevelAndEveryStyleFinishes()
    {
        GameStatics.Reset();
        var styles = DriverStyles.All.ToArray();
        var results = new LevelTrial.Result[styles.Length, 20];
        // Each style in its own engines; the steering switches they share are set alike by every level start.
        Parallel.For(0, styles.Length, s =>
        {
            var trial = new LevelTrial();
            for (int n = 0; n < 20; n++) results[s, n] = trial.Play(n, 2, styles[s].Apply);
        });
        GameStatics.Reset();

        var table = new StringBuilder("level  " + string.Join("  ", styles.Select(s => s.Name.PadLeft(9))) + "  release\n");
        for (int n = 0; n < 20; n++)
        {
            table.Append($"{n + 1,5}");
            for (int s = 0; s < styles.Length; s++) table.Append("  " + (results[s, n].Completed ? $"{results[s, n].Slack:0.0} %" : "not done").PadLeft(9));
            table.Append($"  {results[0, n].ReleaseOffRouteDegrees,4:0} deg\n");
        }
        output.WriteLine(table.ToString());

        var failures = new List<string>();
        for (int s = 0; s < styles.Length; s++)
            for (int n = 0; n < 20; n++)
                if (!results[s, n].Completed) failures.Add($"{styles[s].Name} did not finish level {n + 1}");
        double[] slack = Enumerable.Range(0, 20).Select(n => results[0, n].Slack).ToArray();
        if (slack[0] is < 44 or > 56) failures.Add($"level 1 slack {slack[0]:0.0} %, wanted about 50 %");
        if (slack[19] is < 15 or > 25) failures.Add($"level 20 slack {slack[19]:0.0} %, wanted about 20 %");
        for (int n = 1; n < 20; n++)
            if (slack[n] > slack[n - 1] + 5) failures.Add($"level {n + 1} slack {slack[n]:0.0} % is more than 5 points above level {n}'s {slack[n - 1]:0.0} %");
        for (int n = 0; n < 20; n++)
            if (!(results[0, n].ReleaseOffRouteDegrees <= 60)) failures.Add($"level {n + 1} releases {results[0, n].ReleaseOffRouteDegrees:0} deg off its route");
        Assert.True(failures.Count == 0, string.Join("\n", failures) + "\n" + table);
    }

    [Fact]
    public void EveryLevelStartsOnItsOwnSpotFacingItsPickUpInClearSight()
    {
        var rows = LevelTable.Rows;
        Assert.Equal(20, rows.Select(r => (r.StartX, r.StartZ)).Distinct().Count());
        Assert.Equal(20, rows.Select(r => (r.PickUp.X, r.PickUp.Z)).Distinct().Count());
        var map = TileMap.Load(Path.Combine(AppContext.BaseDirectory, "content", "city", "city.map"), 8f, Vector3.Zero);
        var planner = new RoutePlanner(map);
        foreach (var r in rows)
        {
            var start = map.CellCentre(r.StartX, r.StartZ);
            var pick = map.CellCentre(r.PickUp.X, r.PickUp.Z) + new Vector3(r.PickUp.SideX, 0, r.PickUp.SideZ);
            var facing = new Vector3(MathF.Sin(r.StartYaw * MathF.PI / 180), 0, MathF.Cos(r.StartYaw * MathF.PI / 180));
            var to = Vector3.Normalize(pick - start);
            float off = MathF.Acos(Math.Clamp(Vector3.Dot(facing, to), -1, 1)) * 180 / MathF.PI;
            // Straight ahead over open water and near enough to make out: the chase camera sees the ring.
            Assert.True(off < 10 && Vector3.Distance(start, pick) < 120 && planner.Clear(start, pick),
                $"{r.Level}: pick-up {Vector3.Distance(start, pick):0} m away, {off:0} deg off the bow, clear water {planner.Clear(start, pick)}");
        }
    }
}
