using System.Numerics;
using HarborFerry.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Raylib.Rendering;

/// <summary>
/// Draws the frame's <see cref="ModelRenderer"/>s: repeated props of one shape and colour in one
/// instanced call, the rest one call each; also the blob shadows, instanced.
/// </summary>
sealed class ModelPainter : IDisposable
{
    const int InstanceThreshold = 3;
    readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);
    readonly Dictionary<(string, int), Bucket> _buckets = new();
    readonly List<Bucket> _bucketList = new();
    readonly Stack<Bucket> _pool = new();
    int _made;
    Matrix4x4[] _shadowMatrices = new Matrix4x4[64];
    int _shadowCount;
    readonly Mesh _shadowQuad;
    readonly Mesh _fallback;

    sealed class Bucket
    {
        public Mesh Mesh;
        public Color Color;
        public (string, int) Key;
        public Matrix4x4[] Matrices = new Matrix4x4[16];
        public int Count;
    }

    public ModelPainter()
    {
        var b = new MeshBuilder();
        foreach (var shape in ModelRenderer.Shapes)
        {
            // Characters get no mesh here, so one passed to Add would be drawn as a box.
            if (CharacterPainter.IsCharacter(shape)) continue;
            ShapeMeshes.Build(shape, b);
            _meshes[shape] = b.Build()[0];
        }
        // A copy of the box's mesh handle, not a second mesh, so Dispose must not unload it
        // separately. The "box" shape has to be in ModelRenderer.Shapes or this lookup throws.
        _fallback = _meshes["box"];
        // A unit quad on the ground plane; AddShadow scales it, so its footprint is the full width
        // and length, not a radius.
        b.Quad(new Vector3(-0.5f, 0, 0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(-0.5f, 0, -0.5f),
            new Color(255, 255, 255, 255), new Vector2(0, 1), new Vector2(1, 0));
        _shadowQuad = b.Build()[0];
    }

    /// <summary>Rough radius of a shape at Size 1, for culling and shadows.</summary>
    public static float Radius(string shape) => shape switch
    {
        "boat" => 6.5f, "tree" => 3f, "lamp" => 2.2f, "marker" => 2.2f, "ring" => 2.8f, "berth" => 0.75f, "gangway" => 1.6f,
        "woman" or "man" or "driver" => 1f, _ => 0.9f,
    };

    public void BeginFrame()
    {
        // A bucket nobody used last frame goes back to the pool, so colours that change over time
        // (a pulsing marker) reuse buckets instead of piling up new ones.
        for (int i = _bucketList.Count - 1; i >= 0; i--)
        {
            var bucket = _bucketList[i];
            if (bucket.Count == 0)
            {
                _buckets.Remove(bucket.Key);
                _bucketList.RemoveAt(i);
                _pool.Push(bucket);
            }
            bucket.Count = 0;
        }
        _shadowCount = 0;
    }

    public void Add(ModelRenderer r)
    {
        var mesh = _meshes.TryGetValue(r.Shape, out var m) ? m : _fallback;
        string key = _meshes.ContainsKey(r.Shape) ? r.Shape : "box";
        var color = Gfx.ToColor(r.Color);
        int packed = color.R | color.G << 8 | color.B << 16 | color.A << 24;
        if (!_buckets.TryGetValue((key, packed), out var bucket))
        {
            if (!_pool.TryPop(out bucket))
            {
                bucket = new Bucket();
                // Room for every bucket made so far, so handing buckets back or taking them again never grows these.
                _made++;
                _pool.EnsureCapacity(_made);
                _bucketList.EnsureCapacity(_made);
                _buckets.EnsureCapacity(_made);
            }
            bucket.Mesh = mesh;
            bucket.Color = color;
            bucket.Key = (key, packed);
            _buckets[bucket.Key] = bucket;
            _bucketList.Add(bucket);
        }
        if (bucket.Count == bucket.Matrices.Length) Array.Resize(ref bucket.Matrices, bucket.Count * 2);
        bucket.Matrices[bucket.Count++] = Matrix4x4.CreateScale(r.Size) * r.Transform.LocalToWorld;
    }

    /// <summary>A soft shadow disc of this footprint at height <paramref name="y"/>.</summary>
    public void AddShadow(Vector3 centre, float y, Vector2 footprint, float yaw)
    {
        if (_shadowCount == _shadowMatrices.Length) Array.Resize(ref _shadowMatrices, _shadowCount * 2);
        // Scale, then turn, then move: another order would skew the disc or swing it around the
        // world origin. Only X and Z of centre are used. Unlike Add, this converts to raylib's
        // layout at once.
        _shadowMatrices[_shadowCount++] = Gfx.ToRaylib(Matrix4x4.CreateScale(footprint.X, 1, footprint.Y) * Matrix4x4.CreateRotationY(yaw)
            * Matrix4x4.CreateTranslation(centre.X, y, centre.Z));
    }

    /// <summary>
    /// Set by Draw and read by DrawTranslucent, so Draw has to run first in each frame.
    /// </summary>
    bool _translucent;

    /// <summary>The opaque models; see-through ones wait for <see cref="DrawTranslucent"/>.</summary>
    public void Draw(LitShaders shaders, FrameStats stats)
    {
        _translucent = false;
        foreach (var bucket in _bucketList)
        {
            if (bucket.Count == 0) continue;
            if (bucket.Color.A < 255) { _translucent = true; continue; }
            if (bucket.Count >= InstanceThreshold)
            {
                // Converts in place to avoid a second array, so Draw may run only once per
                // BeginFrame; a second run would convert the same matrices again.
                for (int i = 0; i < bucket.Count; i++) bucket.Matrices[i] = Gfx.ToRaylib(bucket.Matrices[i]);
                LitShaders.SetTint(ref shaders.InstancedMaterial, bucket.Color);
                DrawMeshInstanced(bucket.Mesh, shaders.InstancedMaterial, bucket.Matrices, bucket.Count);
                stats.DrawCalls++;
                stats.Triangles += bucket.Mesh.TriangleCount * bucket.Count;
                continue;
            }
            DrawEach(bucket, shaders, stats);
        }
    }

    /// <summary>See-through models, after the water and the sky: blended, leaving the depth buffer to what lies behind.</summary>
    public void DrawTranslucent(LitShaders shaders, FrameStats stats)
    {
        if (!_translucent) return;
        // Flushes geometry raylib has queued, which would otherwise be drawn later under the
        // changed depth state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        BeginBlendMode(BlendMode.Alpha);
        foreach (var bucket in _bucketList)
            if (bucket.Count > 0 && bucket.Color.A < 255) DrawEach(bucket, shaders, stats);
        EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Converts each matrix on the way out and leaves the bucket unchanged, unlike the instanced
    /// path.
    /// </summary>
    static void DrawEach(Bucket bucket, LitShaders shaders, FrameStats stats)
    {
        LitShaders.SetTint(ref shaders.LitMaterial, bucket.Color);
        for (int i = 0; i < bucket.Count; i++)
        {
            DrawMesh(bucket.Mesh, shaders.LitMaterial, Gfx.ToRaylib(bucket.Matrices[i]));
            stats.DrawCalls++;
            stats.Triangles += bucket.Mesh.TriangleCount;
        }
    }

    /// <summary>Shadows go after the opaque pass, blended, without writing depth.</summary>
    public void DrawShadows(LitShaders shaders, FrameStats stats)
    {
        if (_shadowCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        BeginBlendMode(BlendMode.Alpha);
        DrawMeshInstanced(_shadowQuad, shaders.ShadowInstancedMaterial, _shadowMatrices, _shadowCount);
        stats.DrawCalls++;
        EndBlendMode();
        // Depth writes must be back on before other drawing, or later solids would not hide each
        // other.
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values) UnloadMesh(m);
        _meshes.Clear();
        UnloadMesh(_shadowQuad);
    }
}
