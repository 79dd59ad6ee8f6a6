/*
 * Compiles six shader programs from source strings, wraps four of them in materials for mesh
 * drawing, and pairs five with an Atmosphere. The constructor does all the loading, so it needs
 * raylib's window and GL context to exist already. After that, Apply passes the view position, fog
 * and light to those five programs, and SetTint changes a material's colour just before a draw.
 * Dispose unloads the programs, after which the materials must not be drawn with.
 */
using System.Numerics;
using HarborFerry.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Raylib.Rendering;

/// <summary>
/// The lit shader in its plain, static-world (without and with windows) and instanced forms, the sky and
/// blob-shadow shaders, with their materials.
/// </summary>
sealed class LitShaders : IDisposable
{
    public readonly Shader Lit, World, WorldFacades, Instanced, Sky, ShadowInstanced;
    /// <summary>
    /// Mutable fields, since SetTint takes a material by ref. World and WorldFacades get no
    /// material here.
    /// </summary>
    public Material LitMaterial, InstancedMaterial, SkyMaterial, ShadowInstancedMaterial;
    readonly Atmosphere _litAtmos, _worldAtmos, _facadeAtmos, _instAtmos, _skyAtmos;

    public LitShaders()
    {
        Lit = LoadShaderFromMemory(ShaderSource.LitVertex, ShaderSource.LitFragment);
        World = LoadShaderFromMemory(ShaderSource.WorldVertex, ShaderSource.PlainFragment);
        WorldFacades = LoadShaderFromMemory(ShaderSource.WorldVertex, ShaderSource.LitFragment);
        Instanced = LoadShaderFromMemory(ShaderSource.InstancedVertex, ShaderSource.LitFragment);
        // DrawMeshInstanced reads this slot as the attribute location for the per-instance
        // matrices, so it must hold an attribute, not a uniform. Locs is a pointer, so the
        // material copied from this shader later sees the same entry.
        unsafe { Instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Instanced, "instanceTransform"); }
        Sky = LoadShaderFromMemory(ShaderSource.SkyVertex, ShaderSource.SkyFragment);
        ShadowInstanced = LoadShaderFromMemory(ShaderSource.InstancedVertex, ShaderSource.ShadowFragment);
        unsafe { ShadowInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(ShadowInstanced, "instanceTransform"); }
        _litAtmos = new Atmosphere(Lit);
        _worldAtmos = new Atmosphere(World);
        _facadeAtmos = new Atmosphere(WorldFacades);
        _instAtmos = new Atmosphere(Instanced);
        _skyAtmos = new Atmosphere(Sky);
        LitMaterial = Make(Lit);
        InstancedMaterial = Make(Instanced);
        SkyMaterial = Make(Sky);
        ShadowInstancedMaterial = Make(ShadowInstanced);
    }

    /// <summary>
    /// Each call loads a separate default material with its own maps, so tinting one leaves the
    /// others unchanged.
    /// </summary>
    static Material Make(Shader s)
    {
        var m = LoadMaterialDefault();
        m.Shader = s;
        return m;
    }

    /// <summary>
    /// Uniforms belong to one program, so the same values are sent to each in turn; ShadowInstanced
    /// has no Atmosphere and is left out.
    /// </summary>
    public void Apply(Vector3 viewPos, float fogDensity, LightingPreset light)
    {
        _litAtmos.Apply(viewPos, fogDensity, light);
        _worldAtmos.Apply(viewPos, fogDensity, light);
        _facadeAtmos.Apply(viewPos, fogDensity, light);
        _instAtmos.Apply(viewPos, fogDensity, light);
        _skyAtmos.Apply(viewPos, fogDensity, light);
    }

    /// <summary>Sets the colour parts marked as tintable take on the next draw with <paramref name="m"/>.</summary>
    public static unsafe void SetTint(ref Material m, Color c) => m.Maps[(int)MaterialMapIndex.Albedo].Color = c;

    public void Dispose()
    {
        UnloadShader(Lit); UnloadShader(World); UnloadShader(WorldFacades); UnloadShader(Instanced); UnloadShader(Sky); UnloadShader(ShadowInstanced);
    }
}
