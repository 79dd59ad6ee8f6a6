/*
 * Checks RoutePlanner on a small text map with two basins joined by a bridged canal and a third
 * stretch of water sealed off by land. At turns cell indexes into world positions on the same
 * 8-unit grid and zero origin that Planner passes to TileMap.Parse, so starts and goals fall on
 * known cells. The tests cover reachability, legs that stay on water, straight routes and repeated
 * use of one planner.
 */
using System.Numerics;
using HarborFerry.Game;
using HarborFerry.Platform.Maps;

namespace HarborFerry.Tests.Game;

public class RoutePlannerTests
{
    // Two basins joined by a canal under a bridge; the east basin is sealed off by a quay.
    const string Map = """
        ##############
        #~~~~#.......#
        #~~~~#.......#
        #~~~~=.......#
        #~~~~#####...#
        #~~~~#~~~#####
        #~~~~#~~~~~~~#
        ##############
        """;

    static RoutePlanner Planner() => new(TileMap.Parse(Map, 8f, Vector3.Zero));

    /// <summary>
    /// Must match the cell size and origin given to Parse: At(2, 1) is (16, 0, 8).
    /// </summary>
    static Vector3 At(int x, int z) => new(x * 8, 0, z * 8);

    [Theory]
    [InlineData(2, 1, 10, 2, true)]  // under the bridge into the north-east basin
    [InlineData(2, 6, 2, 1, true)]   // straight up open water
    [InlineData(2, 1, 10, 6, false)] // sealed basin
    public void PlansOnlyOverWater(int sx, int sz, int gx, int gz, bool found)
    {
        var planner = Planner();
        var path = new List<Vector3>();
        bool ok = planner.Plan(At(sx, sz), At(gx, gz), path);
        Assert.Equal(found, ok);
        if (!found) { Assert.Empty(path); return; }
        Assert.Equal(At(sx, sz), path[0]);
        Assert.Equal(At(gx, gz), path[^1]);
        // Turning points on water are not enough, since a leg between them could cut a corner.
        // Each leg is sampled in steps of a twentieth, and each sample's cell must be navigable.
        for (int k = 1; k < path.Count; k++)
            for (float t = 0; t <= 1; t += 0.05f)
            {
                var p = Vector3.Lerp(path[k - 1], path[k], t);
                var (x, z) = planner.Map.CellAt(p);
                Assert.True(planner.Map[x, z].IsNavigable, $"leg {k} crosses land at ({x},{z})");
            }
    }

    [Fact]
    public void StraightWaterNeedsNoTurningPoints()
    {
        var path = new List<Vector3>();
        Assert.True(Planner().Plan(At(2, 6), At(2, 1), path));
        Assert.Equal(2, path.Count);
    }

    [Fact]
    public void ReplanningReusesItsArraysAndGivesTheSameRoute()
    {
        var planner = Planner();
        var a = new List<Vector3>();
        var b = new List<Vector3>();
        planner.Plan(At(2, 6), At(10, 2), a);
        // This goal is in the sealed basin, so the search fails in between. The next plan writes
        // to the same list and must equal the first route, which shows that neither the planner
        // nor the list carries anything over.
        planner.Plan(At(2, 1), At(10, 6), b);
        planner.Plan(At(2, 6), At(10, 2), b);
        Assert.Equal(a, b);
    }
}
