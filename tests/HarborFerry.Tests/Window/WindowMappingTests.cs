/*
 * Checks the window backend's conversions by comparing their results with fixed tables or with a
 * second calculation, without opening a window. Key codes and performance values are tested as
 * input and output pairs, including values out of range. The water tests parse small text maps and
 * look at single texels of the baked map, moving between texels, cells and metres through
 * WaterMap.TexelsPerCell and a cell size of 8.
 */
using System.Numerics;
using HarborFerry.Platform.Input;
using HarborFerry.Platform.Maps;
using HarborFerry.Platform.Rendering;
using HarborFerry.Platform.Vehicles;
using HarborFerry.Raylib;
using HarborFerry.Raylib.Rendering;
using Raylib_cs;

namespace HarborFerry.Tests.Window;

/// <summary>The window backend's pure mappings: keys, quality tiers, and the water's calm map.</summary>
public class WindowMappingTests
{
    /// <summary>
    /// Map takes the raw integer code. Both Enter keys must give the same game key, and codes
    /// without a counterpart, such as Menu, must give Key.None.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.Zero, Key.D0)]
    [InlineData(KeyboardKey.Nine, Key.D9)]
    [InlineData(KeyboardKey.F1, Key.F1)]
    [InlineData(KeyboardKey.F12, Key.F12)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Up, Key.Up)]
    [InlineData(KeyboardKey.Backspace, Key.Backspace)]
    [InlineData(KeyboardKey.RightAlt, Key.RightAlt)]
    [InlineData(KeyboardKey.Null, Key.None)]
    [InlineData(KeyboardKey.Menu, Key.None)]
    public void QueuedKeyCodesMapToGameKeys(KeyboardKey raylib, Key expected) =>
        Assert.Equal(expected, RaylibInput.Map((int)raylib));

    /// <summary>
    /// Codes beyond either end of the key range must return Key.None and not throw.
    /// </summary>
    [Theory]
    [InlineData(100000, Key.None)]
    [InlineData(-5, Key.None)]
    public void OutOfRangeKeyCodesAreIgnored(int code, Key expected) => Assert.Equal(expected, RaylibInput.Map(code));

    /// <summary>
    /// The boundary 0.5 itself belongs to "high". NaN must too: every comparison with NaN is false,
    /// so rewriting the choice as "at least 0.5 is high" would send it to "low" and fail here.
    /// </summary>
    [Theory]
    [InlineData(1f, "high")]
    [InlineData(0.5f, "high")]
    [InlineData(0.49f, "low")]
    [InlineData(0f, "low")]
    [InlineData(-3f, "low")]
    [InlineData(7f, "high")]
    [InlineData(float.NaN, "high")]
    [InlineData(float.PositiveInfinity, "high")]
    public void PerformanceValuePicksTier(float value, string tier)
    {
        var q = RenderSettings.FromPerformance(value);
        Assert.Equal(tier, q.Tier);
        Assert.True(q.RenderScale is > 0 and <= 1);
    }

    [Fact]
    public void BakedCalmMatchesTheBuoyancyEverywhere()
    {
        // harbour, open water, a quay and a bridge side by side, so every blend case occurs
        var map = TileMap.Parse("~~..#\n~=..#\n~~.P#\n", 8f, new Vector3(100, 0, -40));
        // The map's origin is not zero, so a lookup that forgets to subtract it fails.
        var water = new Water { Map = map };
        float harbour = water.Settings.HarbourCalm;
        for (int ty = 0; ty < map.Depth * WaterMap.TexelsPerCell; ty++)
            for (int tx = 0; tx < map.Width * WaterMap.TexelsPerCell; tx++)
            {
                float cx = WaterMap.TexelToCell(tx), cz = WaterMap.TexelToCell(ty);
                var world = map.Origin + new Vector3(cx * map.CellSize, 0, cz * map.CellSize);
                // One side works in world metres, the other in cell units. They must agree to four
                // decimals at every texel, or the drawn calm would part from the calm the boat
                // feels.
                Assert.Equal(water.Calm(world.X, world.Z), WaterMap.Calm(map, cx, cz, harbour), 4);
            }
    }

    [Fact]
    public void ShoreFoamIsAThinBandAlongInnerQuaysOnly()
    {
        // a ring of quay fencing the map in, open water, and one quay of two cells in the middle
        string ring = "############\n", open = "#~~~~~~~~~~#\n";
        // The map is 12 cells by 9. The inner quay fills columns 4 and 5 of row 4, so open water
        // resumes at column 6.
        var map = TileMap.Parse(ring + open + open + open + "#~~~##~~~~~#\n" + open + open + open + ring, 8f, Vector3.Zero);
        var px = WaterMap.BakePixels(map, 0.5f);
        // With 8 m cells, TexelsPerCell / 8 is texels per metre. It is an integer division, so
        // fewer than 8 texels per cell would give 0 and probe the face twice.
        int w = map.Width * WaterMap.TexelsPerCell, perMetre = WaterMap.TexelsPerCell / 8;
        byte Foam(int tx, int tz) => px[tz * w + tx].R;
        int row = 4 * WaterMap.TexelsPerCell + 4, face = 6 * WaterMap.TexelsPerCell; // the quay's +x face
        Assert.True(Foam(face, row) > 150, $"at the quay face: {Foam(face, row)}");
        Assert.Equal(0, Foam(face + 3 * perMetre, row));
        Assert.Equal(0, Foam(WaterMap.TexelsPerCell, row)); // water beside the ring
        Assert.Equal(0, Foam(2, 2));                         // the ring itself

        // a canal three cells across gets a narrower band than open water
        string canal = "##~~~##\n";
        // The canal's water spans columns 2 to 4, 24 m across, and is probed in its middle column.
        var canals = TileMap.Parse("#######\n" + string.Concat(Enumerable.Repeat(canal, 8)) + "#######\n", 8f, Vector3.Zero);
        float narrow = WaterMap.FoamReach(canals, 3, 4), wide = WaterMap.FoamReach(map, 7, 4);
        Assert.InRange(narrow, 1f, 2f);
        Assert.InRange(wide, 2f, 3f);
    }
}
