using System.Numerics;
using HarborFerry.Platform.Maps;
using HarborFerry.Raylib.Rendering;
using HarborFerry.Raylib.UI;
using Raylib_cs;

namespace HarborFerry.Tests.Window;

/// <summary>
/// What the renderer leaves out or merges to draw less, checked on the CPU side: water under land, kerbs along
/// a quay, text rims baked into an atlas. Each must draw the same picture as before.
/// </summary>
public class DrawnGeometryTests
{
    // cells 8 m, cell (0,0) spanning -4..4: a quay block in the middle, a canal down column 1, sea round it
    static readonly TileMap Map = TileMap.Parse(
        "#~####\n" +
        "#~####\n" +
        "#~####\n" +
        "#~####\n", 8f, Vector3.Zero);

    // the canal is column 1 (x 4..12), the quay block columns 2..5 (x 12..44), the rows z -4..28
    [Theory]
    [InlineData(20f, 4f, 36f, 20f, 0f, false)]   // wholly over the quay block
    [InlineData(12.5f, 4f, 36f, 20f, 0f, false)] // up to the canal's edge, not over it
    [InlineData(14f, 4f, 36f, 20f, 2.5f, true)]  // grown by the pad it reaches the canal
    [InlineData(14f, 4f, 36f, 20f, 1.5f, false)] // half a metre short of it
    [InlineData(6f, 6f, 8f, 8f, 0f, true)]       // on the canal
    [InlineData(30f, -10f, 36f, 0f, 0f, true)]   // past the map's edge: the sea
    [InlineData(38f, 4f, 50f, 8f, 0f, true)]     // past the far edge
    [InlineData(-20f, 0f, -10f, 8f, 0f, true)]   // wholly beyond the map
    public void WaterIsLeftOutOnlyWhereLandCoversIt(float minX, float minZ, float maxX, float maxZ, float pad, bool mayShow) =>
        Assert.Equal(mayShow, new WaterCells(Map).MayShowWater(minX, minZ, maxX, maxZ, pad));

    [Fact]
    public void AStraightKerbIsOneBoxCoveringTheSameEdge()
    {
        var parts = CityBuilder.BuildParts(Map);
        var kerb = new Color(200, 196, 186, 0);
        var positions = new List<Vector3>();
        int triangles = 0;
        foreach (var part in parts)
            foreach (var chunk in part.Chunks)
                for (int i = 0; i < chunk.Indices.Length; i += 3)
                {
                    var c = chunk.Colors[chunk.Indices[i]];
                    if (c.R != kerb.R || c.G != kerb.G || c.B != kerb.B) continue;
                    triangles++;
                    for (int k = 0; k < 3; k++) positions.Add(chunk.Positions[chunk.Indices[i + k]]);
                }
        // two kerbs, one on each bank of the canal, four cells long: each a box of five faces
        Assert.Equal(2 * 10, triangles);
        var west = positions.Where(p => p.X < 8f).ToList();
        var east = positions.Where(p => p.X >= 8f).ToList();
        // the west bank's kerb lies on column 0's +x edge (x 3.7..4), the east one on column 2's -x edge (12..12.3)
        Assert.Equal(3.7f, west.Min(p => p.X), 3);
        Assert.Equal(4f, west.Max(p => p.X), 3);
        Assert.Equal(12f, east.Min(p => p.X), 3);
        Assert.Equal(12.3f, east.Max(p => p.X), 3);
        foreach (var bank in new[] { west, east })
        {
            Assert.Equal(-4f, bank.Min(p => p.Z), 3);
            Assert.Equal(28f, bank.Max(p => p.Z), 3);
            Assert.Equal(TileMap.QuayHeight + 0.15f, bank.Max(p => p.Y), 3);
        }
    }

    // also 20×20 cells of park, canal, quay and buildings: blocks and squares cut short by the map's edge, kerb runs
    // across squares, facades
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BlockSquaresCoverEveryTriangleOnceWithinTheirBounds(bool parkAndCanal)
    {
        var map = !parkAndCanal ? Map : TileMap.Parse(string.Join("\n", Enumerable.Range(0, 20).Select(z => new string('P', 6) + "~~" + new string('#', 5) + (z % 5 == 0 ? "#######" : "3427##5"))), 8f, Vector3.Zero);
        var parts = CityBuilder.BuildParts(map);
        Assert.Equal(parkAndCanal, parts.Any(p => p.FacadeRanges.Length > 0));
        foreach (var part in parts)
        {
            var seen = part.Chunks.Select(c => new int[c.Indices.Length]).ToArray();
            foreach (var r in part.Ranges.Concat(part.FacadeRanges))
            {
                Assert.True(r.Count > 0 && r.Count % 3 == 0 && r.First % 3 == 0);
                var chunk = part.Chunks[r.Mesh];
                for (int k = r.First; k < r.First + r.Count; k++)
                {
                    seen[r.Mesh][k]++;
                    var p = chunk.Positions[chunk.Indices[k]];
                    Assert.True(p.X >= r.Min.X && p.Y >= r.Min.Y && p.Z >= r.Min.Z && p.X <= r.Max.X && p.Y <= r.Max.Y && p.Z <= r.Max.Z);
                }
            }
            Assert.All(seen.SelectMany(x => x), n => Assert.Equal(1, n));
            // windows only on the facades' meshes, which the shader without window code never draws
            foreach (var r in part.Ranges)
                for (int k = r.First; k < r.First + r.Count; k++) Assert.True(part.Chunks[r.Mesh].Uvs[part.Chunks[r.Mesh].Indices[k]].Y <= 500f);
            foreach (var r in part.FacadeRanges)
                for (int k = r.First; k < r.First + r.Count; k++) Assert.True(part.Chunks[r.Mesh].Uvs[part.Chunks[r.Mesh].Indices[k]].Y > 500f);
        }
    }

    [Fact]
    public void PlainSurfacesShaderIsTheLitOneWithoutItsWindows()
    {
        Assert.Contains("fragUv.y > 500.0", ShaderSource.LitFragment);
        Assert.DoesNotContain("fragUv.y > 500.0", ShaderSource.PlainFragment);
        Assert.DoesNotContain("hash2(id", ShaderSource.PlainFragment);
        // everything else as it is: the light, the fog, the output
        foreach (var line in ShaderSource.PlainFragment.Split('\n'))
            Assert.Contains(line, ShaderSource.LitFragment);
        Assert.Contains("float sun = max(dot(n, uSunDir), 0.0);", ShaderSource.PlainFragment);
        Assert.Contains("finalColor = vec4(applyFog(col, fragPos), colDiffuse.a);", ShaderSource.PlainFragment);
    }

    [Fact]
    public void SkyLeftOutOnlyBelowItsHiddenBands()
    {
        var sphere = SkyDome.Sphere();
        int first = SkyDome.FirstIndexAbove(sphere, -SkyDome.HiddenBelow);
        float limit = MathF.Sin(-SkyDome.HiddenBelow * MathF.PI / 180f) + 1e-4f;
        Assert.InRange(first, 3, sphere.Indices.Length - 3);
        // what is left out lies wholly below; everything that reaches above is drawn
        for (int i = 0; i < sphere.Indices.Length; i += 3)
        {
            float top = Enumerable.Range(0, 3).Max(k => sphere.Positions[sphere.Indices[i + k]].Y);
            if (i < first) Assert.True(top <= limit);
            else Assert.True(top > limit);
        }
    }

    [Fact]
    public void DropPlanesAreTheBallsFacets()
    {
        var b = new MeshBuilder();
        b.Sphere(Vector3.Zero, new Vector3(0.5f), 3, 6, new Color(255, 255, 255, 255));
        var ball = b.BuildChunks()[0];
        var planes = ParticlePainter.FacetPlanes(ball);
        Assert.Equal(ShaderSource.DropPlanes, planes.Length);
        foreach (var plane in planes)
        {
            var n = new Vector3(plane.X, plane.Y, plane.Z);
            Assert.Equal(1f, n.Length(), 4);
            // every corner of the ball on or inside each facet's plane (it is convex), at least three on it
            Assert.All(ball.Positions, v => Assert.True(Vector3.Dot(n, v) <= plane.W + 1e-5f));
            Assert.True(ball.Positions.Count(v => MathF.Abs(Vector3.Dot(n, v) - plane.W) < 1e-5f) >= 3);
        }
    }

    [Fact]
    public void BakedRimCoversWhatItsStampsCover()
    {
        // a 4×4 opaque glyph in a 16×16 atlas, rim 2 px wide
        const int size = 16;
        var alpha = new byte[size * size];
        for (int y = 6; y < 10; y++)
            for (int x = 6; x < 10; x++) alpha[y * size + x] = 255;
        var rim = FontCache.BakeRim(alpha, size, size, 2);
        byte At(int x, int y) => rim[y * size + x];
        Assert.Equal(255, At(7, 7));                       // under the glyph: every stamp covers it
        Assert.Equal(255, At(5, 7));                       // a pixel out: stamped over by the first ring
        Assert.InRange((int)At(4, 7), 200, 255);           // two pixels out: the second ring
        Assert.Equal(0, At(2, 7));                         // beyond the rim's reach
        Assert.Equal(0, At(0, 0));
        // the same all round (to a step of rounding)
        foreach (var (x, y) in new[] { (11, 7), (7, 4), (8, 11) })
            Assert.InRange(At(x, y), At(4, 7) - 1, At(4, 7) + 1);
    }
}
