using HarborFerry.Platform.Core;
using HarborFerry.Platform.Maps;

namespace HarborFerry.Platform.Vehicles;

/// <summary>The sea of a world as a member of <see cref="Engine"/>.</summary>
public static class EngineWaterExtensions
{
    extension(Engine engine)
    {
        /// <summary>
        /// The sea every floating body samples. The live map terrain calms its harbour cells: the map is
        /// picked up here, so the terrain never needs to know the sea.
        /// </summary>
        public Water Water
        {
            get
            {
                var water = engine.Extension(static _ => new Water());
                water.Map = MapTerrain.Current(engine)?.Map;
                return water;
            }
            set => engine.SetExtension(value);
        }
    }
}
