using System.Text.Json;

namespace HarborFerry.Game;

/// <summary>
/// Where a boat parks at a quay: a water cell of the city map, the side its quay lies on and the way the boat faces
/// there (along the quay; by default with the quay on its starboard side).
/// </summary>
public readonly record struct QuaySpot(int X, int Z, int SideX, int SideZ, int HeadX, int HeadZ);

/// <summary>Seconds that must be left on the countdown for two and for three stars; any finish earns one.</summary>
public readonly record struct StarTimes(int Two, int Three);

/// <summary>
/// One level of the table: its root object, its drop-off point (a direct child of the root) and its map marker
/// (a child of "roadMap"); the countdown limits and star times by mode; where the boat starts and where the
/// passengers wait.
/// </summary>
public sealed record LevelRow(string Level, string DropPoint, string Marker, IReadOnlyList<int> Limits, IReadOnlyList<StarTimes> Stars,
    int StartX, int StartZ, float StartYaw, QuaySpot PickUp, QuaySpot DropOff);

/// <summary>
/// The level table, read from content/levels/levels.json (built into the game). The level scene is generated from
/// the same file, so the scene objects and the rows always agree. Keyed by the stored zero-based "level".
/// </summary>
public static class LevelTable
{
    public const string ResourceName = "HarborFerry.levels.json";

    static readonly Lazy<IReadOnlyList<LevelRow>> Loaded = new(() =>
    {
        using var stream = typeof(LevelTable).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidDataException($"{ResourceName} is not built into the game");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return Parse(copy.ToArray());
    });

    public static IReadOnlyList<LevelRow> Rows => Loaded.Value;

    /// <summary>The row for a stored level, or null outside the table.</summary>
    public static LevelRow? For(int level) => level >= 0 && level < Rows.Count ? Rows[level] : null;

    /// <summary>Countdown seconds for a level and mode (0 easy, 1 normal, 2 hard); null for another mode or level.</summary>
    public static int? TimeLimit(int level, int mode) =>
        For(level) is { } row && mode >= 0 && mode < row.Limits.Count ? row.Limits[mode] : null;

    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads a level table; a missing or malformed entry throws <see cref="InvalidDataException"/> naming it.</summary>
    public static IReadOnlyList<LevelRow> Parse(byte[] json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Options); }
        catch (JsonException e) { throw new InvalidDataException("level table: " + e.Message, e); }
        using (doc)
        {
            var root = doc.RootElement;
            var quays = new Dictionary<string, QuaySpot>();
            foreach (var q in Get(root, "dropQuays", JsonValueKind.Object, "level table").EnumerateObject())
                quays[q.Name] = Spot(q.Value, "drop-off quay " + q.Name);
            var rows = new List<LevelRow>();
            foreach (var e in Get(root, "levels", JsonValueKind.Array, "level table").EnumerateArray())
            {
                string where = "level row " + (rows.Count + 1);
                string marker = Text(e, "marker", where);
                if (!quays.TryGetValue(marker, out var drop)) throw new InvalidDataException($"{where}: no drop-off quay for marker {marker}");
                var limits = Get(e, "limits", JsonValueKind.Array, where).EnumerateArray().Select(l => l.GetInt32()).ToArray();
                if (limits.Length != 3) throw new InvalidDataException($"{where}: limits needs easy, normal and hard");
                var stars = Get(e, "stars", JsonValueKind.Array, where).EnumerateArray()
                    .Select(m => m.ValueKind == JsonValueKind.Array && m.GetArrayLength() == 2 ? new StarTimes(m[0].GetInt32(), m[1].GetInt32()) : default).ToArray();
                if (stars.Length != 3) throw new InvalidDataException($"{where}: stars needs [two, three] for easy, normal and hard");
                for (int m = 0; m < 3; m++)
                    if (!(stars[m].Two > 0 && stars[m].Two < stars[m].Three && stars[m].Three < limits[m]))
                        throw new InvalidDataException($"{where}: star times for mode {m} must rise between 0 and the limit");
                var start = Get(e, "start", JsonValueKind.Object, where);
                var (sx, sz) = Cell(start, where + " start");
                rows.Add(new LevelRow(Text(e, "root", where), Text(e, "dropPoint", where), marker, limits, stars,
                    sx, sz, Get(start, "yaw", JsonValueKind.Number, where + " start").GetSingle(),
                    Spot(Get(e, "pickUp", JsonValueKind.Object, where), where + " pick-up"), drop));
            }
            return rows;
        }
    }

    static JsonElement Get(JsonElement e, string name, JsonValueKind kind, string where) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == kind
            ? v : throw new InvalidDataException($"{where}: \"{name}\" missing or not {kind.ToString().ToLowerInvariant()}");

    static string Text(JsonElement e, string name, string where) => Get(e, name, JsonValueKind.String, where).GetString()!;

    static (int X, int Z) Cell(JsonElement e, string where)
    {
        var c = Get(e, "cell", JsonValueKind.Array, where);
        if (c.GetArrayLength() != 2) throw new InvalidDataException($"{where}: a cell is [x, z]");
        return (c[0].GetInt32(), c[1].GetInt32());
    }

    static QuaySpot Spot(JsonElement e, string where)
    {
        var (x, z) = Cell(e, where);
        var (dx, dz) = Direction(Text(e, "quay", where), where);
        var (hx, hz) = (dz, -dx);
        if (e.TryGetProperty("heading", out _))
        {
            (hx, hz) = Direction(Text(e, "heading", where), where);
            if (hx * dx + hz * dz != 0) throw new InvalidDataException($"{where}: the heading does not run along the quay");
        }
        return new QuaySpot(x, z, dx, dz, hx, hz);
    }

    static (int X, int Z) Direction(string name, string where) => name switch
    {
        "+x" => (1, 0),
        "-x" => (-1, 0),
        "+z" => (0, 1),
        "-z" => (0, -1),
        _ => throw new InvalidDataException($"{where}: direction {name} is not +x, -x, +z or -z"),
    };
}
