using System.Numerics;
using HarborFerry.Platform.Cameras;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Maps;
using HarborFerry.Platform.Rendering;
using HarborFerry.Platform.Vehicles;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Raylib.Rendering;

/// <summary>
/// Draws the 3D world from the active camera: sky, city blocks, models and people, water with wakes,
/// blob shadows and particles. Static city meshes and the quality tier are rebuilt when a scene loads.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    /// <summary>Parts left out of every frame, so a benchmark can tell where a frame goes. Normally none.</summary>
    internal static WorldParts Skip;

    /// <summary>Off: every square in view is sent, hidden or not (so a benchmark or a picture can compare the two).</summary>
    internal static bool NoOcclusion;

    readonly Engine _engine;
    // The world's shaders and painters are made the first time a scene has a world to show: the title
    // and menu screens are all UI, and compiling a dozen shaders on a CPU renderer takes a tenth of a second.
    Painters? _painters;
    WaterSurface? _waterSurface;
    Painters P => _painters ??= new Painters();
    WaterSurface Water => _waterSurface ??= new WaterSurface(Quality.WaterGrid);
    List<CityBuilder.Block> _city = new();
    readonly OcclusionRaster _occlusion = new();
    bool _occluding;
    int[] _order = new int[16];
    float[] _orderKey = new float[16];
    TileMap? _map;
    int _loadCount = -1;
    readonly LightingPresets _lighting;
    readonly List<LevelLighting> _levelLights = new();
    LightingPreset _light = LightingPresets.Noon;
    RenderTexture2D _scaled;
    bool _hasScaled;

    ScenePrebake? _prebake;

    public WorldRenderer(Engine engine) : this(engine, null) { }

    internal WorldRenderer(Engine engine, ScenePrebake? prebake)
    {
        _engine = engine;
        _prebake = prebake;
        Quality = RenderSettings.High;
        Minimap = new MinimapRenderer();
        _lighting = LightingPresets.Load(LightingPresets.FileIn(engine.ContentRoot), engine.Log.Write);
    }

    /// <summary>False when the last frame had no world to show (a menu: no camera, no map), only a cleared screen.</summary>
    public bool DrewWorld { get; private set; }

    /// <summary>The time of day and weather drawn this frame.</summary>
    public LightingPreset Light => _light;

    public FrameStats Stats { get; } = new();

    /// <summary>Set on a CPU renderer: the city is handed to the rasteriser as soon as it is drawn.</summary>
    public bool FlushAfterCity { get; set; }
    public RenderSettings Quality { get; private set; }
    public TileMap? Map => _map;
    public MinimapRenderer Minimap { get; }

    /// <summary>Picks up a scene load: quality tier, city meshes, water map.</summary>
    public void SyncScene()
    {
        if (_engine.Scenes.LoadCount == _loadCount) return;
        _loadCount = _engine.Scenes.LoadCount;
        var q = RenderQuality.Current(_engine);
        if (q.WaterGrid != Quality.WaterGrid) { _waterSurface?.Dispose(); _waterSurface = null; _map = null; }
        Quality = q;
        FindLevelLights();
        var map = SceneQuery.FindMap(_engine);
        if (!ReferenceEquals(map, _map) || _city.Count == 0 && map != null)
        {
            UnloadCity();
            _map = map;
            float calm = _engine.Water.Settings.HarbourCalm;
            if (map != null && _prebake != null && _prebake.TryTake(map, calm, out var parts, out var water))
            {
                _city = CityBuilder.Upload(parts);
                Water.SetMap(map, calm, water);
            }
            else
            {
                if (map != null) _city = CityBuilder.Build(map);
                Water.SetMap(map, calm);
            }
            _prebake = null;
            Minimap.SetMap(map);
            // not on the process's first scene, whose frame is the start-up's first
            if (map != null && _loadCount > 1) LoadSettle.Run();
        }
    }

    void FindLevelLights()
    {
        _levelLights.Clear();
        var all = _engine.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].GetComponent<LevelLighting>() is not { } l) continue;
            _levelLights.Add(l);
            if (!_lighting.Contains(l.preset)) _engine.Log.Write($"lighting: '{all[i].Name}' asks for an unknown preset '{l.preset}', drawn as noon");
        }
    }

    /// <summary>The preset of the level being played (the first active one), else the clear noon.</summary>
    LightingPreset ActiveLight()
    {
        foreach (var l in _levelLights)
            if (!l.IsDestroyed && l.Enabled && l.GameObject.ActiveInHierarchy) return _lighting.Get(l.preset);
        return _lighting.Get(LightingPresets.Default);
    }

    /// <summary>Off-screen passes (the minimap); call before BeginDrawing.</summary>
    public void RenderTargets()
    {
        if ((Skip & WorldParts.Minimap) == 0) Minimap.Render(_engine, _map, Stats);
    }

    /// <summary>Draws the world to the screen (or at reduced scale and stretched, on the low tier).</summary>
    public void Draw(int width, int height)
    {
        float scale = Quality.RenderScale;
        if (scale >= 0.999f) { DrawWorld(width, height); return; }
        int w = Math.Max(16, (int)(width * scale)), h = Math.Max(16, (int)(height * scale));
        if (!_hasScaled || _scaled.Texture.Width != w || _scaled.Texture.Height != h)
        {
            if (_hasScaled) UnloadRenderTexture(_scaled);
            _scaled = LoadRenderTexture(w, h);
            SetTextureFilter(_scaled.Texture, TextureFilter.Bilinear);
            _hasScaled = true;
        }
        BeginTextureMode(_scaled);
        DrawWorld(w, h);
        EndTextureMode();
        DrawTexturePro(_scaled.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
        Stats.DrawCalls++;
    }

    void DrawWorld(int width, int height)
    {
        _light = ActiveLight();
        ClearBackground(Gfx.Rgb(_light.Fog.X, _light.Fog.Y, _light.Fog.Z));
        var cam = SceneQuery.FindCamera(_engine, "");
        // Menus and loading screens are all UI: water shaded under a full-screen panel is wasted work.
        DrewWorld = cam != null || _map != null;
        if (!DrewWorld) return;
        var view = MakeView(cam, out var eye, out float far);
        float aspect = width / (float)Math.Max(1, height);
        Rlgl.SetClipPlanes(cam?.Near ?? 0.1f, far);
        var viewProj = Matrix4x4.CreateLookAt(view.Position, view.Target, view.Up)
            * (view.Projection == CameraProjection.Orthographic
                ? Matrix4x4.CreateOrthographic(view.FovY * aspect, view.FovY, cam?.Near ?? 0.1f, far)
                : Matrix4x4.CreatePerspectiveFieldOfView(view.FovY * MathF.PI / 180f, aspect, cam?.Near ?? 0.1f, far));
        var frustum = Frustum.From(viewProj);
        float fog = Atmosphere.FogDensity(Quality.DrawDistance, _light);
        float time = (float)_engine.Clock.Time;
        P.Shaders.Apply(eye, fog, _light);

        BeginMode3D(view);
        LitShaders.SetTint(ref P.Shaders.LitMaterial, Color.White);
        // Near blocks first: what they hide further back fails the depth test before it is shaded.
        int visible = 0;
        if (_order.Length < _city.Count) { _order = new int[_city.Count]; _orderKey = new float[_city.Count]; }
        for (int i = 0; i < _city.Count; i++)
        {
            var block = _city[i];
            float d = Vector3.Distance(block.Centre, eye) - block.Radius;
            if (d > Quality.DrawDistance || !frustum.Sees(block.Centre, block.Radius) || !frustum.SeesBox(block.Min, block.Max)) { Stats.CulledObjects++; continue; }
            int k = visible++;
            while (k > 0 && _orderKey[k - 1] > d) { _order[k] = _order[k - 1]; _orderKey[k] = _orderKey[k - 1]; k--; }
            _order[k] = i; _orderKey[k] = d;
        }
        if ((Skip & WorldParts.City) != 0) visible = 0;
        // From under the quays' top a building's open bottom could be seen: no occlusion there.
        _occluding = !NoOcclusion && visible > 0 && view.Projection == CameraProjection.Perspective && eye.Y > TileMap.QuayHeight + 0.5f;
        if (_occluding) FillOcclusion(visible, viewProj, cam?.Near ?? 0.1f, far, frustum);
        DrawCity(visible, frustum);
        // On a CPU renderer the rasteriser's threads start on the city while this thread goes on with the
        // water's vertices and the rest of the frame (otherwise the two take turns).
        if (FlushAfterCity) { Rlgl.DrawRenderBatchActive(); GlRenderer.Flush(); }
        if ((Skip & WorldParts.Objects) == 0) DrawObjects(eye, frustum, time);
        Water.SetWaves(_engine.Water.Settings);
        if ((Skip & WorldParts.Water) == 0) Water.Draw(eye, fog, _light, time, frustum, Stats, _occluding ? _occlusion : null);
        if ((Skip & WorldParts.Sky) == 0) P.Sky.Draw(P.Shaders, eye, far, _engine.Water.Settings.SeaLevel, Stats);
        if ((Skip & WorldParts.Effects) != 0) { EndMode3D(); P.People.EndFrame(); return; }
        if (Quality.Shadows) P.Models.DrawShadows(P.Shaders, Stats);
        P.Models.DrawTranslucent(P.Shaders, Stats);
        P.Particles.Draw(_engine, eye, Quality.DrawDistance, fog, _light, Stats);
        EndMode3D();
        P.People.EndFrame();
    }

    /// <summary>
    /// The city blocks in view, near to far, each sending only its squares in view (a square wholly outside
    /// the view still costs the drawing thread its vertex work and clipping); runs that follow one another in
    /// a mesh go out as one draw. The plain surfaces first, then the walls with windows with their own shader.
    /// </summary>
    void DrawCity(int visible, in Frustum frustum)
    {
        if (visible == 0) return;
        RangeDraw.Begin(P.Shaders.World, Color.White);
        for (int v = 0; v < visible; v++) DrawSquares(_city[_order[v]], _city[_order[v]].Ranges, frustum);
        RangeDraw.Begin(P.Shaders.WorldFacades, Color.White);
        for (int v = 0; v < visible; v++) DrawSquares(_city[_order[v]], _city[_order[v]].FacadeRanges, frustum);
        RangeDraw.End();
    }

    /// <summary>
    /// The solids of the blocks in view into the occlusion picture (one wholly outside the view covers nothing of it).
    /// </summary>
    void FillOcclusion(int visible, in Matrix4x4 viewProj, float near, float far, in Frustum frustum)
    {
        _occlusion.Begin(viewProj, near, far);
        for (int v = 0; v < visible; v++)
        {
            var solids = _city[_order[v]].Solids;
            for (int s = 0; s < solids.Length; s++)
                if (frustum.SeesBox(solids[s].Min, solids[s].Max)) _occlusion.AddOccluder(solids[s].Min, solids[s].Max);
        }
    }

    void DrawSquares(CityBuilder.Block block, CityBuilder.Range[] ranges, in Frustum frustum)
    {
        int mesh = -1, first = 0, count = 0;
        for (int r = 0; r < ranges.Length; r++)
        {
            ref readonly var range = ref ranges[r];
            if (!frustum.SeesBox(range.Min, range.Max) || _occluding && _occlusion.Hides(range.Min, range.Max)) continue;
            if (range.Mesh == mesh && range.First == first + count) { count += range.Count; continue; }
            if (count > 0) DrawRun(block, mesh, first, count);
            mesh = range.Mesh; first = range.First; count = range.Count;
        }
        if (count > 0) DrawRun(block, mesh, first, count);
    }

    void DrawRun(CityBuilder.Block block, int mesh, int first, int count)
    {
        RangeDraw.Draw(block.Meshes[mesh], first, count);
        Stats.DrawCalls++;
        Stats.Triangles += count / 3;
    }

    void DrawObjects(Vector3 eye, in Frustum frustum, float time)
    {
        P.Models.BeginFrame();
        Water.ClearWakes();
        float dt = _engine.Clock.UnscaledDelta;
        var all = _engine.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            var r = go.GetComponent<ModelRenderer>();
            if (r == null || !r.Enabled) continue;
            var pos = go.Transform.Position;
            var scale = go.Transform.LossyScale * r.Size;
            float radius = ModelPainter.Radius(r.Shape) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
            // A see-through boat (the ghost of a best run) leaves no wake.
            if (r.Shape == "boat" && r.Color.A >= 1f) AddWake(go, pos, radius);
            if (Vector3.Distance(pos, eye) - radius > Quality.DrawDistance || !frustum.Sees(pos, radius)) { Stats.CulledObjects++; continue; }
            if (CharacterPainter.IsCharacter(r.Shape)) P.People.Draw(r, ref P.Shaders.LitMaterial, time, dt, Stats);
            else P.Models.Add(r);
            if (r.CastShadow && Quality.Shadows && r.Shape is not ("ring" or "berth" or "marker" or "arrow"))
            {
                var fp = r.Shape == "boat" ? new Vector2(4.6f * scale.X, 13f * scale.Z)
                    : CharacterPainter.IsCharacter(r.Shape) ? new Vector2(0.8f, 0.8f) : new Vector2(radius * 1.6f, radius * 1.6f);
                var f = go.Transform.Forward;
                P.Models.AddShadow(pos, SceneQuery.GroundHeight(_map, pos) + (r.Shape == "boat" ? 0.1f : 0), fp, MathF.Atan2(f.X, f.Z));
            }
        }
        P.Models.Draw(P.Shaders, Stats);
    }

    void AddWake(GameObject go, Vector3 pos, float radius)
    {
        var boat = go.GetComponent<BoatController>() ?? go.Transform.Parent?.GameObject.GetComponent<BoatController>();
        float kmh = boat != null ? MathF.Abs(boat.Speed) : 0f;
        Water.AddWake(pos, go.Transform.Forward, kmh / 30f, 1.8f * radius / 6.5f);
    }

    Camera3D MakeView(Camera? cam, out Vector3 eye, out float far)
    {
        far = MathF.Min(cam?.Far ?? 2000f, Quality.DrawDistance * 1.6f);
        if (cam == null)
        {
            // No camera in the scene: look over the map (or the origin) from the south-west.
            var centre = _map != null ? _map.CellCentre(_map.Width / 2, _map.Depth / 2) : Vector3.Zero;
            eye = centre + new Vector3(-60, 45, -70);
            return new Camera3D(eye, centre, Vector3.UnitY, 55f, CameraProjection.Perspective);
        }
        var t = cam.Transform;
        eye = t.Position;
        var proj = cam.Projection == Projection.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective;
        float fovy = cam.Projection == Projection.Orthographic ? cam.OrthographicSize : cam.FieldOfView;
        return new Camera3D(eye, eye + t.Forward, t.Up, fovy, proj);
    }

    void UnloadCity()
    {
        foreach (var block in _city) foreach (var m in block.Meshes) UnloadMesh(m);
        _city = new List<CityBuilder.Block>();
    }

    public void Dispose()
    {
        UnloadCity();
        if (_hasScaled) UnloadRenderTexture(_scaled);
        _hasScaled = false;
        Minimap.Dispose();
        _waterSurface?.Dispose();
        _painters?.Dispose();
    }
}

/// <summary>The shaders and painters of the 3D world, made together.</summary>
sealed class Painters : IDisposable
{
    public readonly LitShaders Shaders = new();
    public readonly SkyDome Sky = new();
    public readonly ModelPainter Models = new();
    public readonly CharacterPainter People = new();
    public readonly ParticlePainter Particles = new();

    public void Dispose()
    {
        Particles.Dispose();
        People.Dispose();
        Models.Dispose();
        Sky.Dispose();
        Shaders.Dispose();
    }
}

/// <summary>The parts of a frame, for <see cref="WorldRenderer.Skip"/>.</summary>
[Flags]
internal enum WorldParts
{
    None = 0,
    City = 1,
    Water = 2,
    Objects = 4,
    Sky = 8,
    Effects = 16, // blob shadows and particles
    Minimap = 32,
    Ui = 64,
}
