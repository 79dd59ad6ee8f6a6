using System.Numerics;
using HarborFerry.Platform.Rendering;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Effects;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Raylib.Rendering;

/// <summary>
/// The live particles of every <see cref="ParticleEffect"/> (simulated by the effect), drawn as small
/// lit droplets: one instanced call per effect, in the preset's colour, blended. Each drop is a low-poly ball
/// drawn as a quad facing the eye whose shader finds the ball's facets (the drawing thread sets up two
/// triangles a drop instead of the ball's 24; the picture is the same).
/// </summary>
sealed class ParticlePainter : IDisposable
{
    readonly Mesh _quad;
    Material _material;
    readonly Shader _shader;
    readonly Atmosphere _atmos;
    Matrix4x4[] _matrices = new Matrix4x4[256];

    public ParticlePainter()
    {
        var b = new MeshBuilder();
        b.Sphere(Vector3.Zero, new Vector3(0.5f), 3, 6, new Color(255, 255, 255, 255));
        var planes = FacetPlanes(b.BuildChunks()[0]);
        b.Quad(new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0), new Vector3(-1, 1, 0), new Color(255, 255, 255, 255));
        _quad = b.Build()[0];
        _shader = LoadShaderFromMemory(ShaderSource.DropVertex, ShaderSource.DropFragment);
        unsafe { _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_shader, "instanceTransform"); }
        SetShaderValueV<Vector4>(_shader, GetShaderLocation(_shader, "uPlanes"), planes, ShaderUniformDataType.Vec4, planes.Length);
        _atmos = new Atmosphere(_shader);
        _material = LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>The ball's facets as planes (outward unit normal, distance from the centre), each once.</summary>
    internal static Vector4[] FacetPlanes(MeshBuilder.Chunk ball)
    {
        var planes = new List<Vector4>();
        for (int i = 0; i < ball.Indices.Length; i += 3)
        {
            var n = ball.Normals[ball.Indices[i]];
            var plane = new Vector4(n, Vector3.Dot(n, ball.Positions[ball.Indices[i]]));
            if (!planes.Exists(p => Vector4.DistanceSquared(p, plane) < 1e-8f)) planes.Add(plane);
        }
        if (planes.Count != ShaderSource.DropPlanes) throw new InvalidOperationException($"a drop has {planes.Count} facets, its shader {ShaderSource.DropPlanes}");
        return planes.ToArray();
    }

    public void Draw(Engine engine, Vector3 eye, float drawDistance, float fogDensity, LightingPreset light, FrameStats stats)
    {
        bool applied = false;
        var all = engine.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            var fx = go.GetComponent<ParticleEffect>();
            if (fx == null || fx.ParticleCount == 0) continue;
            if (Vector3.Distance(fx.EmitterPosition, eye) > drawDistance * 0.5f) continue;
            var particles = fx.Particles;
            if (_matrices.Length < particles.Length) Array.Resize(ref _matrices, Math.Max(particles.Length, _matrices.Length * 2));
            for (int k = 0; k < particles.Length; k++)
            {
                ref readonly var p = ref particles[k];
                _matrices[k] = Gfx.ToRaylib(Matrix4x4.CreateScale(MathF.Max(0.01f, p.Size)) * Matrix4x4.CreateTranslation(p.Position));
            }
            if (!applied)
            {
                _atmos.Apply(eye, fogDensity, light);
                Rlgl.DrawRenderBatchActive();
                BeginBlendMode(BlendMode.Alpha);
                applied = true;
            }
            LitShaders.SetTint(ref _material, Gfx.ToColor(fx.CurrentPreset.Color));
            DrawMeshInstanced(_quad, _material, _matrices, particles.Length);
            stats.DrawCalls++;
        }
        if (applied) EndBlendMode();
    }

    public void Dispose()
    {
        UnloadMesh(_quad);
        UnloadShader(_shader);
    }
}
