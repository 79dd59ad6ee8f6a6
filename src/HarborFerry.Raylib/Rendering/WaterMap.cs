using System.Numerics;
using HarborFerry.Platform.Maps;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Raylib.Rendering;

/// <summary>
/// The map baked for the water shader, 4 texels a cell: red = foam near solid cells (quays, parks,
/// buildings), green = the waves' calm factor (as the buoyancy computes it), blue = land.
/// </summary>
static class WaterMap
{
    public const int TexelsPerCell = 4;
    const float FoamReach = 0.9f; // in cells

    public static Texture2D Bake(TileMap map, float harbourCalm) => Upload(map, BakePixels(map, harbourCalm));

    /// <summary>The texels on all cores; safe on any thread and before the window opens.</summary>
    public static Color[] BakePixels(TileMap map, float harbourCalm)
    {
        int w = map.Width * TexelsPerCell, h = map.Depth * TexelsPerCell;
        var pixels = new Color[w * h];
        Parallel.For(0, h, ty =>
        {
            for (int tx = 0; tx < w; tx++)
            {
                // texel centre in cell units, cell (0,0) spanning -0.5..0.5
                float cx = TexelToCell(tx), cz = TexelToCell(ty);
                int ix = (int)MathF.Round(cx), iz = (int)MathF.Round(cz);
                var cell = map[ix, iz];
                float dist = 9f;
                for (int dz = -2; dz <= 2; dz++)
                    for (int dx = -2; dx <= 2; dx++)
                    {
                        var n = map[ix + dx, iz + dz];
                        if (n.IsNavigable) continue;
                        float ex = MathF.Max(MathF.Abs(cx - (ix + dx)) - 0.5f, 0), ez = MathF.Max(MathF.Abs(cz - (iz + dz)) - 0.5f, 0);
                        dist = MathF.Min(dist, MathF.Sqrt(ex * ex + ez * ez));
                    }
                float foam = Math.Clamp(1f - dist / FoamReach, 0f, 1f);
                float wave = Calm(map, cx, cz, harbourCalm);
                pixels[ty * w + tx] = new Color((byte)(foam * 255), (byte)(wave * 255), (byte)(cell.IsNavigable ? 0 : 255), (byte)255);
            }
        });
        return pixels;
    }

    /// <summary>Uploads baked texels (window thread only).</summary>
    public static unsafe Texture2D Upload(TileMap map, Color[] pixels)
    {
        int w = map.Width * TexelsPerCell, h = map.Depth * TexelsPerCell;
        var px = (Color*)MemAlloc((uint)(w * h * 4));
        pixels.CopyTo(new Span<Color>(px, w * h));
        var img = new Image { Data = px, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(tex, TextureFilter.Bilinear);
        SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    // The buoyancy's calm factor: 1 on open water and under bridges, the harbour value elsewhere,
    // blended bilinearly between cell centres.
    internal static float Calm(TileMap map, float cx, float cz, float harbour)
    {
        int x0 = (int)MathF.Floor(cx), z0 = (int)MathF.Floor(cz);
        float tx = cx - x0, tz = cz - z0;
        float a = CalmAt(map, x0, z0, harbour), b = CalmAt(map, x0 + 1, z0, harbour);
        float c = CalmAt(map, x0, z0 + 1, harbour), d = CalmAt(map, x0 + 1, z0 + 1, harbour);
        return (a + (b - a) * tx) * (1 - tz) + (c + (d - c) * tx) * tz;
    }

    static float CalmAt(TileMap map, int x, int z, float harbour) =>
        map[x, z].Kind is CellKind.Water or CellKind.Bridge ? 1f : harbour;

    /// <summary>Texel centre in cell units (cell (0,0) spans -0.5..0.5).</summary>
    internal static float TexelToCell(int texel) => (texel + 0.5f) / TexelsPerCell - 0.5f;

    /// <summary>World x, z of the map's corner and its world width and depth, for the shader's uv.</summary>
    public static Vector4 Rect(TileMap map)
    {
        var corner = map.CellCentre(0, 0) - new Vector3(map.CellSize * 0.5f, 0, map.CellSize * 0.5f);
        return new Vector4(corner.X, corner.Z, map.Width * map.CellSize, map.Depth * map.CellSize);
    }
}
