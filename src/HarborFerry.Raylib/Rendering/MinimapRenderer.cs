/*
 * Turns the loaded map into a small texture and composes it with dots for scene objects into an
 * offscreen image that other code shows through Texture. SetMap bakes the cell colours when the
 * map changes; Render then looks up the camera, skips frames between redraws, and works out the
 * view's axes and scale. It stores these in _centre, _right, _up and _pxPerM, which ToPx reads, so
 * they must be set before anything is placed. Map picture and markers go through the same ToPx,
 * which keeps them aligned. Both methods use raylib textures, so they need an open window.
 */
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
/// The "minimap" render target: the live camera whose RenderTarget is "minimap" looks down on a flat
/// picture of the map (one texel a cell), with markers and the boat's icon on top. 256² pixels,
/// redrawn every <see cref="Interval"/>th frame (a small map moves little between frames).
/// </summary>
public sealed class MinimapRenderer : IDisposable
{
    public const int Size = 256;
    public const string TargetName = "minimap";
    RenderTexture2D _target;
    /// <summary>
    /// Raylib textures are structs with no null, so _hasTarget and _hasMap record whether there is
    /// something to draw or unload.
    /// </summary>
    bool _hasTarget;
    Texture2D _mapTexture;
    bool _hasMap;
    TileMap? _map;
    /// <summary>
    /// False forces the next Render to draw at once; SetMap and a missing camera both clear it, so
    /// a stale picture is not kept for the rest of an interval.
    /// </summary>
    bool _drawn;
    int _skipped;

    /// <summary>Frames per redraw of the target.</summary>
    public int Interval { get; set; } = 3;

    /// <summary>True once a frame was drawn into the target (a minimap camera exists).</summary>
    public bool HasImage { get; private set; }
    /// <summary>
    /// Holds a default value until Render first finds a camera, so check HasImage first. OpenGL
    /// render textures are stored bottom row first, so drawing one upright takes a negative source
    /// height.
    /// </summary>
    public Texture2D Texture => _target.Texture;

    public unsafe void SetMap(TileMap? map)
    {
        if (_hasMap) UnloadTexture(_mapTexture);
        _hasMap = false;
        _drawn = false;
        _map = map;
        if (map == null) return;
        // UnloadImage frees this buffer with raylib's allocator, so it has to come from MemAlloc
        // and not from managed memory. Four bytes a cell match the R8G8B8A8 format below.
        var px = (Color*)MemAlloc((uint)(map.Width * map.Depth * 4));
        // Row z, column x lands at z * Width + x, so rows follow +Z. Kinds without a colour of
        // their own get darker with height: a height of 40 gives (110, 100, 90).
        for (int z = 0; z < map.Depth; z++)
            for (int x = 0; x < map.Width; x++)
                px[z * map.Width + x] = map[x, z].Kind switch
                {
                    CellKind.Water => new Color(46, 110, 160, 255),
                    CellKind.Harbour => new Color(62, 132, 176, 255),
                    CellKind.Quay => new Color(196, 190, 176, 255),
                    CellKind.Park => new Color(110, 170, 90, 255),
                    CellKind.Bridge => new Color(150, 140, 130, 255),
                    _ => new Color((byte)(150 - map[x, z].Height), (byte)(140 - map[x, z].Height), (byte)(130 - map[x, z].Height), (byte)255),
                };
        var img = new Image { Data = px, Width = map.Width, Height = map.Depth, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _mapTexture = LoadTextureFromImage(img);
        UnloadImage(img);
        // Point filtering keeps cell edges sharp when a one-texel cell is stretched over several
        // pixels.
        SetTextureFilter(_mapTexture, TextureFilter.Point);
        _hasMap = true;
    }

    /// <summary>
    /// The map passed here must be the one last given to SetMap: the placement and size come from
    /// this argument, the picture from the baked texture.
    /// </summary>
    public void Render(Engine engine, TileMap? map, FrameStats stats)
    {
        var cam = SceneQuery.FindCamera(engine, TargetName);
        HasImage = cam != null;
        if (cam == null) { _drawn = false; return; }
        // With Interval 3, the two calls after a redraw count 1 and 2 and return, and the third
        // reaches 3 and draws. An Interval of 1 or less draws on each call.
        if (_drawn && ++_skipped < Interval) return;
        _skipped = 0;
        _drawn = true;
        if (!_hasTarget) { _target = LoadRenderTexture(Size, Size); SetTextureFilter(_target.Texture, TextureFilter.Bilinear); _hasTarget = true; }
        var t = cam.Transform;
        var centre = t.Position;
        // Screen axes of a camera looking down: its right and up vectors flattened onto the water.
        var up3 = t.Up; var right3 = Vector3.Cross(t.Forward, up3);
        // The tiny offset keeps Normalize from dividing by zero when the vector has no horizontal
        // part, as with the up vector of a level camera.
        var up = Vector2.Normalize(new Vector2(up3.X, up3.Z) + new Vector2(0, 1e-6f));
        var right = Vector2.Normalize(new Vector2(right3.X, right3.Z) + new Vector2(1e-6f, 0));
        // Metres of water seen from top to bottom. PI / 360 halves the angle and converts it to
        // radians: at height 100 with a 60 degree field of view, 2 * 100 * tan(30°) is about 115
        // m, or 2.2 pixels a metre. The floor of 1 m below keeps the division valid for a camera
        // at or under the water line.
        float span = cam.Projection == Projection.Orthographic ? cam.OrthographicSize : 2f * centre.Y * MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        float pxPerM = Size / MathF.Max(1f, span);
        _centre = centre; _right = right; _up = up; _pxPerM = pxPerM;
        BeginTextureMode(_target);
        ClearBackground(new Color(40, 96, 140, 255));
        if (_hasMap && map != null)
        {
            // CellCentre gives the middle of cell (0, 0); half a cell back is the outer corner
            // where the picture's first texel starts.
            var corner = map.CellCentre(0, 0) - new Vector3(map.CellSize * 0.5f, 0, map.CellSize * 0.5f);
            var o = ToPx(corner);
            var ax = ToPx(corner + new Vector3(map.Width * map.CellSize, 0, 0)) - o;
            // Angle of the map's +X axis on screen, in the degrees DrawTexturePro expects. The
            // zero origin passed there makes the picture turn about this corner.
            float rot = MathF.Atan2(ax.Y, ax.X) * 180f / MathF.PI;
            // The picture's rows run along +Z; flip them when +Z points down the screen.
            var az = ToPx(corner + new Vector3(0, 0, map.Depth * map.CellSize)) - o;
            // With +X to the right and +Z down the screen, ax is (w, 0) and az is (0, d), so cross
            // is w * d, positive, and the source height stays positive.
            float cross = ax.X * az.Y - ax.Y * az.X;
            var src = new Rectangle(0, 0, map.Width, cross >= 0 ? map.Depth : -map.Depth);
            DrawTexturePro(_mapTexture, src, new Rectangle(o.X, o.Y, map.Width * map.CellSize * pxPerM, map.Depth * map.CellSize * pxPerM), Vector2.Zero, rot, Color.White);
            stats.DrawCalls++;
        }
        DrawMarkers(engine, right, up);
        EndTextureMode();
    }

    void DrawMarkers(Engine engine, Vector2 right, Vector2 up)
    {
        var all = engine.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            var r = go.GetComponent<ModelRenderer>();
            if (r == null || !r.Enabled) continue;
            var p = ToPx(go.Transform.Position);
            if (r.Shape is "marker" or "ring" or "berth")
            {
                var c = Gfx.ToColor(r.Color);
                // Goals (a berth, a drop-off beacon) stand out from the route's dots and stay pinned to the map's
                // edge, on their bearing, while they are beyond it.
                bool goal = r.Shape == "berth" || r.Size.X >= 1f;
                if (goal)
                {
                    const float margin = 12f;
                    var mid = new Vector2(Size * 0.5f);
                    // Scaling by the larger of the two offsets pins to a square and keeps the
                    // bearing. The limit is 128 - 12 = 116: an offset of (232, 58) has reach 232,
                    // is halved to (116, 29) and lands at (244, 157). The margin of 12 leaves room
                    // for the outer circle's radius of 11.
                    var d = p - mid;
                    float reach = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
                    if (reach > mid.X - margin) p = mid + d * ((mid.X - margin) / reach);
                    DrawCircleV(p, 11, new Color(255, 255, 255, 240));
                    DrawCircleV(p, 8, c);
                    DrawCircleV(p, 3, new Color(255, 255, 255, 240));
                }
                else
                {
                    DrawCircleV(p, 7, new Color(255, 255, 255, 230));
                    DrawCircleV(p, 5, c);
                }
            }
            else if (r.Shape == "boat" && go.GetComponent<BoatController>() == null)
            {
                // other boats: a dark dot, so the only arrow on the map is the player's
                DrawCircleV(p, 6, new Color(255, 255, 255, 200));
                DrawCircleV(p, 4, new Color(40, 40, 48, 255));
            }
            else if (r.Shape == "boat")
            {
                var f3 = go.Transform.Forward;
                // Heading in screen axes; the up part is negated because pixel Y grows downwards.
                var f = Vector2.Normalize(new Vector2(Vector2.Dot(new Vector2(f3.X, f3.Z), right), -Vector2.Dot(new Vector2(f3.X, f3.Z), up)) + new Vector2(1e-6f, 0));
                var side = new Vector2(-f.Y, f.X);
                var tip = p + f * 9; var l = p - f * 6 + side * 6; var rr = p - f * 6 - side * 6;
                // Raylib fills only one winding of a triangle, so each is drawn in both vertex
                // orders. The dark arrow goes first and the smaller yellow one over it leaves an
                // outline.
                DrawTriangle(tip, rr, l, new Color(20, 20, 20, 255));
                DrawTriangle(tip, l, rr, new Color(20, 20, 20, 255));
                DrawTriangle(p + f * 7, p - f * 4 - side * 4, p - f * 4 + side * 4, new Color(255, 210, 60, 255));
                DrawTriangle(p + f * 7, p - f * 4 + side * 4, p - f * 4 - side * 4, new Color(255, 210, 60, 255));
            }
        }
    }

    Vector3 _centre;
    Vector2 _right, _up;
    float _pxPerM;

    /// <summary>
    /// Drops height and measures from the camera's position, which lands at pixel (128, 128). At 2
    /// pixels a metre, a point 10 m along _right maps to (148, 128).
    /// </summary>
    Vector2 ToPx(Vector3 w)
    {
        var d = new Vector2(w.X - _centre.X, w.Z - _centre.Z);
        return new Vector2(Size / 2f + Vector2.Dot(d, _right) * _pxPerM, Size / 2f - Vector2.Dot(d, _up) * _pxPerM);
    }

    public void Dispose()
    {
        if (_hasTarget) UnloadRenderTexture(_target);
        if (_hasMap) UnloadTexture(_mapTexture);
        _hasTarget = _hasMap = false;
    }
}
