using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Physics;

namespace HarborFerry.Platform.Maps;

/// <summary>
/// The city map of a level: on Awake it loads <see cref="MapFile"/> (relative to the game folder, or to
/// <see cref="Root"/>), exposes it as <see cref="Map"/> for the renderer and the route planner, adds static
/// colliders for its solid cells (runs of equal cells merged into few boxes; quays and buildings reach deep
/// below the water so nothing slips under them; bridges get a deck high enough for the boat to pass under),
/// walls the map's edge, and tells the water which cells are calm harbour. A bad file is one log line and no map.
/// </summary>
public sealed class MapTerrain : Behaviour
{
    /// <summary>Underside and top of a bridge deck above the water, m (the renderer draws the deck there).</summary>
    public const float BridgeDeckBottom = 3.2f;
    public const float BridgeDeckTop = 3.8f;
    /// <summary>How far solid ground reaches below the water, m.</summary>
    public const float FoundationDepth = 12f;
    /// <summary>Height of the invisible wall around the map's edge, m.</summary>
    public const float EdgeWallHeight = 20f;

    public string MapFile = "";
    public float CellSize = 8f;
    /// <summary>World position of the centre of cell (0, 0) at water level.</summary>
    public Vector3 Origin;
    /// <summary>Folder <see cref="MapFile"/> is relative to; empty means the game folder.</summary>
    public string Root = "";

    readonly List<StaticShapeHandle> _shapes = new(128);

    /// <summary>The loaded map, or null when none could be loaded.</summary>
    public TileMap? Map { get; private set; }

    /// <summary>Static boxes this terrain added.</summary>
    public int ColliderCount => _shapes.Count;

    /// <summary>The live map terrain of an engine, or null.</summary>
    public static MapTerrain? Current(Engine engine) => engine.FindExtension<MapTerrain>();

    protected internal override void Awake()
    {
        if (Map == null) Load();
    }

    /// <summary>Uses an already parsed map instead of a file (tests, tools).</summary>
    public void UseMap(TileMap map)
    {
        Clear();
        Map = map;
        Build();
    }

    void Load()
    {
        var root = string.IsNullOrEmpty(Root) ? Engine.ContentRoot : Root;
        string? path = ResolveInside(root, MapFile);
        if (path == null)
        {
            Engine.Log.Write($"map: '{MapFile}' is not a file inside the game folder; no map loaded");
            return;
        }
        try
        {
            Map = TileMap.Load(path, CellSize, Origin);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            Engine.Log.Write($"map: {MapFile}: {e.Message}; no map loaded");
            return;
        }
        Build();
    }

    /// <summary>The full path of <paramref name="relative"/> under <paramref name="root"/>, or null if it would leave it.</summary>
    static string? ResolveInside(string root, string relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative)) return null;
        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, relative));
        var prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    void Build()
    {
        var map = Map!;
        var physics = Engine.Physics;
        Engine.SetExtension(this);
        foreach (var box in MapColliders.Merge(map, BridgeDeckBottom, BridgeDeckTop, FoundationDepth))
            _shapes.Add(physics.AddStaticBox(box.Center, box.Size, Quaternion.Identity));
        foreach (var wall in MapColliders.EdgeWalls(map, EdgeWallHeight, FoundationDepth))
            _shapes.Add(physics.AddStaticBox(wall.Center, wall.Size, Quaternion.Identity));
    }

    void Clear()
    {
        var physics = Engine.Physics;
        foreach (var s in _shapes) physics.RemoveStatic(s);
        _shapes.Clear();
        if (Current(Engine) == this) Engine.SetExtension<MapTerrain>(null);
    }

    protected internal override void OnDestroy() => Clear();
}
