using System.Numerics;
using HarborFerry.Platform.Maps;
using HarborFerry.Platform.Vehicles;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Raylib.Rendering;

/// <summary>
/// A grid that follows the camera, fine near it and coarse towards the horizon, displaced by the
/// physics' wave set in the shader. Wakes of up to four boats are passed in each frame.
/// </summary>
sealed class WaterSurface : IDisposable
{
    readonly Shader _shader;
    readonly Atmosphere _atmos;
    readonly int _locOffset, _locTime, _locWaveCount, _locWaveA, _locWaveB, _locMapRect, _locWakeCount, _locWakeA, _locWakeB;
    readonly Vector4[] _waveA = new Vector4[WaterShaderSource.MaxWaves];
    readonly Vector4[] _waveB = new Vector4[WaterShaderSource.MaxWaves];
    readonly Vector4[] _wakeA = new Vector4[WaterShaderSource.MaxWakes];
    readonly Vector4[] _wakeB = new Vector4[WaterShaderSource.MaxWakes];
    Mesh _grid;
    Material _material;
    Texture2D _map;
    readonly Texture2D _white;
    bool _hasMap;
    Vector4 _mapRect = new(-1e6f, -1e6f, 1, 1);
    int _wakes;
    int _waveCount;
    float _seaLevel;

    public WaterSurface(int gridCells)
    {
        _shader = LoadShaderFromMemory(WaterShaderSource.Vertex, WaterShaderSource.Fragment);
        _atmos = new Atmosphere(_shader);
        _locOffset = GetShaderLocation(_shader, "uOffset");
        _locTime = GetShaderLocation(_shader, "uTime");
        _locWaveCount = GetShaderLocation(_shader, "uWaveCount");
        _locWaveA = GetShaderLocation(_shader, "uWaveA");
        _locWaveB = GetShaderLocation(_shader, "uWaveB");
        _locMapRect = GetShaderLocation(_shader, "uMapRect");
        _locWakeCount = GetShaderLocation(_shader, "uWakeCount");
        _locWakeA = GetShaderLocation(_shader, "uWakeA");
        _locWakeB = GetShaderLocation(_shader, "uWakeB");
        _material = LoadMaterialDefault();
        _material.Shader = _shader;
        unsafe { _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture; }
        _grid = BuildGrid(gridCells);
    }

    public void SetMap(TileMap? map, float harbourCalm, Color[]? baked = null)
    {
        if (_hasMap) UnloadTexture(_map);
        _hasMap = map != null;
        if (map == null) { _mapRect = new(-1e6f, -1e6f, 1, 1); return; }
        _map = baked != null ? WaterMap.Upload(map, baked) : WaterMap.Bake(map, harbourCalm);
        _mapRect = WaterMap.Rect(map);
    }

    public void ClearWakes() => _wakes = 0;

    /// <summary>A wake behind a hull at <paramref name="pos"/> heading <paramref name="forward"/>.</summary>
    public void AddWake(Vector3 pos, Vector3 forward, float strength, float beam)
    {
        if (_wakes >= WaterShaderSource.MaxWakes) return;
        var f = Vector2.Normalize(new Vector2(forward.X, forward.Z) + new Vector2(1e-5f, 0));
        _wakeA[_wakes] = new Vector4(pos.X, pos.Z, f.X, f.Y);
        _wakeB[_wakes] = new Vector4(Math.Clamp(strength, 0, 1), 18f + 40f * strength, beam, 0);
        _wakes++;
    }

    /// <summary>Takes the physics' wave set, so what floats matches what is drawn.</summary>
    public void SetWaves(WaveSettings w)
    {
        Put(0, w.Wave1); Put(1, w.Wave2); Put(2, w.Wave3);
        _waveCount = 3;
        _seaLevel = w.SeaLevel;
    }

    void Put(int i, GerstnerWave w)
    {
        var d = w.Direction;
        // A zero wave is skipped by the buoyancy; zero amplitude does the same here.
        bool off = w.Amplitude == 0 || w.Wavelength <= 0;
        _waveA[i] = new Vector4(d.X, d.Y, off ? 1f : w.Wavelength, off ? 0f : w.Amplitude);
        _waveB[i] = new Vector4(w.Steepness, w.Speed, 0, 0);
    }

    public void Draw(Vector3 viewPos, float fogDensity, float time, FrameStats stats)
    {
        _atmos.Apply(viewPos, fogDensity);
        const float snap = 8f;
        var offset = new Vector3(MathF.Floor(viewPos.X / snap) * snap, _seaLevel, MathF.Floor(viewPos.Z / snap) * snap);
        SetShaderValue(_shader, _locOffset, offset, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locTime, time, ShaderUniformDataType.Float);
        SetShaderValue(_shader, _locWaveCount, _waveCount, ShaderUniformDataType.Int);
        SetShaderValueV<Vector4>(_shader, _locWaveA, _waveA, ShaderUniformDataType.Vec4, _waveCount);
        SetShaderValueV<Vector4>(_shader, _locWaveB, _waveB, ShaderUniformDataType.Vec4, _waveCount);
        SetShaderValue(_shader, _locMapRect, _mapRect, ShaderUniformDataType.Vec4);
        SetShaderValue(_shader, _locWakeCount, _wakes, ShaderUniformDataType.Int);
        if (_wakes > 0)
        {
            SetShaderValueV<Vector4>(_shader, _locWakeA, _wakeA, ShaderUniformDataType.Vec4, _wakes);
            SetShaderValueV<Vector4>(_shader, _locWakeB, _wakeB, ShaderUniformDataType.Vec4, _wakes);
        }
        unsafe { _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _hasMap ? _map : _white; }
        DrawMesh(_grid, _material, Matrix4x4.Identity);
        stats.DrawCalls++;
        stats.Triangles += _grid.TriangleCount;
    }

    static unsafe Mesh BuildGrid(int n)
    {
        int verts = (n + 1) * (n + 1);
        var mesh = new Mesh(verts, n * n * 2);
        mesh.AllocVertices(); mesh.AllocIndices();
        var pos = mesh.VerticesAs<Vector3>();
        var idx = mesh.IndicesAs<ushort>();
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
                pos[z * (n + 1) + x] = new Vector3(Spread(x / (float)n * 2 - 1), 0, Spread(z / (float)n * 2 - 1));
        int k = 0;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int i = z * (n + 1) + x;
                idx[k++] = (ushort)i; idx[k++] = (ushort)(i + n + 1); idx[k++] = (ushort)(i + 1);
                idx[k++] = (ushort)(i + 1); idx[k++] = (ushort)(i + n + 1); idx[k++] = (ushort)(i + n + 2);
            }
        UploadMesh(ref mesh, false);
        return mesh;
    }

    // Fine (about 2 m) near the camera, out to 1.4 km at the edge.
    static float Spread(float u) => MathF.Sign(u) * (MathF.Abs(u) * 160f + MathF.Pow(MathF.Abs(u), 3) * 1240f);

    public void Dispose()
    {
        if (_hasMap) UnloadTexture(_map);
        _hasMap = false;
        unsafe { _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white; }
        UnloadMesh(_grid);
        UnloadShader(_shader);
    }
}
