using System.Numerics;

namespace HarborFerry.Platform.Maps;

/// <summary>An axis-aligned box in world space (full extents).</summary>
public readonly record struct MapBox(Vector3 Center, Vector3 Size);

/// <summary>Turns a map's cells into few static boxes: greedy rectangles over cells of the same solid kind and height.</summary>
public static class MapColliders
{
    /// <summary>
    /// Solid cells become boxes from <paramref name="foundation"/> metres below the water up to the cell's height;
    /// bridge cells become a deck between <paramref name="deckBottom"/> and <paramref name="deckTop"/>.
    /// </summary>
    public static List<MapBox> Merge(TileMap map, float deckBottom, float deckTop, float foundation)
    {
        var boxes = new List<MapBox>();
        var used = new bool[map.Width * map.Depth];
        for (int z = 0; z < map.Depth; z++)
            for (int x = 0; x < map.Width; x++)
            {
                if (used[z * map.Width + x]) continue;
                var cell = map[x, z];
                if (!TryKey(cell, out float bottom, out float top)) continue;
                int x1 = x;
                while (x1 + 1 < map.Width && !used[z * map.Width + x1 + 1] && Same(map[x1 + 1, z], cell)) x1++;
                int z1 = z;
                while (z1 + 1 < map.Depth && RowMatches(map, used, x, x1, z1 + 1, cell)) z1++;
                for (int zz = z; zz <= z1; zz++)
                    for (int xx = x; xx <= x1; xx++) used[zz * map.Width + xx] = true;
                boxes.Add(Box(map, x, x1, z, z1, bottom, top));
            }
        return boxes;

        bool TryKey(MapCell c, out float bottom, out float top)
        {
            switch (c.Kind)
            {
                case CellKind.Quay or CellKind.Park or CellKind.Building:
                    bottom = -foundation; top = c.Height; return true;
                case CellKind.Bridge:
                    bottom = deckBottom; top = deckTop; return true;
                default:
                    bottom = top = 0; return false;
            }
        }
    }

    /// <summary>Cells merge when they block alike: same kind class and same height.</summary>
    static bool Same(MapCell a, MapCell b) =>
        a.Kind == CellKind.Bridge ? b.Kind == CellKind.Bridge : b.IsSolid && a.Height == b.Height;

    static bool RowMatches(TileMap map, bool[] used, int x0, int x1, int z, MapCell cell)
    {
        for (int x = x0; x <= x1; x++)
            if (used[z * map.Width + x] || !Same(map[x, z], cell)) return false;
        return true;
    }

    static MapBox Box(TileMap map, int x0, int x1, int z0, int z1, float bottom, float top)
    {
        float cs = map.CellSize;
        var min = map.Origin + new Vector3((x0 - 0.5f) * cs, bottom, (z0 - 0.5f) * cs);
        var max = map.Origin + new Vector3((x1 + 0.5f) * cs, top, (z1 + 0.5f) * cs);
        return new MapBox((min + max) * 0.5f, max - min);
    }

    /// <summary>Four walls just outside the map, so nothing leaves it.</summary>
    public static List<MapBox> EdgeWalls(TileMap map, float height, float foundation)
    {
        float cs = map.CellSize, t = cs;
        var min = map.Origin + new Vector3(-0.5f * cs, -foundation, -0.5f * cs);
        var max = map.Origin + new Vector3((map.Width - 0.5f) * cs, height, (map.Depth - 0.5f) * cs);
        float cy = (min.Y + max.Y) * 0.5f, sy = max.Y - min.Y;
        float sx = max.X - min.X + 2 * t, sz = max.Z - min.Z;
        float cx = (min.X + max.X) * 0.5f, cz = (min.Z + max.Z) * 0.5f;
        return
        [
            new(new Vector3(cx, cy, min.Z - t * 0.5f), new Vector3(sx, sy, t)),
            new(new Vector3(cx, cy, max.Z + t * 0.5f), new Vector3(sx, sy, t)),
            new(new Vector3(min.X - t * 0.5f, cy, cz), new Vector3(t, sy, sz)),
            new(new Vector3(max.X + t * 0.5f, cy, cz), new Vector3(t, sy, sz)),
        ];
    }
}
