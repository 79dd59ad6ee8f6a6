using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Rendering;

/// <summary>
/// The time of day and weather of the object it sits on (a level's root): while that object is active the
/// renderer lights the world with the named preset from <c>content/lighting/presets.json</c>.
/// </summary>
public sealed class LevelLighting : Behaviour
{
    /// <summary>"dawn", "noon", "dusk", "overcast" or "fog".</summary>
    public string preset = LightingPresets.Default;
}
