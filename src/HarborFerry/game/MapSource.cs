using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Maps;

namespace HarborFerry.Game;

/// <summary>The city map of an engine's level, loaded once per engine and file.</summary>
static class MapSource
{
    sealed class Loaded : Dictionary<string, TileMap?>;

    public static TileMap? Find(Engine engine, string mapFile, float cellSize)
    {
        var cache = engine.Extension(static _ => new Loaded());
        if (cache.TryGetValue(mapFile, out var map)) return map;
        map = null;
        var root = Path.GetFullPath(engine.ContentRoot);
        var path = Path.GetFullPath(Path.Combine(root, mapFile));
        // The file name comes from scene data: it may only name a file inside the game folder.
        if (Path.IsPathRooted(mapFile) || !path.StartsWith(Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            engine.Log.Write($"route planner: {mapFile} is outside the game folder; no map");
            cache[mapFile] = null;
            return null;
        }
        try { map = TileMap.Load(path, cellSize, Vector3.Zero); }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            engine.Log.Write($"route planner: cannot read {mapFile}: {e.Message}");
        }
        cache[mapFile] = map;
        return map;
    }
}
