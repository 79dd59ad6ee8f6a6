using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Effects;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Raylib.Rendering;

/// <summary>
/// Spray, splash, wake and reward bursts of emitting <see cref="ParticleEffect"/>s, drawn as small
/// instanced droplets. Each droplet's path is a function of time and its index, so nothing is kept.
/// </summary>
sealed class ParticlePainter : IDisposable
{
    const int PerEffect = 48;
    readonly Mesh _drop;
    readonly Material _material;
    readonly Shader _shader;
    Matrix4x4[] _matrices = new Matrix4x4[256];

    public ParticlePainter()
    {
        var b = new MeshBuilder();
        b.Sphere(Vector3.Zero, new Vector3(1f), 3, 5, new Color(255, 255, 255, 255));
        _drop = b.Build()[0];
        _shader = LoadShaderFromMemory(ShaderSource.InstancedVertex, ShaderSource.LitFragment);
        unsafe { _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_shader, "instanceTransform"); }
        _atmos = new Atmosphere(_shader);
        _material = LoadMaterialDefault();
        _material.Shader = _shader;
    }

    readonly Atmosphere _atmos;

    public void Draw(Engine engine, Vector3 eye, float fraction, float time, FrameStats stats)
    {
        int n = 0;
        int per = Math.Max(4, (int)(PerEffect * fraction));
        var all = engine.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            var fx = go.GetComponent<ParticleEffect>();
            if (fx == null || !fx.Enabled || !fx.IsEmitting) continue;
            var t = go.Transform;
            var origin = t.Position;
            if (Vector3.DistanceSquared(origin, eye) > 250f * 250f) continue;
            var fwd = t.Forward; var up = t.Up; var right = t.Right;
            bool burst = fx.Preset == "burst";
            float life = burst ? 1.4f : 0.9f;
            for (int k = 0; k < per; k++)
            {
                float seed = k * 12.9898f + i * 78.233f;
                float h1 = Frac(MathF.Sin(seed) * 43758.55f), h2 = Frac(MathF.Sin(seed * 1.7f) * 24634.63f), h3 = Frac(MathF.Sin(seed * 2.3f) * 12345.67f);
                float age = Frac(time / life + h1) * life;
                Vector3 vel = burst
                    ? new Vector3(h2 - 0.5f, 0.6f + h3, h3 - 0.5f) * 7f
                    : fwd * (2f + h2 * 3f) + up * (2.5f + h3 * 2.5f) + right * ((h1 - 0.5f) * 3f);
                var p = origin + vel * age + new Vector3(0, -4.9f * age * age, 0);
                if (!burst && p.Y < 0) continue;
                float size = (burst ? 0.14f : 0.1f + h2 * 0.08f) * (1f - age / life * 0.6f);
                if (n == _matrices.Length) Array.Resize(ref _matrices, n * 2);
                _matrices[n++] = Gfx.ToRaylib(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(p));
            }
        }
        if (n == 0) return;
        _atmos.Apply(eye, Atmosphere.FogDensity(900f));
        unsafe { _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(240, 248, 255, 255); }
        DrawMeshInstanced(_drop, _material, _matrices, n);
        stats.DrawCalls++;
    }

    static float Frac(float v) => v - MathF.Floor(v);

    public void Dispose()
    {
        UnloadMesh(_drop);
        UnloadShader(_shader);
    }
}
