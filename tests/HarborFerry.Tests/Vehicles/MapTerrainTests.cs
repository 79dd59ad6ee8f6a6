/*
 * Checks that a text map becomes colliders, calm and rough water, and a basin that a boat cannot
 * leave. SpawnTerrain writes the map to a folder of the test's own and creates a MapTerrain, whose
 * parsed Map then supplies the cell positions used for ray casts, wave samples and the boat's
 * start. Cells are 8 m wide and addressed as column, then row, with the first wall row at z index
 * 0. The last test puts the terrain into a BoatFixture's engine, so boat, water and walls share
 * one world.
 */
using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Input;
using HarborFerry.Platform.Maps;
using HarborFerry.Platform.Physics;
using HarborFerry.Platform.Vehicles;
using Xunit.Abstractions;

namespace HarborFerry.Tests.Vehicles;

public class MapTerrainTests : IDisposable
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    readonly ITestOutputHelper output;

    public MapTerrainTests(ITestOutputHelper output)
    {
        this.output = output;
        GameStatics.Reset();
    }

    // Harbour basin with a bridge, quays and buildings; rows run along +Z, columns along +X.
    const string Map = """
        // test harbour
        ###############################
        #....~~~~~..........~~~~~~....#
        #....~~~~~..........~~~~~~....#
        #....=====..22................#
        #.............................#
        #..P......3...................#
        #.............................#
        ###############################
        """;

    /// <summary>
    /// A new name for each test instance, so tests running side by side do not share or delete each
    /// other's map.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "hf-map-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// The valid map is written whatever the file argument says; the argument only changes what the
    /// component is asked to load.
    /// </summary>
    GameObject SpawnTerrain(Engine engine, string file = "city/test.map")
    {
        Directory.CreateDirectory(Path.Combine(_dir, "city"));
        File.WriteAllText(Path.Combine(_dir, "city", "test.map"), Map);
        return engine.CreateObject("City", new MapTerrain { MapFile = file, Root = _dir, CellSize = 8 });
    }

    [Fact]
    public void SolidCellsBlockAtTheirHeightAndWaterCellsAreOpen()
    {
        using var engine = new Engine();
        var terrain = SpawnTerrain(engine).GetComponent<MapTerrain>()!;
        var map = terrain.Map!;
        Assert.Same(terrain, MapTerrain.Current(engine));
        Assert.Same(map, engine.Water.Map);
        int solid = 0;
        for (int z = 0; z < map.Depth; z++)
            for (int x = 0; x < map.Width; x++)
            {
                var cell = map[x, z];
                var top = map.CellCentre(x, z) + new Vector3(0.3f, 60, 0.3f);
                bool hit = engine.Physics.Raycast(top, -Vector3.UnitY, 100, LayerMask.All, out var h);
                // NaN marks cells that should be open. It equals nothing, itself included, so the
                // check below needs IsNaN.
                float expected = cell.Kind switch
                {
                    CellKind.Bridge => MapTerrain.BridgeDeckTop,
                    CellKind.Water or CellKind.Harbour => float.NaN,
                    _ => cell.Height,
                };
                // A hit over water is accepted if it lies no more than 0.5 m above the foundation
                // depth; anything higher counts as an obstacle.
                if (float.IsNaN(expected)) Assert.False(hit && h.Point.Y > -MapTerrain.FoundationDepth + 0.5f, $"cell {x},{z} '{cell.Symbol}' blocked");
                else
                {
                    Assert.True(hit, $"cell {x},{z} '{cell.Symbol}' open");
                    Assert.Equal(expected, h.Point.Y, 2);
                    solid++;
                }
            }
        output.WriteLine($"{solid} solid or bridge cells -> {terrain.ColliderCount} boxes");
        // Integer division: 100 solid cells would need fewer than 33 boxes.
        Assert.True(terrain.ColliderCount < solid / 3, "runs of cells were not merged");
    }

    [Fact]
    public void TheBoatPassesUnderABridgeButNotThroughAQuay()
    {
        using var engine = new Engine();
        var map = SpawnTerrain(engine).GetComponent<MapTerrain>()!.Map!;
        // Row 2 is open water with the bridge in row 3. The 16 m cast crosses two cells, and a
        // sphere of radius 1 at 1.5 m sweeps heights from 0.5 to 2.5 m, which must fit under the
        // deck.
        var underBridge = map.CellCentre(7, 2) + new Vector3(0, 1.5f, 0);
        Assert.False(engine.Physics.SphereCast(underBridge, 1f, Vector3.UnitZ, 16, LayerMask.All, out _));
        Assert.True(engine.Physics.Raycast(map.CellCentre(7, 1) + new Vector3(0, 1f, 0), -Vector3.UnitZ, 16, LayerMask.All, out var quay));
        // The ray runs from row 1 toward -Z, so it meets the near face of the row 0 wall, half a
        // cell (4 m) from that row's centre.
        Assert.Equal(map.CellCentre(0, 0).Z + 4f, quay.Point.Z, 2);
    }

    [Fact]
    public void HarbourCellsAreCalmAndOpenWaterIsNot()
    {
        using var engine = new Engine();
        var map = SpawnTerrain(engine).GetComponent<MapTerrain>()!.Map!;
        var water = engine.Water;
        var harbour = map.CellCentre(2, 5);
        var open = map.CellCentre(7, 1);
        Assert.Equal(water.Settings.HarbourCalm, water.Calm(harbour.X, harbour.Z), 3);
        Assert.Equal(1f, water.Calm(open.X, open.Z), 3);
        float swingHarbour = 0, swingOpen = 0;
        for (float t = 0; t < 10; t += 0.1f)
        {
            // Height takes the time as an argument, so ten seconds of waves are sampled without
            // ticking the engine.
            swingHarbour = MathF.Max(swingHarbour, MathF.Abs(water.Height(harbour.X, harbour.Z, t)));
            swingOpen = MathF.Max(swingOpen, MathF.Abs(water.Height(open.X, open.Z, t)));
        }
        Assert.True(swingHarbour < swingOpen * 0.4f);
    }

    [Theory]
    [InlineData("../outside.map")]
    [InlineData("/etc/passwd")]
    [InlineData("city/missing.map")]
    [InlineData("")]
    public void ABadMapFileIsOneLogLineAndNoMap(string file)
    {
        using var engine = new Engine();
        // Puts a real file where "../outside.map" points, so a null map in that case means the
        // path was refused and not merely that nothing was there.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "outside.map"), "###");
        var terrain = SpawnTerrain(engine, file).GetComponent<MapTerrain>()!;
        Assert.Null(terrain.Map);
        Assert.Equal(0, engine.Physics.StaticCount);
        Assert.Contains(engine.Log.Recent(), l => l.StartsWith("map: ", StringComparison.Ordinal));
    }

    [Fact]
    public void DrivenIntoTheQuaysAtTopSpeedForAMinuteTheBoatStaysInTheWaterAndInTheMap()
    {
        using var f = new BoatFixture(WaveSettings.Default);
        var map = SpawnTerrain(f.Engine).GetComponent<MapTerrain>()!.Map!;
        // Row 4 is open from column 1 to the east wall, which gives about 220 m of run-up from
        // column 2, enough to reach top speed.
        f.Ship.Transform.Position = map.CellCentre(2, 4) + new Vector3(0, 0.15f, 0);
        f.Ship.Transform.LocalEulerAngles = new Vector3(0, 90, 0); // heading +X, at the far east quay
        f.Hold(Key.W, true);
        float maxTilt = 0, top = 0;
        int landed = 0;
        for (int i = 0; i < 60 * 60; i++)
        {
            // One cycle is 900 frames, or 15 s: 12 s ahead, 80 frames astern, then 100 frames
            // ahead again, with A held for the last 180. The minute holds four cycles.
            int phase = i % 900;
            f.Hold(Key.W, phase < 720 || phase >= 800);
            f.Hold(Key.S, phase >= 720 && phase < 800);
            f.Hold(Key.A, phase >= 720);
            f.Engine.Tick(1 / 60.0);
            var p = f.Ship.Transform.Position;
            // Tests only the hull's centre, so a bow or side touching a quay does not count as
            // landed.
            if (!map.CellAtWorld(p).IsNavigable) landed++;
            maxTilt = MathF.Max(maxTilt, f.TiltDegrees);
            top = MathF.Max(top, f.Controller.Speed);
            Assert.InRange(p.Y, -1f, 1.2f);
        }
        output.WriteLine($"map ram: top {top:F1} km/h, tilt max {maxTilt:F1}°, frames with the centre over land {landed}");
        Assert.True(top > 37f, "never reached top speed");
        Assert.Equal(0, landed);
        Assert.True(maxTilt < 30f);
    }
}
