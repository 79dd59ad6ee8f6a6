using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Rendering;

/// <summary>
/// The render tier of one world, taken from a stored performance value whose key the game names. It is
/// read again after every scene load, so the window and the particle counts change tier at a load.
/// </summary>
public sealed class RenderQuality
{
    int _load = -1;
    RenderSettings _tier = RenderSettings.High;

    /// <summary>The setting (0..1, default 1) the tier follows; null keeps the high tier.</summary>
    public string? SettingKey { get; set; }

    /// <summary>This world's quality settings (created on first use, high tier until given a key).</summary>
    public static RenderQuality Of(Engine engine) => engine.Extension(static _ => new RenderQuality());

    /// <summary>The tier in force as of the world's last scene load.</summary>
    public static RenderSettings Current(Engine engine) => engine.FindExtension<RenderQuality>()?.Read(engine) ?? RenderSettings.High;

    RenderSettings Read(Engine engine)
    {
        if (engine.Scenes.LoadCount == _load) return _tier;
        _load = engine.Scenes.LoadCount;
        _tier = SettingKey == null ? RenderSettings.High : RenderSettings.FromPerformance(engine.Settings.GetFloat(SettingKey, 1f));
        return _tier;
    }
}
