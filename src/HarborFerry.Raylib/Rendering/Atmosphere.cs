using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Raylib.Rendering;

/// <summary>Sun, ambient and haze shared by every shader; locations are looked up once per shader.</summary>
sealed class Atmosphere
{
    public static readonly Vector3 SunDir = Vector3.Normalize(new Vector3(-0.45f, 0.62f, 0.38f));
    public static readonly Vector3 SunColor = new(1.0f, 0.93f, 0.8f);
    public static readonly Vector3 SkyAmbient = new(0.52f, 0.6f, 0.72f);
    public static readonly Vector3 GroundAmbient = new(0.3f, 0.28f, 0.25f);
    public static readonly Vector3 Zenith = new(0.24f, 0.46f, 0.78f);
    public static readonly Vector3 Horizon = new(0.68f, 0.8f, 0.9f);
    public static readonly Vector3 Fog = new(0.74f, 0.82f, 0.88f);

    readonly int _sun, _sunColor, _sky, _ground, _fog, _density, _view, _zenith, _horizon;
    readonly Shader _shader;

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
    }

    /// <summary>Fog so that the haze is nearly opaque at the draw distance.</summary>
    public static float FogDensity(float drawDistance) => 1.6f / drawDistance;

    public void Apply(Vector3 viewPos, float fogDensity)
    {
        Set(_sun, SunDir); Set(_sunColor, SunColor); Set(_sky, SkyAmbient); Set(_ground, GroundAmbient);
        Set(_fog, Fog); Set(_view, viewPos); Set(_zenith, Zenith); Set(_horizon, Horizon);
        if (_density >= 0) SetShaderValue(_shader, _density, fogDensity, ShaderUniformDataType.Float);
    }

    void Set(int loc, Vector3 v)
    {
        if (loc >= 0) SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);
    }
}
