/*
 * Checks the wave functions against each other rather than against stored numbers: height against
 * displacement, normal against the slope of the height, and calm against the cells of a tiny map.
 * Water needs no engine here, so each test builds one directly.
 */
using System.Numerics;
using HarborFerry.Platform.Maps;
using HarborFerry.Platform.Vehicles;

namespace HarborFerry.Tests.Vehicles;

public class WaterTests
{
    [Theory]
    [InlineData(0.5f, 0.3f, 0.1f)]
    [InlineData(13.7f, -42.1f, 3.3f)]
    [InlineData(-250f, 118f, 47.9f)]
    [InlineData(5f, 5f, 1000f)]
    public void HeightIsTheDrawnSurfaceAboveThatPoint(float x, float z, float t)
    {
        // The shader moves rest point p to p + Displace(p); the height at the moved point must be its y.
        var water = new Water();
        // The displacement also has a sideways part, so the lookup has to be made at the moved
        // point x + d.X, z + d.Z and not at the rest point.
        var d = water.Displace(x, z, t);
        float h = water.Height(x + d.X, z + d.Z, t);
        Assert.Equal(d.Y, h, 0.01f);
        Assert.NotEqual(0f, d.Y);
    }

    [Theory]
    [InlineData(3f, 7f, 2f)]
    [InlineData(-40f, 12f, 9.5f)]
    public void NormalMatchesTheSlopeOfTheHeight(float x, float z, float t)
    {
        var water = new Water();
        const float e = 0.05f;
        // Central differences: the heights 0.05 to either side, divided by the 0.1 between them.
        float dx = (water.Height(x + e, z, t) - water.Height(x - e, z, t)) / (2 * e);
        float dz = (water.Height(x, z + e, t) - water.Height(x, z - e, t)) / (2 * e);
        var fromSlope = Vector3.Normalize(new Vector3(-dx, 1, -dz));
        var n = water.Normal(x, z, t);
        // A dot product of 0.995 allows about 5.7 degrees between the two directions.
        Assert.True(Vector3.Dot(fromSlope, n) > 0.995f, $"normal {n} vs slope {fromSlope}");
    }

    [Fact]
    public void FlatSettingsGiveStillWaterAtSeaLevel()
    {
        var water = new Water { Settings = WaveSettings.Flat with { SeaLevel = 0.5f } };
        Assert.Equal(0.5f, water.Height(12, -3, 7));
        Assert.Equal(Vector3.UnitY, water.Normal(12, -3, 7));
    }

    [Fact]
    public void CalmBlendsBetweenHarbourAndOpenCells()
    {
        // The cell centres lie at x 0 and x 8, so x 4 is their shared edge and gets the mean of
        // both factors.
        var water = new Water { Map = TileMap.Parse("~.", 8f, Vector3.Zero) };
        float calm = water.Settings.HarbourCalm;
        Assert.Equal(1f, water.Calm(0, 0), 4);
        Assert.Equal(calm, water.Calm(8, 0), 4);
        Assert.Equal((1f + calm) / 2, water.Calm(4, 0), 4);
    }
}
