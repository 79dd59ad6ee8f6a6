using System.Numerics;
using HarborFerry.Platform.Maps;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Raylib.Rendering;

/// <summary>
/// The map baked for the water shader, 8 texels a cell: red = foam in a thin band along solid cells
/// (quays, parks, buildings) inside the map's outer ring, green = the waves' calm factor (as the
/// buoyancy computes it), blue = land.
/// </summary>
static class WaterMap
{
    // 1 m texels, so a band a couple of metres wide stays a band after bilinear filtering
    public const int TexelsPerCell = 8;
    // foam's reach from a quay face in metres: a few metres on open water, less where a canal is narrow
    const float FoamReachOpen = 2.6f, FoamReachCanal = 1.4f;
    const int WideWater = 6; // cells of water across at which the open-water reach applies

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
                for (int dz = -1; dz <= 1; dz++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        if (!IsShore(map, ix + dx, iz + dz)) continue;
                        float ex = MathF.Max(MathF.Abs(cx - (ix + dx)) - 0.5f, 0), ez = MathF.Max(MathF.Abs(cz - (iz + dz)) - 0.5f, 0);
                        dist = MathF.Min(dist, MathF.Sqrt(ex * ex + ez * ez));
                    }
                float reach = FoamReach(map, ix, iz) / map.CellSize;
                float foam = Math.Clamp(1f - dist / reach, 0f, 1f);
                float wave = Calm(map, cx, cz, harbourCalm);
                pixels[ty * w + tx] = new Color((byte)(foam * 255), (byte)(wave * 255), (byte)(cell.IsNavigable ? 0 : 255), (byte)255);
            }
        });
        return pixels;
    }

    // The outer ring and beyond only fence the map in; water beside them is open sea, not a quay.
    static bool IsShore(TileMap map, int x, int z) =>
        x > 0 && z > 0 && x < map.Width - 1 && z < map.Depth - 1 && map[x, z].IsSolid;

    /// <summary>Metres foam reaches from a quay at this cell: narrower the less water there is across it.</summary>
    internal static float FoamReach(TileMap map, int x, int z)
    {
        int across = Math.Min(Span(map, x, z, 1, 0), Span(map, x, z, 0, 1));
        float t = Math.Clamp((across - 3f) / (WideWater - 3f), 0f, 1f);
        return FoamReachCanal + (FoamReachOpen - FoamReachCanal) * t;
    }

    // Water cells in a line through (x, z) along (dx, dz), up to WideWater; the ring and beyond count as water.
    static int Span(TileMap map, int x, int z, int dx, int dz)
    {
        if (IsShore(map, x, z)) return WideWater;
        int n = 1;
        for (int s = 1; n < WideWater && !IsShore(map, x + dx * s, z + dz * s); s++) n++;
        for (int s = 1; n < WideWater && !IsShore(map, x - dx * s, z - dz * s); s++) n++;
        return n;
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

/// <summary>
/// Where on a map water can be seen: its navigable cells summed over rectangles, so a patch of the water's grid
/// lying wholly under land can be left out. The sea beyond the map counts as water.
/// </summary>
sealed class WaterCells
{
    readonly int[] _sum; // navigable cells in [0, x) × [0, z) at [z * (w + 1) + x]
    readonly int _w, _d;
    readonly float _cell;
    readonly Vector2 _corner;

    public WaterCells(TileMap map)
    {
        _w = map.Width; _d = map.Depth; _cell = map.CellSize;
        var rect = WaterMap.Rect(map);
        _corner = new Vector2(rect.X, rect.Y);
        _sum = new int[(_w + 1) * (_d + 1)];
        for (int z = 0; z < _d; z++)
            for (int x = 0; x < _w; x++)
                _sum[(z + 1) * (_w + 1) + x + 1] = (map[x, z].IsNavigable ? 1 : 0)
                    + _sum[z * (_w + 1) + x + 1] + _sum[(z + 1) * (_w + 1) + x] - _sum[z * (_w + 1) + x];
    }

    /// <summary>False when the world rectangle, grown by <paramref name="pad"/> metres, touches no water.</summary>
    public bool MayShowWater(float minX, float minZ, float maxX, float maxZ, float pad)
    {
        int x0 = (int)MathF.Floor((minX - pad - _corner.X) / _cell), x1 = (int)MathF.Floor((maxX + pad - _corner.X) / _cell);
        int z0 = (int)MathF.Floor((minZ - pad - _corner.Y) / _cell), z1 = (int)MathF.Floor((maxZ + pad - _corner.Y) / _cell);
        if (x0 < 0 || z0 < 0 || x1 >= _w || z1 >= _d) return true;
        int w = _w + 1;
        return _sum[(z1 + 1) * w + x1 + 1] - _sum[z0 * w + x1 + 1] - _sum[(z1 + 1) * w + x0] + _sum[z0 * w + x0] > 0;
    }
}

/// <summary>
/// The water's tiling detail texture: red and green the slopes of small crossing ripples, blue a smooth
/// grain that breaks up foam. Wave numbers fit the tile exactly, so it repeats without a seam.
/// </summary>
static class WaterDetail
{
    public const int Size = 128;
    const int GrainCells = 40; // the grain's lattice across one tile (about 0.6 m a cell)

    public static Color[] BakePixels()
    {
        var px = new Color[Size * Size];
        float tile = WaterShaderSource.DetailTile, k = 2 * MathF.PI / tile;
        // whole numbers of waves across the tile in x and z
        var waves = new (int X, int Z)[] { (5, 2), (-2, 8), (3, -6), (9, 3) };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float wx = x * tile / Size, wz = y * tile / Size;
                float S(int i) => MathF.Sin(k * (waves[i].X * wx + waves[i].Z * wz));
                float rx = S(0) + S(1), rz = S(2) + S(3); // each -2..2
                float grain = Grain(x * (float)GrainCells / Size, y * (float)GrainCells / Size);
                px[y * Size + x] = new Color(Byte(0.5f + 0.25f * rx), Byte(0.5f + 0.25f * rz), Byte(grain), (byte)255);
            }
        return px;
    }

    static byte Byte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0, 255);

    // Smoothed value noise on a lattice that wraps at the tile's edge.
    static float Grain(float u, float v)
    {
        int i = (int)MathF.Floor(u), j = (int)MathF.Floor(v);
        float fu = u - i, fv = v - j;
        fu = fu * fu * (3 - 2 * fu); fv = fv * fv * (3 - 2 * fv);
        float H(int a, int b) => Gfx.Hash01(((a % GrainCells) + GrainCells) % GrainCells, ((b % GrainCells) + GrainCells) % GrainCells, 7);
        float top = H(i, j) + (H(i + 1, j) - H(i, j)) * fu;
        float bottom = H(i, j + 1) + (H(i + 1, j + 1) - H(i, j + 1)) * fu;
        return top + (bottom - top) * fv;
    }

    /// <summary>Texels of the tile and all its mip levels, down to 1x1, one after the other.</summary>
    public const int ChainLength = (Size * Size * 4 - 1) / 3;

    public static int Levels => BitOperations.Log2(Size) + 1;

    /// <summary>
    /// Each level from the one above: the rounded mean of each row's pair, then of the two rows' means, which is
    /// what llvmpipe's generated mipmaps hold, texel for texel. Made here, so uploading the texture compiles no
    /// mipmap-blit shaders in the GL driver (on llvmpipe those are built afresh each run, not read from its cache).
    /// </summary>
    public static void FillMipChain(Span<Color> chain)
    {
        int at = 0;
        for (int size = Size; size > 1; size /= 2)
        {
            var src = chain.Slice(at, size * size);
            at += size * size;
            int half = size / 2;
            var dst = chain.Slice(at, half * half);
            for (int y = 0; y < half; y++)
                for (int x = 0; x < half; x++)
                {
                    int i = 2 * y * size + 2 * x;
                    dst[y * half + x] = Mean(src[i], src[i + 1], src[i + size], src[i + size + 1]);
                }
        }
    }

    static Color Mean(Color a, Color b, Color c, Color d) =>
        new(Mean(a.R, b.R, c.R, d.R), Mean(a.G, b.G, c.G, d.G), Mean(a.B, b.B, c.B, d.B), Mean(a.A, b.A, c.A, d.A));

    static byte Mean(byte a, byte b, byte c, byte d) => (byte)((((a + b + 1) >> 1) + ((c + d + 1) >> 1) + 1) >> 1);

    public static unsafe Texture2D Upload(Color[] pixels)
    {
        var data = (Color*)MemAlloc((uint)(ChainLength * 4));
        var chain = new Span<Color>(data, ChainLength);
        pixels.CopyTo(chain);
        FillMipChain(chain);
        var img = new Image { Data = data, Width = Size, Height = Size, Mipmaps = Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(tex, TextureFilter.Bilinear);
        SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }
}
