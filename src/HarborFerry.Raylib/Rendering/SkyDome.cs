using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Raylib.Rendering;

/// <summary>
/// A sphere around the camera at the far plane, shaded by direction: gradient, haze, sun. Drawn after
/// the opaque world with the depth test on and depth writes off, so covered pixels are never shaded.
/// </summary>
sealed class SkyDome : IDisposable
{
    readonly Mesh _mesh;

    public SkyDome()
    {
        var b = new MeshBuilder();
        b.Sphere(Vector3.Zero, new Vector3(1f), 12, 24, new Color(255, 255, 255, 255));
        _mesh = b.Build()[0];
    }

    public void Draw(LitShaders shaders, Vector3 eye, float far, FrameStats stats)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        float r = far * 0.5f;
        DrawMesh(_mesh, shaders.SkyMaterial, Gfx.ToRaylib(Matrix4x4.CreateScale(r) * Matrix4x4.CreateTranslation(eye)));
        stats.DrawCalls++;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => UnloadMesh(_mesh);
}
