using System.Numerics;
using HarborFerry.Platform.Maps;
using HarborFerry.Raylib.Rendering;

namespace HarborFerry.Tests.Rendering;

/// <summary>
/// The occlusion picture may only leave out what is wholly behind solids: a box it calls hidden must have every
/// point in view behind a solid along the eye's ray.
/// </summary>
public class OcclusionRasterTests
{
    const float Near = 0.1f, Far = 2000f;
    static readonly Vector3 Eye = new(0, 10, 0);

    static OcclusionRaster Looking(Vector3 at, params (Vector3 Min, Vector3 Max)[] solids)
    {
        var viewProj = Matrix4x4.CreateLookAt(Eye, at, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(55f * MathF.PI / 180f, 16f / 9f, Near, Far);
        var raster = new OcclusionRaster();
        raster.Begin(viewProj, Near, Far);
        foreach (var (min, max) in solids) raster.AddOccluder(min, max);
        return raster;
    }

    // A building 40 m wide and 30 m tall, 40 m ahead across the view.
    static readonly (Vector3, Vector3) Wall = (new(-20, 1.2f, 40), new(20, 30, 48));

    [Theory]
    [InlineData(-8, 0, 60, 8, 12, 80, true)]      // a square behind, within the wall's outline
    [InlineData(-8, 0, 60, 8, 40, 80, false)]     // behind, but its top shows over the wall
    [InlineData(10, 0, 60, 30, 12, 80, false)]    // behind, but past the wall's end
    [InlineData(-8, 0, 20, 8, 12, 30, false)]     // in front of the wall
    [InlineData(-8, 0, 44, 8, 12, 70, false)]     // reaching into the wall's depth
    [InlineData(-8, 0, -30, 8, 12, -10, false)]   // behind the eye
    [InlineData(-8, 0, -5, 8, 12, 60, false)]     // around the eye
    public void HidesOnlyWhatIsWhollyBehind(float x0, float y0, float z0, float x1, float y1, float z1, bool hidden) =>
        Assert.Equal(hidden, Looking(new Vector3(0, 10, 100), Wall).Hides(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1)));

    [Fact]
    public void SolidsThatCannotBeTrustedHideNothing()
    {
        var behind = (new Vector3(-8, 0, 60), new Vector3(8, 12, 80));
        // nothing added, the wall reaching behind the eye (clipped at the near plane), the wall beyond the far plane
        Assert.False(Looking(new Vector3(0, 10, 100)).Hides(behind.Item1, behind.Item2));
        Assert.False(Looking(new Vector3(0, 10, 100), (new Vector3(-20, 1.2f, -5), new Vector3(20, 30, 48))).Hides(behind.Item1, behind.Item2));
        var far = Looking(new Vector3(0, 10, 100), (new Vector3(-400, 1.2f, 1990), new Vector3(400, 300, 2010)));
        Assert.False(far.Hides(new Vector3(-8, 0, 2020), new Vector3(8, 12, 2030)));
        // a box never hides itself, nor what holds it
        var self = Looking(new Vector3(0, 10, 100), Wall);
        Assert.False(self.Hides(Wall.Item1, Wall.Item2));
        Assert.False(self.Hides(Wall.Item1 - Vector3.One, Wall.Item2 + Vector3.One));
    }

    [Fact]
    public void ABoxBeforeTheFarSideOfALongBuildingShows()
    {
        // a building 360 m long seen down its length: its outline reaches from 40 m out to 400 m; a box standing
        // before its side 120 m out lies within that outline, beyond its nearest corner, before the wall behind it
        var raster = Looking(new Vector3(0, 10, 100), (new Vector3(10, 1.2f, 40), new Vector3(18, 30, 400)));
        Assert.False(raster.Hides(new Vector3(8, 6, 120), new Vector3(9, 14, 125)));
        // beyond the building's far end, behind it
        Assert.True(raster.Hides(new Vector3(60, 4, 900), new Vector3(70, 12, 910)));
    }

    [Fact]
    public void TwoSolidsSideBySideHideWhatNeitherHidesAlone()
    {
        (Vector3, Vector3) left = (new(-20, 1.2f, 40), new(1, 30, 48)), right = (new(1, 1.2f, 40), new(20, 30, 48));
        var box = (Min: new Vector3(-6, 0, 60), Max: new Vector3(6, 12, 80));
        Assert.False(Looking(new Vector3(0, 10, 100), left).Hides(box.Min, box.Max));
        Assert.False(Looking(new Vector3(0, 10, 100), right).Hides(box.Min, box.Max));
        Assert.True(Looking(new Vector3(0, 10, 100), left, right).Hides(box.Min, box.Max));
    }

    // Random streets of buildings seen from many angles; every box called hidden is checked point by point by
    // casting the eye's ray at it.
    [Fact]
    public void WhatItHidesIsBehindASolidAlongEveryRay()
    {
        var rng = new Random(7);
        int hidden = 0, tested = 0;
        for (int view = 0; view < 40; view++)
        {
            var solids = new List<(Vector3 Min, Vector3 Max)>();
            for (int i = 0; i < 60; i++)
            {
                var at = new Vector3(rng.Next(-20, 20) * 8, 1.2f, rng.Next(2, 40) * 8);
                solids.Add((at, at + new Vector3(8 * rng.Next(1, 3), 3 + 3 * rng.Next(1, 9), 8 * rng.Next(1, 3))));
            }
            float yaw = (float)(rng.NextDouble() - 0.5) * 1.6f, pitch = (float)(rng.NextDouble() * 0.5 - 0.35);
            var target = Eye + new Vector3(MathF.Sin(yaw), MathF.Sin(pitch), MathF.Cos(yaw));
            var raster = Looking(target, solids.ToArray());
            var viewProj = Matrix4x4.CreateLookAt(Eye, target, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(55f * MathF.PI / 180f, 16f / 9f, Near, Far);
            for (int b = 0; b < 150; b++)
            {
                var min = new Vector3(rng.Next(-24, 24) * 8, -3, rng.Next(1, 50) * 8);
                var max = min + new Vector3(rng.Next(1, 5) * 8, 4 + rng.Next(0, 30), rng.Next(1, 5) * 8);
                tested++;
                if (!raster.Hides(min, max)) continue;
                hidden++;
                for (int s = 0; s < 400; s++)
                {
                    var p = min + (max - min) * new Vector3((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble());
                    // corners and edges too, where a box shows first
                    if (s < 8) p = new Vector3((s & 1) == 0 ? min.X : max.X, (s & 2) == 0 ? min.Y : max.Y, (s & 4) == 0 ? min.Z : max.Z);
                    var c = Vector4.Transform(new Vector4(p, 1), viewProj);
                    if (c.W <= 0 || MathF.Abs(c.X) > c.W || MathF.Abs(c.Y) > c.W) continue;
                    Assert.True(solids.Exists(o => Blocks(o.Min, o.Max, Eye, p)), $"view {view}: box {min}..{max} called hidden, but {p} is in sight");
                }
            }
        }
        // the check above means nothing if little is ever hidden
        Assert.InRange(hidden, tested / 10, tested);
    }

    // Whether the segment from the eye to p passes through the box before p.
    static bool Blocks(Vector3 min, Vector3 max, Vector3 from, Vector3 p)
    {
        var d = p - from;
        float t0 = 0, t1 = 0.999f;
        for (int a = 0; a < 3; a++)
        {
            float o = from[a], dir = d[a], lo = min[a], hi = max[a];
            if (MathF.Abs(dir) < 1e-9f) { if (o < lo || o > hi) return false; continue; }
            float ta = (lo - o) / dir, tb = (hi - o) / dir;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta); t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    [Fact]
    public void CitySolidsLieInsideBuildingsOfTheirHeightAndCoverEveryBuildingCell()
    {
        const string text = """
            ################
            #11122##~~#3333#
            #11122##~~#3393#
            #4444###~~#P###
            #4444#..~~#5#56#
            #4444#..~~#5555#
            ################
            """;
        var map = TileMap.Parse(text, 8f, Vector3.Zero);
        var parts = CityBuilder.BuildParts(map);
        var covered = new int[map.Width, map.Depth];
        foreach (var part in parts)
            foreach (var s in part.Solids)
            {
                Assert.Equal(TileMap.QuayHeight, s.Min.Y);
                var (x0, z0) = map.CellAt(s.Min + new Vector3(1, 0, 1));
                var (x1, z1) = map.CellAt(s.Max - new Vector3(1, 0, 1));
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        Assert.Equal(CellKind.Building, map[x, z].Kind);
                        Assert.Equal(map[x, z].Height, s.Max.Y);
                        covered[x, z]++;
                    }
            }
        for (int z = 0; z < map.Depth; z++)
            for (int x = 0; x < map.Width; x++)
                Assert.Equal(map[x, z].Kind == CellKind.Building ? 1 : 0, covered[x, z]);
    }
}
