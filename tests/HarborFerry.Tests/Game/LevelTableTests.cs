/*
 * Checks the level table twice over: the shipped rows against values written out here, and the
 * parser against small JSON texts. `Quays` and `Row` form one valid table, which the parser tests
 * cut short, extend or alter in one place. Broken input must throw `InvalidDataException` with a
 * message that names the faulty part.
 */
using System.Text;
using HarborFerry.Game;

namespace HarborFerry.Tests.Game;

/// <summary>The level table file: the fixed route rows and countdown limits, and clear errors for a broken file.</summary>
public class LevelTableTests
{
    // Marker by row, and the hard limit by row; easy and normal are 120 and 100 everywhere.
    static readonly string[] Markers =
        ["level2", "level3", "level1", "level4", "level5", "level6", "level7", "level8", "level9", "level10",
         "level11", "level12", "level13", "level14", "level7", "level16", "level12", "level7", "level9", "level5"];
    /// <summary>
    /// Indexed by zero-based row, like `Markers`; a deliberate change to the shipped table has to
    /// be repeated here.
    /// </summary>
    static readonly int[] Hard = [60, 60, 60, 60, 70, 90, 90, 90, 70, 70, 90, 70, 90, 70, 90, 70, 70, 90, 70, 70];

    [Fact]
    public void ShippedTableKeepsTheRouteRowsAndLimits()
    {
        var rows = LevelTable.Rows;
        Assert.Equal(20, rows.Count);
        for (int n = 0; n < 20; n++)
        {
            // Names count from 1 while rows count from 0: row 0 is `level_1` with `dropPoint_1`,
            // and its marker is `level2`, so marker numbers do not follow the row.
            Assert.Equal(($"level_{n + 1}", $"dropPoint_{n + 1}", Markers[n]), (rows[n].Level, rows[n].DropPoint, rows[n].Marker));
            Assert.Equal([120, 100, Hard[n]], rows[n].Limits);
        }
        // Rows that share a marker share its quay.
        foreach (var g in rows.GroupBy(r => r.Marker)) Assert.Single(g.Select(r => r.DropOff).Distinct());
    }

    /// <summary>
    /// Both arguments are zero-based. Level 20 and mode 3 are the first values past the end, and
    /// negative ones also give null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, 3, null)]
    [InlineData(0, -1, null)]
    [InlineData(20, 0, null)]
    [InlineData(-1, 2, null)]
    [InlineData(4, 2, 70)]
    [InlineData(19, 1, 100)]
    public void LimitOutsideTheTableIsNull(int level, int mode, int? limit) => Assert.Equal(limit, LevelTable.TimeLimit(level, mode));

    const string Quays = """ "dropQuays": {"level2": {"cell": [1, 2], "quay": "+x"}} """;
    /// <summary>
    /// `BadRowIsNamed` replaces exact pieces of this text. If the spacing or values change here
    /// without the same change there, the replacement finds nothing, the row stays valid and no
    /// exception is thrown.
    /// </summary>
    const string Row = """{"root": "level_1", "dropPoint": "dropPoint_1", "marker": "level2", "limits": [120, 100, 60], "stars": [[40, 60], [30, 50], [10, 20]], "start": {"cell": [3, 4], "yaw": 90}, "pickUp": {"cell": [5, 6], "quay": "-z", "heading": "+x"}}""";

    /// <summary>
    /// The first case lacks the closing brace, the second has no quays, and the third adds an empty
    /// row, reported as row 2 because messages count from 1. A null error marks the valid table.
    /// </summary>
    [Theory]
    [InlineData("{" + Quays + ", \"levels\": [" + Row + "]", "level table")]
    [InlineData("{\"levels\": [" + Row + "]}", "\"dropQuays\" missing")]
    [InlineData("{" + Quays + ", \"levels\": [" + Row + ", {}]}", "level row 2")]
    [InlineData("{" + Quays + ", \"levels\": [" + Row + "]}", null)]
    public void ParseNamesWhatIsWrong(string json, string? error)
    {
        var bytes = Encoding.UTF8.GetBytes("// comment lines are allowed\n" + json);
        if (error == null)
        {
            var row = Assert.Single(LevelTable.Parse(bytes));
            // Directions become X and Z steps: pick-up quay `-z` is (0, -1) and heading `+x` is
            // (1, 0). The drop-off quay gives no heading, and for `+x` the parser fills in (0,
            // -1), which runs along that quay.
            Assert.Equal((3, 4, 90f, new QuaySpot(5, 6, 0, -1, 1, 0), new QuaySpot(1, 2, 1, 0, 0, -1)), (row.StartX, row.StartZ, row.StartYaw, row.PickUp, row.DropOff));
            return;
        }
        var e = Assert.Throws<InvalidDataException>(() => LevelTable.Parse(bytes));
        Assert.Contains(error, e.Message);
    }

    /// <summary>
    /// The double bracket in `[10, 20]]` picks out the last pair, the one for hard. `[20, 10]`
    /// falls, and `[10, 60]` fails because the three-star time must stay below the 60 s limit, not
    /// equal it.
    /// </summary>
    [Theory]
    [InlineData("\"marker\": \"level2\"", "\"marker\": \"level9\"", "no drop-off quay for marker level9")]
    [InlineData("\"quay\": \"-z\"", "\"quay\": \"up\"", "direction up")]
    [InlineData("\"heading\": \"+x\"", "\"heading\": \"+z\"", "does not run along the quay")]
    [InlineData("[120, 100, 60]", "[120, 100]", "limits needs easy, normal and hard")]
    [InlineData("[10, 20]]", "[20, 10]]", "star times for mode 2 must rise")]
    [InlineData("[10, 20]]", "[10, 60]]", "star times for mode 2 must rise")]
    public void BadRowIsNamed(string from, string to, string error)
    {
        var json = "{" + Quays + ", \"levels\": [" + Row.Replace(from, to) + "]}";
        var e = Assert.Throws<InvalidDataException>(() => LevelTable.Parse(Encoding.UTF8.GetBytes(json)));
        Assert.Contains("level row 1", e.Message);
        Assert.Contains(error, e.Message);
    }
}
