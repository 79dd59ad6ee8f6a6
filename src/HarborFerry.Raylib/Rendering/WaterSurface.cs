using System.Numerics;
using HarborFerry.Platform.Maps;
using HarborFerry.Platform.Rendering;
using HarborFerry.Platform.Vehicles;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Raylib.Rendering;

/// <summary>
/// A grid that follows the camera, fine near it and coarse towards the horizon, displaced by the
/// physics' wave set in the shader. Wakes of up to four boats are passed in each frame. The grid is
/// cut into tiles and only tiles in view are drawn (the vertex work is done on the drawing thread), each
/// without its cells that lie under land.
/// </summary>
sealed class WaterSurface : IDisposable
{
    readonly Shader _shader, _wakeShader;
    readonly Atmosphere _atmos, _wakeAtmos;
    readonly WaveUniforms _waves, _wakeWaves;
    readonly int _locWakeA, _locWakeB;
    readonly Mesh _wakePatch;
    Material _wakeMaterial;
    readonly Texture2D _detail;
    readonly Vector4[] _waveA = new Vector4[WaterShaderSource.MaxWaves];
    readonly Vector4[] _waveB = new Vector4[WaterShaderSource.MaxWaves];
    readonly Vector4[] _wakeA = new Vector4[WaterShaderSource.MaxWakes];
    readonly Vector4[] _wakeB = new Vector4[WaterShaderSource.MaxWakes];
    const int TilesPerSide = 8;
    readonly Mesh[] _tiles = new Mesh[TilesPerSide * TilesPerSide];
    readonly Vector3[] _tileMin = new Vector3[TilesPerSide * TilesPerSide];
    readonly Vector3[] _tileMax = new Vector3[TilesPerSide * TilesPerSide];
    // Each tile's cells over water, patch by patch (SubCells a side): every patch a run of the tile's full index
    // list with its rest bounds, so patches behind the city can be left out of the indices sent.
    const int SubCells = 4;
    ushort[][] _tileIndices = [];
    Patch[][] _patches = [];
    readonly int[] _patchCount = new int[TilesPerSide * TilesPerSide];
    readonly int[] _fullCount = new int[TilesPerSide * TilesPerSide];
    // which patches the indices on the GPU leave out (0: the full list)
    readonly ulong[] _leftOut = new ulong[TilesPerSide * TilesPerSide];

    readonly record struct Patch(int First, int Count, Vector3 Min, Vector3 Max);
    WaterCells? _cells;
    float _reach = 4f;
    Material _material;
    Texture2D _map;
    readonly Texture2D _white;
    bool _hasMap;
    Vector4 _mapRect = new(-1e6f, -1e6f, 1, 1);
    int _wakes;
    int _waveCount;
    float _seaLevel;

    readonly int _inner, _outer;
    // the grid's lines (rest x or z of each, from the camera's snapped point), each tile's first line, its cells a side
    float[] _lines = [];
    readonly (int X, int Z)[] _tileStart = new (int, int)[TilesPerSide * TilesPerSide];
    int _tileCells;
    Vector3 _culledAt = new(float.NaN);
    float _culledReach;

    public WaterSurface(int gridCells)
    {
        _shader = LoadShaderFromMemory(WaterShaderSource.Vertex, WaterShaderSource.Fragment);
        _atmos = new Atmosphere(_shader);
        _waves = new WaveUniforms(_shader);
        _wakeShader = LoadShaderFromMemory(WaterShaderSource.WakeVertex, WaterShaderSource.WakeFragment);
        _wakeAtmos = new Atmosphere(_wakeShader);
        _wakeWaves = new WaveUniforms(_wakeShader);
        _locWakeA = GetShaderLocation(_wakeShader, "uWakeA");
        _locWakeB = GetShaderLocation(_wakeShader, "uWakeB");
        _detail = WaterDetail.Upload(WaterDetail.BakePixels());
        _material = LoadMaterialDefault();
        _material.Shader = _shader;
        _wakeMaterial = LoadMaterialDefault();
        _wakeMaterial.Shader = _wakeShader;
        unsafe
        {
            _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
            _material.Maps[(int)MaterialMapIndex.Metalness].Texture = _detail;
            _wakeMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = _detail;
        }
        _wakePatch = BuildWakePatch(8, 24);
        // the inner half of the grid (out to about 235 m) keeps a quarter of the cells a side each way; past it
        // two fifths as many lines reach out to 1.4 km, where a row of cells is under a pixel tall anyway
        int n = Math.Max(TilesPerSide, gridCells / TilesPerSide * TilesPerSide);
        _inner = n / 4;
        n = Math.Max(TilesPerSide, 2 * (_inner + Math.Max(2, (int)MathF.Round(_inner * 0.4f))) / TilesPerSide * TilesPerSide);
        _outer = n / 2 - _inner;
        BuildGrid(n);
    }

    public void SetMap(TileMap? map, float harbourCalm, Color[]? baked = null)
    {
        if (_hasMap) UnloadTexture(_map);
        _hasMap = map != null;
        _culledAt = new Vector3(float.NaN);
        if (map == null) { _mapRect = new(-1e6f, -1e6f, 1, 1); _cells = null; return; }
        _map = baked != null ? WaterMap.Upload(map, baked) : WaterMap.Bake(map, harbourCalm);
        _mapRect = WaterMap.Rect(map);
        _cells = new WaterCells(map);
    }

    public void ClearWakes() => _wakes = 0;

    /// <summary>A wake behind a hull at <paramref name="pos"/> heading <paramref name="forward"/>.</summary>
    public void AddWake(Vector3 pos, Vector3 forward, float strength, float beam)
    {
        if (_wakes >= WaterShaderSource.MaxWakes) return;
        var f = Vector2.Normalize(new Vector2(forward.X, forward.Z) + new Vector2(1e-5f, 0));
        _wakeA[_wakes] = new Vector4(pos.X, pos.Z, f.X, f.Y);
        float s = Math.Clamp(strength, 0, 1), length = 18f + 40f * s;
        // the patch reaches as far out as the wake's arms spread, plus their soft edge
        _wakeB[_wakes] = new Vector4(s, length, beam, beam * 1.3f + length * 0.4f + 1.5f);
        _wakes++;
    }

    /// <summary>Takes the physics' wave set, so what floats matches what is drawn.</summary>
    public void SetWaves(WaveSettings w)
    {
        Put(0, w.Wave1); Put(1, w.Wave2); Put(2, w.Wave3);
        _waveCount = 3;
        _seaLevel = w.SeaLevel;
        // how far a vertex can move from its rest point, for culling tiles
        _reach = 0.5f + Reach(w.Wave1) + Reach(w.Wave2) + Reach(w.Wave3);
    }

    static float Reach(GerstnerWave w) => MathF.Abs(w.Amplitude) * (1f + MathF.Abs(w.Steepness));

    void Put(int i, GerstnerWave w)
    {
        var d = w.Direction;
        // A zero wave is skipped by the buoyancy; zero amplitude does the same here.
        bool off = w.Amplitude == 0 || w.Wavelength <= 0;
        _waveA[i] = new Vector4(d.X, d.Y, off ? 1f : w.Wavelength, off ? 0f : w.Amplitude);
        _waveB[i] = new Vector4(w.Steepness, w.Speed, 0, 0);
    }

    public void Draw(Vector3 viewPos, float fogDensity, LightingPreset light, float time, in Frustum frustum, FrameStats stats, OcclusionRaster? occlusion = null)
    {
        _atmos.Apply(viewPos, fogDensity, light);
        const float snap = 8f;
        var offset = new Vector3(MathF.Floor(viewPos.X / snap) * snap, _seaLevel, MathF.Floor(viewPos.Z / snap) * snap);
        _waves.Set(offset, time, _waveCount, _waveA, _waveB, _mapRect);
        var map = _hasMap ? _map : _white;
        unsafe { _material.Maps[(int)MaterialMapIndex.Albedo].Texture = map; }
        var margin = new Vector3(_reach, _reach, _reach);
        if (offset != _culledAt || _reach != _culledReach) CullUnderLand(offset);
        for (int t = 0; t < _tiles.Length; t++)
        {
            var lo = _tileMin[t] + offset - margin;
            var hi = _tileMax[t] + offset + margin;
            if (_fullCount[t] == 0 || !frustum.SeesBox(lo, hi) || occlusion != null && occlusion.Hides(lo, hi)) continue;
            SendPatches(t, offset, margin, occlusion);
            if (_tiles[t].TriangleCount == 0) continue;
            DrawMesh(_tiles[t], _material, Matrix4x4.Identity);
            stats.DrawCalls++;
            stats.Triangles += _tiles[t].TriangleCount;
        }
        DrawWakes(viewPos, fogDensity, light, offset, time, map, frustum, stats);
    }

    /// <summary>Each wake as a patch over the water, blended, only where the wake reaches.</summary>
    void DrawWakes(Vector3 viewPos, float fogDensity, LightingPreset light, Vector3 offset, float time, Texture2D map, in Frustum frustum, FrameStats stats)
    {
        if (_wakes == 0) return;
        _wakeAtmos.Apply(viewPos, fogDensity, light);
        _wakeWaves.Set(offset, time, _waveCount, _waveA, _waveB, _mapRect);
        unsafe { _wakeMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = map; }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _wakes; i++)
        {
            var a = _wakeA[i];
            var b = _wakeB[i];
            if (b.X <= 0.01f) continue;
            // centre and radius of the patch, for the view test
            var centre = new Vector3(a.X - a.Z * (b.Y - b.Z * 2.5f) * 0.5f, _seaLevel, a.Y - a.W * (b.Y - b.Z * 2.5f) * 0.5f);
            float radius = MathF.Sqrt(b.W * b.W + (b.Y + b.Z * 2.5f) * (b.Y + b.Z * 2.5f) * 0.25f) + _reach;
            if (!frustum.Sees(centre, radius)) continue;
            SetShaderValue(_wakeShader, _locWakeA, a, ShaderUniformDataType.Vec4);
            SetShaderValue(_wakeShader, _locWakeB, b, ShaderUniformDataType.Vec4);
            DrawMesh(_wakePatch, _wakeMaterial, Matrix4x4.Identity);
            stats.DrawCalls++;
            stats.Triangles += _wakePatch.TriangleCount;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>A grid of x -1..1 (across) by z 0..1 (along) that the wake shader lays over the water.</summary>
    static unsafe Mesh BuildWakePatch(int across, int along)
    {
        var mesh = new Mesh((across + 1) * (along + 1), across * along * 2);
        mesh.AllocVertices(); mesh.AllocIndices();
        var pos = mesh.VerticesAs<Vector3>();
        var idx = mesh.IndicesAs<ushort>();
        for (int z = 0; z <= along; z++)
            for (int x = 0; x <= across; x++)
                pos[z * (across + 1) + x] = new Vector3(x / (float)across * 2 - 1, 0, z / (float)along);
        int k = 0;
        // along runs backwards from the hull and across to its right: wind so the top faces up
        for (int z = 0; z < along; z++)
            for (int x = 0; x < across; x++)
            {
                int i = z * (across + 1) + x;
                idx[k++] = (ushort)i; idx[k++] = (ushort)(i + 1); idx[k++] = (ushort)(i + across + 1);
                idx[k++] = (ushort)(i + 1); idx[k++] = (ushort)(i + across + 2); idx[k++] = (ushort)(i + across + 1);
            }
        Gfx.UploadStatic(ref mesh);
        return mesh;
    }

    /// <summary>The wave set and map uniforms both water shaders read.</summary>
    sealed class WaveUniforms(Shader shader)
    {
        readonly int _offset = GetShaderLocation(shader, "uOffset"), _time = GetShaderLocation(shader, "uTime"),
            _count = GetShaderLocation(shader, "uWaveCount"), _a = GetShaderLocation(shader, "uWaveA"),
            _b = GetShaderLocation(shader, "uWaveB"), _rect = GetShaderLocation(shader, "uMapRect");

        public void Set(Vector3 offset, float time, int count, Vector4[] a, Vector4[] b, Vector4 mapRect)
        {
            SetShaderValue(shader, _offset, offset, ShaderUniformDataType.Vec3);
            SetShaderValue(shader, _time, time, ShaderUniformDataType.Float);
            SetShaderValue(shader, _count, count, ShaderUniformDataType.Int);
            SetShaderValueV<Vector4>(shader, _a, a, ShaderUniformDataType.Vec4, count);
            SetShaderValueV<Vector4>(shader, _b, b, ShaderUniformDataType.Vec4, count);
            SetShaderValue(shader, _rect, mapRect, ShaderUniformDataType.Vec4);
        }
    }

    /// <summary>
    /// Leaves out of each tile the cells that lie wholly under land (quays, parks, buildings), a wave's reach from
    /// any water: the land hides them, but each would still cost its vertices and its pixels' depth tests.
    /// Done again whenever the grid moves on with the camera.
    /// </summary>
    unsafe void CullUnderLand(Vector3 offset)
    {
        _culledAt = offset;
        _culledReach = _reach;
        // a vertex strays from its rest point by up to the waves' reach
        float pad = _reach + 0.25f;
        int m = _tileCells;
        for (int t = 0; t < _tiles.Length; t++)
        {
            var (x0, z0) = _tileStart[t];
            var idx = _tileIndices[t];
            int k = 0, patches = 0;
            for (int pz = 0; pz < m; pz += SubCells)
                for (int px = 0; px < m; px += SubCells)
                {
                    int first = k;
                    for (int z = pz; z < Math.Min(m, pz + SubCells); z++)
                        for (int x = px; x < Math.Min(m, px + SubCells); x++)
                        {
                            if (_cells != null && !_cells.MayShowWater(_lines[x0 + x] + offset.X, _lines[z0 + z] + offset.Z, _lines[x0 + x + 1] + offset.X, _lines[z0 + z + 1] + offset.Z, pad)) continue;
                            int i = z * (m + 1) + x;
                            idx[k++] = (ushort)i; idx[k++] = (ushort)(i + m + 1); idx[k++] = (ushort)(i + 1);
                            idx[k++] = (ushort)(i + 1); idx[k++] = (ushort)(i + m + 1); idx[k++] = (ushort)(i + m + 2);
                        }
                    if (k == first) continue;
                    int xe = Math.Min(m, px + SubCells), ze = Math.Min(m, pz + SubCells);
                    _patches[t][patches++] = new Patch(first, k - first,
                        new Vector3(_lines[x0 + px], 0, _lines[z0 + pz]), new Vector3(_lines[x0 + xe], 0, _lines[z0 + ze]));
                }
            _patchCount[t] = patches;
            _fullCount[t] = k;
            Send(t, k);
        }
    }

    /// <summary>
    /// Leaves out of a tile's indices on the GPU the patches wholly behind the city (what they would draw fails
    /// the depth test), or puts the full list back; sent again only when that set changes.
    /// </summary>
    unsafe void SendPatches(int t, Vector3 offset, Vector3 margin, OcclusionRaster? occlusion)
    {
        ulong leftOut = 0;
        if (occlusion != null)
            for (int p = 0; p < _patchCount[t]; p++)
            {
                ref readonly var patch = ref _patches[t][p];
                if (occlusion.Hides(patch.Min + offset - margin, patch.Max + offset + margin)) leftOut |= 1ul << p;
            }
        if (leftOut == _leftOut[t]) return;
        _leftOut[t] = leftOut;
        if (leftOut == 0) { Send(t, _fullCount[t]); return; }
        var idx = (ushort*)_tiles[t].Indices;
        var all = _tileIndices[t];
        int k = 0;
        for (int p = 0; p < _patchCount[t]; p++)
        {
            if ((leftOut & (1ul << p)) != 0) continue;
            var patch = _patches[t][p];
            all.AsSpan(patch.First, patch.Count).CopyTo(new Span<ushort>(idx + k, patch.Count));
            k += patch.Count;
        }
        _tiles[t].TriangleCount = k / 3;
        if (k > 0) UpdateMeshBuffer(_tiles[t], 6, idx, k * sizeof(ushort), 0);
    }

    // the tile's full list of cells over water to the GPU
    unsafe void Send(int t, int count)
    {
        var idx = (ushort*)_tiles[t].Indices;
        _tileIndices[t].AsSpan(0, count).CopyTo(new Span<ushort>(idx, count));
        _tiles[t].TriangleCount = count / 3;
        _leftOut[t] = 0;
        if (count > 0) UpdateMeshBuffer(_tiles[t], 6, idx, count * sizeof(ushort), 0);
    }

    /// <summary>An n×n grid (n a multiple of the tile count) as square tiles of n / tiles cells.</summary>
    void BuildGrid(int n)
    {
        int m = n / TilesPerSide;
        _tileCells = m;
        int perSide = (m + SubCells - 1) / SubCells;
        if (perSide * perSide > 64) throw new ArgumentException($"water tiles of {m} cells have more patches than a mask holds");
        _tileIndices = new ushort[_tiles.Length][];
        _patches = new Patch[_tiles.Length][];
        for (int t = 0; t < _tiles.Length; t++) { _tileIndices[t] = new ushort[m * m * 6]; _patches[t] = new Patch[perSide * perSide]; }
        _lines = new float[n + 1];
        for (int i = 0; i <= n; i++) _lines[i] = Spread(i / (float)n * 2 - 1);
        for (int tz = 0; tz < TilesPerSide; tz++)
            for (int tx = 0; tx < TilesPerSide; tx++)
            {
                int t = tz * TilesPerSide + tx;
                _tiles[t] = BuildTile(n, m, tx * m, tz * m);
                _tileStart[t] = (tx * m, tz * m);
                _tileMin[t] = new Vector3(Spread(tx * m / (float)n * 2 - 1), 0, Spread(tz * m / (float)n * 2 - 1));
                _tileMax[t] = new Vector3(Spread((tx + 1) * m / (float)n * 2 - 1), 0, Spread((tz + 1) * m / (float)n * 2 - 1));
            }
    }

    unsafe Mesh BuildTile(int n, int m, int x0, int z0)
    {
        var mesh = new Mesh((m + 1) * (m + 1), m * m * 2);
        mesh.AllocVertices(); mesh.AllocIndices();
        var pos = mesh.VerticesAs<Vector3>();
        var idx = mesh.IndicesAs<ushort>();
        for (int z = 0; z <= m; z++)
            for (int x = 0; x <= m; x++)
                pos[z * (m + 1) + x] = new Vector3(Spread((x0 + x) / (float)n * 2 - 1), 0, Spread((z0 + z) / (float)n * 2 - 1));
        int k = 0;
        for (int z = 0; z < m; z++)
            for (int x = 0; x < m; x++)
            {
                int i = z * (m + 1) + x;
                idx[k++] = (ushort)i; idx[k++] = (ushort)(i + m + 1); idx[k++] = (ushort)(i + 1);
                idx[k++] = (ushort)(i + 1); idx[k++] = (ushort)(i + m + 1); idx[k++] = (ushort)(i + m + 2);
            }
        Gfx.UploadStatic(ref mesh);
        return mesh;
    }

    // Fine (about 2 m) near the camera, out to 1.4 km at the edge: u in -1..1 across the grid, its inner half
    // on the near curve, the outer lines carrying on from its last spacing and widening to the edge.
    float Spread(float u)
    {
        float i = MathF.Abs(u) * (_inner + _outer);
        if (i <= _inner) return MathF.Sign(u) * Near(i / (2f * _inner));
        float t = (i - _inner) / _outer, r0 = Near(0.5f), m0 = (160f + 3720f * 0.25f) / (2f * _inner) * _outer;
        return MathF.Sign(u) * (r0 + m0 * t + (1400f - r0 - m0) * t * t);
    }

    static float Near(float u) => u * 160f + u * u * u * 1240f;

    public void Dispose()
    {
        if (_hasMap) UnloadTexture(_map);
        _hasMap = false;
        unsafe
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
            _material.Maps[(int)MaterialMapIndex.Metalness].Texture = _white;
        }
        foreach (var tile in _tiles) UnloadMesh(tile);
        UnloadMesh(_wakePatch);
        UnloadTexture(_detail);
        UnloadShader(_shader);
        UnloadShader(_wakeShader);
    }
}
