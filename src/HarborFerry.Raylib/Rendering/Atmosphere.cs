/*
 * Looks up the lighting uniforms of one shader once, then uploads a lighting preset to them on
 * each Apply. The constructor caches the locations, and Apply passes the preset's values, the view
 * position and the fog density through the two Set overloads. FogDensity is a separate calculation
 * whose result can be handed to Apply.
 */
using System.Numerics;
using HarborFerry.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Raylib.Rendering;

/// <summary>Sun, ambient, sky, haze and water colours of the lighting in force, set on every shader that reads them.</summary>
sealed class Atmosphere
{
    readonly int _sun, _sunColor, _sky, _ground, _fog, _density, _view, _zenith, _horizon, _disc, _deep, _shallow, _windows;
    /// <summary>
    /// The cached locations are valid for this shader alone, so another shader needs its own
    /// instance. It is not unloaded here.
    /// </summary>
    readonly Shader _shader;

    /// <summary>
    /// raylib returns -1 for a uniform the shader lacks or does not use, so a shader may declare
    /// any subset of these names.
    /// </summary>
    public Atmosphere(Shader shader)
    {
        _shader = shader;
        _sun = GetShaderLocation(shader, "uSunDir");
        _sunColor = GetShaderLocation(shader, "uSunColor");
        _sky = GetShaderLocation(shader, "uSkyAmbient");
        _ground = GetShaderLocation(shader, "uGroundAmbient");
        _fog = GetShaderLocation(shader, "uFogColor");
        _density = GetShaderLocation(shader, "uFogDensity");
        _view = GetShaderLocation(shader, "uViewPos");
        _zenith = GetShaderLocation(shader, "uZenith");
        _horizon = GetShaderLocation(shader, "uHorizon");
        _disc = GetShaderLocation(shader, "uSunDisc");
        _deep = GetShaderLocation(shader, "uWaterDeep");
        _shallow = GetShaderLocation(shader, "uWaterShallow");
        _windows = GetShaderLocation(shader, "uWindowLights");
    }

    /// <summary>Fog so that the haze is nearly opaque at the draw distance on a clear day, thicker in weather.</summary>
    public static float FogDensity(float drawDistance, LightingPreset light) => 1.6f * light.FogThickness / drawDistance;

    /// <summary>
    /// Uniforms keep their values until set again, so a changed view or preset needs a new call.
    /// For example, FogThickness 1 at draw distance 400 gives a density of 1.6 / 400 = 0.004.
    /// </summary>
    public void Apply(Vector3 viewPos, float fogDensity, LightingPreset light)
    {
        Set(_sun, light.SunDirection); Set(_sunColor, light.SunColor); Set(_sky, light.SkyAmbient); Set(_ground, light.GroundAmbient);
        Set(_fog, light.Fog); Set(_view, viewPos); Set(_zenith, light.Zenith); Set(_horizon, light.Horizon);
        Set(_deep, light.WaterDeep); Set(_shallow, light.WaterShallow);
        Set(_density, fogDensity); Set(_disc, light.SunDisc); Set(_windows, light.WindowLights);
    }

    /// <summary>
    /// Skips a uniform that was not found.
    /// </summary>
    void Set(int loc, Vector3 v)
    {
        if (loc >= 0) SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);
    }

    void Set(int loc, float v)
    {
        if (loc >= 0) SetShaderValue(_shader, loc, v, ShaderUniformDataType.Float);
    }
}
