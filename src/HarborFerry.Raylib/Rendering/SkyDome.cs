using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Raylib.Rendering;

/// <summary>
/// A sphere around the camera at the far plane, shaded by direction: gradient, haze, sun. Drawn after
/// the opaque world with the depth test on and depth writes off, so covered pixels are never shaded.
/// Its bands lower than <see cref="HiddenBelow"/> are left out while the eye is low enough that water or land
/// covers every direction down there: on a CPU renderer each of their pixels would still be depth-tested.
/// </summary>
sealed class SkyDome : IDisposable
{
    /// <summary>The bands below this many degrees under the horizon (the sphere's rings are 15° each).</summary>
    public const float HiddenBelow = 15f;
    /// <summary>
    /// From 3 m (clear of the waves) up to this eye height over the sea, a ray that far down meets the water or land
    /// within 375 m.
    /// </summary>
    public const float LowEye = 100f;

    readonly Mesh _mesh;
    readonly int _upperFirst;

    public SkyDome()
    {
        var sphere = Sphere();
        _upperFirst = FirstIndexAbove(sphere, -HiddenBelow);
        _mesh = MeshBuilder.Upload(new List<MeshBuilder.Chunk> { sphere })[0];
    }

    internal static MeshBuilder.Chunk Sphere()
    {
        var b = new MeshBuilder();
        b.Sphere(Vector3.Zero, new Vector3(1f), 12, 24, new Color(255, 255, 255, 255));
        return b.BuildChunks()[0];
    }

    /// <summary>
    /// The first index of the triangles that reach above <paramref name="degrees"/> of elevation: the sphere is
    /// built from the bottom up, so those before it lie wholly at or below it.
    /// </summary>
    internal static int FirstIndexAbove(MeshBuilder.Chunk sphere, float degrees)
    {
        float y = MathF.Sin(degrees * MathF.PI / 180f) + 1e-4f;
        for (int i = 0; i < sphere.Indices.Length; i += 3)
            for (int k = 0; k < 3; k++)
                if (sphere.Positions[sphere.Indices[i + k]].Y > y) return i;
        return sphere.Indices.Length;
    }

    public void Draw(LitShaders shaders, Vector3 eye, float far, float seaLevel, FrameStats stats)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        float r = far * 0.5f;
        var model = Gfx.ToRaylib(Matrix4x4.CreateScale(r) * Matrix4x4.CreateTranslation(eye));
        if (eye.Y - seaLevel < LowEye && eye.Y - seaLevel > 3f)
        {
            RangeDraw.Begin(shaders.Sky, Color.White, model);
            RangeDraw.Draw(_mesh, _upperFirst, _mesh.TriangleCount * 3 - _upperFirst);
            RangeDraw.End();
        }
        else DrawMesh(_mesh, shaders.SkyMaterial, model);
        stats.DrawCalls++;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => UnloadMesh(_mesh);
}
