using System.Numerics;
using HarborFerry.Platform.Maps;
using Raylib_cs;

namespace HarborFerry.Raylib.Rendering;

/// <summary>
/// Bakes a <see cref="TileMap"/> into a few big static meshes, one set per square block of cells so
/// distant blocks can be culled: quays with kerbs and bollards, parks with trees, buildings with
/// window facades, varied colours and roof boxes, bridge decks with railings.
/// </summary>
static class CityBuilder
{
    public const int BlockCells = 16;

    // Box faces (+X, -X, +Y, +Z, -Z) for boxes standing on something.
    const int NoBottom = 1 | 2 | 4 | 16 | 32;

    static readonly Color[] Facades =
    [
        new(214, 196, 170, 0), new(190, 120, 95, 0), new(235, 226, 205, 0), new(160, 170, 180, 0),
        new(205, 170, 120, 0), new(176, 98, 80, 0), new(225, 215, 185, 0), new(140, 150, 160, 0),
    ];

    /// <summary>A run of one of a block's meshes' indices: one square of <see cref="SubCells"/> cells a side, with the bounds of its vertices.</summary>
    public readonly record struct Range(int Mesh, int First, int Count, Vector3 Min, Vector3 Max);

    /// <summary>Squares of this many cells a side are culled on their own within a block.</summary>
    public const int SubCells = 4;

    /// <summary>
    /// A block on the GPU: <see cref="Ranges"/> its plain surfaces, <see cref="FacadeRanges"/> its buildings' walls
    /// with windows (in meshes of their own, drawn with the shader that paints windows: on a CPU renderer every
    /// pixel of a shader pays for its window code, windows or not).
    /// </summary>
    public sealed record Block(List<Mesh> Meshes, Range[] Ranges, Range[] FacadeRanges, Vector3 Centre, float Radius, Vector3 Min, Vector3 Max, Solid[] Solids);

    /// <summary>A block's vertex data, not yet on the GPU.</summary>
    public sealed record Part(List<MeshBuilder.Chunk> Chunks, Range[] Ranges, Range[] FacadeRanges, Vector3 Centre, float Radius, Vector3 Min, Vector3 Max, Solid[] Solids);

    /// <summary>A box wholly inside a block's buildings (walls and roof drawn all round it): what hides the squares behind it.</summary>
    public readonly record struct Solid(Vector3 Min, Vector3 Max);

    /// <summary>Buildings of one height merge into solids up to this many cells a side (longer ones reach too far back to hide much).</summary>
    public const int SolidCells = 2;

    public static List<Block> Build(TileMap map) => Upload(BuildParts(map));

    /// <summary>Uploads baked blocks (window thread only); empty blocks are dropped.</summary>
    public static List<Block> Upload(Part[] parts)
    {
        var blocks = new List<Block>(parts.Length);
        foreach (var p in parts)
            if (p.Chunks.Count > 0) blocks.Add(new Block(MeshBuilder.Upload(p.Chunks), p.Ranges, p.FacadeRanges, p.Centre, p.Radius, p.Min, p.Max, p.Solids));
        return blocks;
    }

    /// <summary>The blocks' vertex data on all cores; safe on any thread and before the window opens.</summary>
    public static Part[] BuildParts(TileMap map)
    {
        int bw = (map.Width + BlockCells - 1) / BlockCells, bd = (map.Depth + BlockCells - 1) / BlockCells;
        var parts = new Part[bw * bd];
        // Vertex data is built on all cores; only the upload needs the window's thread.
        Parallel.For(0, bw * bd, i =>
        {
            int bx = i % bw * BlockCells, bz = i / bw * BlockCells;
            var bounds = new Bounds(bx, bz, Math.Min(bx + BlockCells, map.Width), Math.Min(bz + BlockCells, map.Depth));
            var facades = new MeshBuilder();
            var b = new MeshBuilder { Facades = facades };
            var marks = new List<((int Chunk, int Index) Start, (int Chunk, int Index) End)>();
            var facadeMarks = new List<((int Chunk, int Index) Start, (int Chunk, int Index) End)>();
            float top = 0;
            // square by square: each square's triangles are one run of indices, so a square out of view is not sent
            for (int sz = bounds.Z0; sz < bounds.Z1; sz += SubCells)
                for (int sx = bounds.X0; sx < bounds.X1; sx += SubCells)
                {
                    var start = b.Mark;
                    var facadeStart = facades.Mark;
                    for (int z = sz; z < Math.Min(sz + SubCells, bounds.Z1); z++)
                        for (int x = sx; x < Math.Min(sx + SubCells, bounds.X1); x++)
                            top = MathF.Max(top, Cell(map, x, z, b, bounds));
                    marks.Add((start, b.Mark));
                    facadeMarks.Add((facadeStart, facades.Mark));
                }
            float half = BlockCells * map.CellSize * 0.5f;
            var centre = map.CellCentre(bx, bz) + new Vector3(half - map.CellSize * 0.5f, top * 0.5f, half - map.CellSize * 0.5f);
            // the cells' own extent: the block's last row and column may be cut short by the map's edge
            var min = map.CellCentre(bx, bz) + new Vector3(-map.CellSize * 0.5f, -3f, -map.CellSize * 0.5f);
            var max = map.CellCentre(bounds.X1 - 1, bounds.Z1 - 1) + new Vector3(map.CellSize * 0.5f, top, map.CellSize * 0.5f);
            var chunks = b.BuildChunks();
            var facadeChunks = facades.BuildChunks();
            var ranges = new List<Range>();
            foreach (var (start, end) in marks) Resolve(start, end, chunks, 0, ranges);
            var facadeRanges = new List<Range>();
            // the facades' meshes come after the plain ones
            foreach (var (start, end) in facadeMarks) Resolve(start, end, facadeChunks, chunks.Count, facadeRanges);
            chunks.AddRange(facadeChunks);
            parts[i] = new Part(chunks, ranges.ToArray(), facadeRanges.ToArray(), centre, MathF.Sqrt(2 * half * half + top * top * 0.25f), min, max, Solids(map, bounds));
        });
        return parts;
    }

    /// <summary>
    /// The block's buildings as solid boxes from the quay up to their height: cells of one height merged greedily
    /// into rectangles of up to <see cref="SolidCells"/> a side, never across a square's edge.
    /// </summary>
    static Solid[] Solids(TileMap map, Bounds block)
    {
        var solids = new List<Solid>();
        int w = block.X1 - block.X0, d = block.Z1 - block.Z0;
        var taken = new bool[w * d];
        float h = map.CellSize * 0.5f;
        for (int z = block.Z0; z < block.Z1; z++)
            for (int x = block.X0; x < block.X1; x++)
            {
                var cell = map[x, z];
                if (cell.Kind != CellKind.Building || taken[(z - block.Z0) * w + x - block.X0]) continue;
                bool Same(int cx, int cz) => cx < block.X1 && cz < block.Z1 && (cx - block.X0) / SubCells == (x - block.X0) / SubCells
                    && (cz - block.Z0) / SubCells == (z - block.Z0) / SubCells && !taken[(cz - block.Z0) * w + cx - block.X0]
                    && map[cx, cz].Kind == CellKind.Building && map[cx, cz].Height == cell.Height;
                int nx = 1;
                while (nx < SolidCells && Same(x + nx, z)) nx++;
                int nz = 1;
                while (nz < SolidCells)
                {
                    bool row = true;
                    for (int k = 0; k < nx && row; k++) row = Same(x + k, z + nz);
                    if (!row) break;
                    nz++;
                }
                for (int a = 0; a < nz; a++)
                    for (int k = 0; k < nx; k++) taken[(z + a - block.Z0) * w + x + k - block.X0] = true;
                var lo = map.CellCentre(x, z);
                var hi = map.CellCentre(x + nx - 1, z + nz - 1);
                solids.Add(new Solid(new Vector3(lo.X - h, TileMap.QuayHeight, lo.Z - h), new Vector3(hi.X + h, cell.Height, hi.Z + h)));
            }
        return solids.ToArray();
    }

    // A square's run may be cut in two where the builder started a new mesh (at its vertex limit).
    static void Resolve((int Chunk, int Index) start, (int Chunk, int Index) end, List<MeshBuilder.Chunk> chunks, int firstMesh, List<Range> ranges)
    {
        for (int c = start.Chunk; c <= end.Chunk && c < chunks.Count; c++)
        {
            int first = c == start.Chunk ? start.Index : 0;
            int last = c == end.Chunk ? end.Index : chunks[c].Indices.Length;
            if (last <= first) continue;
            var chunk = chunks[c];
            Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
            for (int k = first; k < last; k++)
            {
                var p = chunk.Positions[chunk.Indices[k]];
                lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p);
            }
            ranges.Add(new Range(firstMesh + c, first, last - first, lo, hi));
        }
    }

    /// <summary>The cells of one block, [X0, X1) × [Z0, Z1).</summary>
    readonly record struct Bounds(int X0, int Z0, int X1, int Z1);

    static float Cell(TileMap map, int x, int z, MeshBuilder b, Bounds block)
    {
        var cell = map[x, z];
        float s = map.CellSize, h = s * 0.5f;
        var c = map.CellCentre(x, z);
        var min = new Vector3(c.X - h, -3f, c.Z - h);
        switch (cell.Kind)
        {
            case CellKind.Quay:
            {
                var stone = new Color((byte)(150 + Gfx.Hash01(x, z) * 18), (byte)(146 + Gfx.Hash01(x, z) * 14), (byte)140, (byte)0);
                b.Box(min, new Vector3(c.X + h, TileMap.QuayHeight, c.Z + h), new Color(120, 118, 112, 0), stone, false, WaterFaces(map, x, z) | 4);
                Kerbs(map, x, z, b, block);
                return TileMap.QuayHeight;
            }
            case CellKind.Park:
            {
                b.Box(min, new Vector3(c.X + h, TileMap.QuayHeight, c.Z + h), new Color(120, 118, 112, 0), new Color(92, 150, 70, 0), false, WaterFaces(map, x, z) | 4);
                int trees = 1 + (int)(Gfx.Hash01(x, z, 3) * 2.2f);
                for (int t = 0; t < trees; t++)
                {
                    float ox = (Gfx.Hash01(x, z, 10 + t) - 0.5f) * s * 0.6f, oz = (Gfx.Hash01(x, z, 20 + t) - 0.5f) * s * 0.6f;
                    var g = new Color((byte)(50 + Gfx.Hash01(x, z, 30 + t) * 40), (byte)(115 + Gfx.Hash01(x, z, 40 + t) * 50), (byte)45, (byte)0);
                    b.Transform = Matrix4x4.CreateTranslation(c.X + ox, TileMap.QuayHeight, c.Z + oz);
                    ShapeMeshes.Tree(b, 0.8f + Gfx.Hash01(x, z, 50 + t) * 0.6f, g);
                    b.Transform = Matrix4x4.Identity;
                }
                return TileMap.QuayHeight + 6f;
            }
            case CellKind.Building:
            {
                // the footing's top lies under the building, never seen
                b.Box(min, new Vector3(c.X + h, TileMap.QuayHeight, c.Z + h), new Color(120, 118, 112, 0), new Color(150, 146, 140, 0), false, WaterFaces(map, x, z));
                // Neighbouring cells of the same height merge into one block, so keep the footprint whole
                // and vary colour per cell; a roof box breaks the skyline.
                var facade = Facades[Gfx.Hash(x / 2, z / 2) % Facades.Length];
                var roof = new Color((byte)(facade.R * 0.6f), (byte)(facade.G * 0.6f), (byte)(facade.B * 0.6f), (byte)0);
                int faces = 4;
                if (map[x + 1, z].Kind != CellKind.Building || map[x + 1, z].Height < cell.Height) faces |= 1;
                if (map[x - 1, z].Kind != CellKind.Building || map[x - 1, z].Height < cell.Height) faces |= 2;
                if (map[x, z + 1].Kind != CellKind.Building || map[x, z + 1].Height < cell.Height) faces |= 16;
                if (map[x, z - 1].Kind != CellKind.Building || map[x, z - 1].Height < cell.Height) faces |= 32;
                b.Box(new Vector3(c.X - h, TileMap.QuayHeight, c.Z - h), new Vector3(c.X + h, cell.Height, c.Z + h), facade, roof, true, faces);
                if (Gfx.Hash01(x, z, 7) > 0.55f)
                {
                    float rw = s * (0.2f + Gfx.Hash01(x, z, 8) * 0.2f);
                    var roofBox = new Color(170, 170, 165, 0);
                    b.Box(new Vector3(c.X - rw, cell.Height, c.Z - rw), new Vector3(c.X + rw, cell.Height + 1.6f, c.Z + rw), roofBox, roofBox, false, NoBottom);
                }
                return cell.Height + 1.6f;
            }
            case CellKind.Bridge:
            {
                bool alongX = IsLandOrBridge(map[x - 1, z]) || IsLandOrBridge(map[x + 1, z]);
                const float deck = MapTerrain.BridgeDeckTop;
                var deckCol = new Color(120, 112, 104, 0);
                b.Box(new Vector3(c.X - h, MapTerrain.BridgeDeckBottom, c.Z - h), new Vector3(c.X + h, deck, c.Z + h), new Color(90, 86, 82, 0), deckCol);
                var rail = new Color(200, 200, 195, 0);
                for (int side = -1; side <= 1; side += 2)
                {
                    float o = side * (h - 0.15f);
                    if (alongX) b.Box(new Vector3(c.X - h, deck, c.Z + o - 0.12f), new Vector3(c.X + h, deck + 1f, c.Z + o + 0.12f), rail, rail, false, NoBottom);
                    else b.Box(new Vector3(c.X + o - 0.12f, deck, c.Z - h), new Vector3(c.X + o + 0.12f, deck + 1f, c.Z + h), rail, rail, false, NoBottom);
                }
                return deck + 1f;
            }
            default:
                return 0;
        }
    }

    static bool IsLandOrBridge(MapCell c) => c.Kind is not (CellKind.Water or CellKind.Harbour);

    // Side faces only where the quay meets water (elsewhere they are hidden by the neighbour).
    static int WaterFaces(TileMap map, int x, int z)
    {
        int f = 0;
        if (map[x + 1, z].IsNavigable) f |= 1;
        if (map[x - 1, z].IsNavigable) f |= 2;
        if (map[x, z + 1].IsNavigable) f |= 16;
        if (map[x, z - 1].IsNavigable) f |= 32;
        return f;
    }

    // A quay cell's edge along water carries a kerb (and every other cell a bollard).
    static bool HasKerb(TileMap map, int x, int z, int dx, int dz) =>
        map[x, z].Kind == CellKind.Quay && map[x + dx, z + dz].IsNavigable;

    /// <summary>
    /// Kerbs along the cell's water edges, each straight run of them within the block one box (begun at the
    /// run's first cell), and the bollards.
    /// </summary>
    static void Kerbs(TileMap map, int x, int z, MeshBuilder b, Bounds block)
    {
        var kerb = new Color(200, 196, 186, 0);
        var bollard = new Color(40, 44, 48, 0);
        float y = TileMap.QuayHeight, s = map.CellSize, h = s * 0.5f;
        var c = map.CellCentre(x, z);
        // the run's far end: the last cell along (ax, az) that has the same kerb, inside the block
        Vector3 End(int dx, int dz, int ax, int az)
        {
            int n = 0;
            while (x + ax * (n + 1) < block.X1 && z + az * (n + 1) < block.Z1 && HasKerb(map, x + ax * (n + 1), z + az * (n + 1), dx, dz)) n++;
            return map.CellCentre(x + ax * n, z + az * n);
        }
        bool Starts(int dx, int dz, int ax, int az) =>
            HasKerb(map, x, z, dx, dz) && (x - ax < block.X0 || z - az < block.Z0 || !HasKerb(map, x - ax, z - az, dx, dz));
        void Post(int dx, int dz, Vector3 post)
        {
            if (!HasKerb(map, x, z, dx, dz)) return;
            if (((x + z) & 1) == 0) b.Cylinder(post, 0.2f, 0.16f, 0.6f, 8, bollard, caps: true, bottomCap: false);
        }
        // bottoms rest on the quay and are never seen
        if (Starts(1, 0, 0, 1)) { var e = End(1, 0, 0, 1); b.Box(new(c.X + h - 0.3f, y, c.Z - h), new(c.X + h, y + 0.15f, e.Z + h), kerb, kerb, false, NoBottom); }
        Post(1, 0, new(c.X + h - 0.7f, y, c.Z));
        if (Starts(-1, 0, 0, 1)) { var e = End(-1, 0, 0, 1); b.Box(new(c.X - h, y, c.Z - h), new(c.X - h + 0.3f, y + 0.15f, e.Z + h), kerb, kerb, false, NoBottom); }
        Post(-1, 0, new(c.X - h + 0.7f, y, c.Z));
        if (Starts(0, 1, 1, 0)) { var e = End(0, 1, 1, 0); b.Box(new(c.X - h, y, c.Z + h - 0.3f), new(e.X + h, y + 0.15f, c.Z + h), kerb, kerb, false, NoBottom); }
        Post(0, 1, new(c.X, y, c.Z + h - 0.7f));
        if (Starts(0, -1, 1, 0)) { var e = End(0, -1, 1, 0); b.Box(new(c.X - h, y, c.Z - h), new(e.X + h, y + 0.15f, c.Z - h + 0.3f), kerb, kerb, false, NoBottom); }
        Post(0, -1, new(c.X, y, c.Z - h + 0.7f));
    }
}
