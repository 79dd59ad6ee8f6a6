using System.Numerics;

namespace HarborFerry.Platform.Maps;

/// <summary>What a map cell holds.</summary>
public enum CellKind
{
    /// <summary>Open water (waves at full height).</summary>
    Water,
    /// <summary>Harbour water: calm, sheltered.</summary>
    Harbour,
    /// <summary>Quay or street: walkable ground at quay height, solid for boats.</summary>
    Quay,
    /// <summary>Building: solid, drawn as a block of <see cref="MapCell.Height"/> metres.</summary>
    Building,
    /// <summary>Park or island green: solid ground with trees.</summary>
    Park,
    /// <summary>Bridge over water: boats pass under, the deck is drawn above.</summary>
    Bridge,
}

public readonly record struct MapCell(CellKind Kind, float Height, char Symbol)
{
    public bool IsNavigable => Kind is CellKind.Water or CellKind.Harbour or CellKind.Bridge;
    public bool IsSolid => !IsNavigable;
}

/// <summary>
/// A city laid out on a grid of square cells, read from a text file: one character a cell, rows along +Z,
/// columns along +X, cell (0,0) centred at <see cref="Origin"/>. The same map feeds physics (static quays and
/// buildings), the renderer and the route planner, so what blocks a boat is what is drawn.
/// Legend: '~' water, '.' harbour water, '#' quay, 'P' park, '=' bridge over water,
/// '1'..'9' building of that many storeys (3 m each).
/// </summary>
public sealed class TileMap
{
    public const float StoreyHeight = 3f;
    public const float QuayHeight = 1.2f;

    readonly MapCell[] _cells;

    public TileMap(int width, int depth, MapCell[] cells, float cellSize, Vector3 origin)
    {
        if (cells.Length != width * depth) throw new ArgumentException("cell count does not match the size");
        Width = width;
        Depth = depth;
        _cells = cells;
        CellSize = cellSize;
        Origin = origin;
    }

    public int Width { get; }
    public int Depth { get; }
    public float CellSize { get; }
    /// <summary>World position of the centre of cell (0, 0) at water level.</summary>
    public Vector3 Origin { get; }

    public MapCell this[int x, int z] => InBounds(x, z) ? _cells[z * Width + x] : new MapCell(CellKind.Quay, QuayHeight, '#');

    public bool InBounds(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;

    public Vector3 CellCentre(int x, int z) => Origin + new Vector3(x * CellSize, 0, z * CellSize);

    public (int X, int Z) CellAt(Vector3 world)
    {
        var local = (world - Origin) / CellSize;
        return ((int)MathF.Round(local.X), (int)MathF.Round(local.Z));
    }

    public MapCell CellAtWorld(Vector3 world)
    {
        var (x, z) = CellAt(world);
        return this[x, z];
    }

    /// <summary>Parses the text form; throws <see cref="FormatException"/> naming the row and column of a bad character.</summary>
    public static TileMap Parse(string text, float cellSize, Vector3 origin)
    {
        var rows = text.Replace("\r", "").Split('\n')
            .Where(l => l.Length > 0 && !l.StartsWith("//", StringComparison.Ordinal)).ToArray();
        if (rows.Length == 0) throw new FormatException("map is empty");
        int width = rows.Max(r => r.Length);
        var cells = new MapCell[width * rows.Length];
        for (int z = 0; z < rows.Length; z++)
            for (int x = 0; x < width; x++)
            {
                char c = x < rows[z].Length ? rows[z][x] : '#';
                cells[z * width + x] = c switch
                {
                    '~' => new MapCell(CellKind.Water, 0, c),
                    '.' => new MapCell(CellKind.Harbour, 0, c),
                    '#' => new MapCell(CellKind.Quay, QuayHeight, c),
                    'P' => new MapCell(CellKind.Park, QuayHeight, c),
                    '=' => new MapCell(CellKind.Bridge, 0, c),
                    >= '1' and <= '9' => new MapCell(CellKind.Building, QuayHeight + (c - '0') * StoreyHeight, c),
                    _ => throw new FormatException($"map row {z + 1}, column {x + 1}: unknown cell '{c}'"),
                };
            }
        return new TileMap(width, rows.Length, cells, cellSize, origin);
    }

    public static TileMap Load(string path, float cellSize, Vector3 origin) =>
        Parse(Files.SafeFile.TryReadText(path, 4 * 1024 * 1024, out var problem, followLinks: true) ?? throw new IOException(problem), cellSize, origin);
}
