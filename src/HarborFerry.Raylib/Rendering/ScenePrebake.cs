using HarborFerry.Platform.Core;
using HarborFerry.Platform.Maps;
using HarborFerry.Platform.Vehicles;
using Raylib_cs;

namespace HarborFerry.Raylib.Rendering;

/// <summary>
/// The CPU half of a scene's static meshes and maps (city blocks, the water's shore map), started on
/// worker threads before the window opens, so it overlaps the window and GL start-up; the renderer
/// takes it at its first scene sync if the map is still the same, else bakes again.
/// </summary>
sealed class ScenePrebake
{
    readonly Task<(CityBuilder.Part[] City, Color[] Water)> _work;

    ScenePrebake(TileMap map, float calm)
    {
        Map = map;
        Calm = calm;
        _work = Task.Run(() => (CityBuilder.BuildParts(map), WaterMap.BakePixels(map, calm)));
    }

    public TileMap Map { get; }
    public float Calm { get; }

    /// <summary>Starts baking the loaded scene's map, or null when there is none yet.</summary>
    public static ScenePrebake? Start(Engine engine)
    {
        var map = SceneQuery.FindMap(engine);
        return map == null ? null : new ScenePrebake(map, engine.Water.Settings.HarbourCalm);
    }

    /// <summary>The finished work for this map; false while it still runs (bake in place then, never wait).</summary>
    public bool TryTake(TileMap map, float calm, out CityBuilder.Part[] city, out Color[] water)
    {
        bool ok = ReferenceEquals(map, Map) && calm == Calm && _work.IsCompletedSuccessfully;
        (city, water) = ok ? _work.GetAwaiter().GetResult() : (Array.Empty<CityBuilder.Part>(), Array.Empty<Color>());
        return ok;
    }
}
