namespace HarborFerry.Game;

/// <summary>One row of the route table: the level root, its drop-off point (a direct child) and its map marker (a child of "roadMap").</summary>
public sealed record LevelRoute(string Level, string DropPoint, string Marker)
{
    /// <summary>Keyed by the stored zero-based "level". The marker column is level data and does not follow the row number.</summary>
    public static readonly LevelRoute[] Table =
    [
        new("level_1", "dropPoint_1", "level2"),
        new("level_2", "dropPoint_2", "level3"),
        new("level_3", "dropPoint_3", "level1"),
        new("level_4", "dropPoint_4", "level4"),
        new("level_5", "dropPoint_5", "level5"),
        new("level_6", "dropPoint_6", "level6"),
        new("level_7", "dropPoint_7", "level7"),
        new("level_8", "dropPoint_8", "level8"),
        new("level_9", "dropPoint_9", "level9"),
        new("level_10", "dropPoint_10", "level10"),
        new("level_11", "dropPoint_11", "level11"),
        new("level_12", "dropPoint_12", "level12"),
        new("level_13", "dropPoint_13", "level13"),
        new("level_14", "dropPoint_14", "level14"),
        new("level_15", "dropPoint_15", "level7"),
        new("level_16", "dropPoint_16", "level16"),
        new("level_17", "dropPoint_17", "level12"),
        new("level_18", "dropPoint_18", "level7"),
        new("level_19", "dropPoint_19", "level9"),
        new("level_20", "dropPoint_20", "level5"),
    ];

    /// <summary>The row for a stored level, or null outside 0..19.</summary>
    public static LevelRoute? For(int level) => level >= 0 && level < Table.Length ? Table[level] : null;
}
