using System.Numerics;
using HarborFerry.Platform.Cameras;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Maps;

namespace HarborFerry.Raylib.Rendering;

/// <summary>Finds what the renderer needs among the engine's objects, without allocating per frame.</summary>
static class SceneQuery
{
    /// <summary>The live camera with the highest priority drawing to the screen or to a named target.</summary>
    public static Camera? FindCamera(Engine engine, string target) => Camera.Find(engine, target);

    /// <summary>The city map of the loaded scene (the physics' terrain, else any map terrain component).</summary>
    public static TileMap? FindMap(Engine engine)
    {
        if (MapTerrain.Current(engine)?.Map is { } m) return m;
        return engine.Objects.FindAny<MapTerrain>()?.Map;
    }

    /// <summary>Height of the ground under a point: quay top over solid cells, the water line elsewhere.</summary>
    public static float GroundHeight(TileMap? map, Vector3 p)
    {
        if (map == null) return 0.04f;
        var cell = map.CellAtWorld(p);
        return cell.Kind switch
        {
            CellKind.Quay or CellKind.Park or CellKind.Building => TileMap.QuayHeight + 0.03f,
            _ => 0.06f,
        };
    }
}
