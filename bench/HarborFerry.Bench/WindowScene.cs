/*
 * Builds the scene that the window runs draw: Build creates the map first, then places ship, quay
 * objects and buoys by its cell centres, then the cameras and finally the HUD. MapText generates
 * the map as text, one character per cell chosen by Cell, without random numbers, so each run gets
 * the same city. Child and Ui attach objects to a parent that the engine has already created. The
 * positions in Build rely on the fixed layout in Cell, so moving the basin or quay there means
 * moving the objects too.
 */
using System.Numerics;
using System.Text;
using HarborFerry.Platform.Animation;
using HarborFerry.Platform.Audio;
using HarborFerry.Platform.Cameras;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Effects;
using HarborFerry.Platform.Maps;
using HarborFerry.Platform.Rendering;
using HarborFerry.Platform.UI;
using HarborFerry.Platform.Vehicles;

namespace HarborFerry.Bench;

/// <summary>
/// A city-sized window test fixture: a generated harbour map, the ferry with driver and passengers,
/// walkers on the quay, props, a chase camera, the minimap camera and a HUD.
/// </summary>
static class WindowScene
{
    public const float CellSize = 10f;

    public static void Build(Engine engine, string view = "chase")
    {
        var map = TileMap.Parse(MapText(64, 56), CellSize, Vector3.Zero);
        var terrain = new MapTerrain { CellSize = CellSize };
        engine.CreateObject("City", terrain);
        terrain.UseMap(map);
        // Cell (30, 14) lies in the open water of the basin, which spans x 19 to 43.
        var harbour = map.CellCentre(30, 14);
        var ship = engine.CreateObject("Ship", new ModelRenderer { Shape = "boat", Color = new Rgba(0.85f, 0.22f, 0.18f) }, new BoatController { Speed = 24f }, new Sway { Yaw = 35 },
            new SoundSource { Clip = "engine", Loop = true, Volume = 0.6f });
        ship.Transform.Position = harbour;
        Child(ship, "Driver", new Vector3(0, 0.85f, 1.4f), new ModelRenderer { Shape = "driver", Color = new Rgba(0.15f, 0.2f, 0.4f) }, Anim("reachAtSteering"));
        Child(ship, "FemalePassenger", new Vector3(-0.95f, 0.85f + 0.05f, -1.2f), new ModelRenderer { Shape = "woman", Color = new Rgba(0.8f, 0.3f, 0.5f) }, Anim("reachAtSeat"));
        Child(ship, "MalePassenger", new Vector3(0.95f, 0.85f + 0.05f, -3.4f), new ModelRenderer { Shape = "man", Color = new Rgba(0.3f, 0.55f, 0.3f) }, Anim("reachAtSeat"));
        Child(ship, "WaterSpray", new Vector3(1.6f, 0.2f, 5f), new ParticleEffect { Preset = "spray" }).GetComponent<ParticleEffect>()!.Play();
        Child(ship, "Arrow", new Vector3(0, 5.2f, 2f), new ModelRenderer { Shape = "arrow", Color = new Rgba(1f, 0.8f, 0.1f) });

        // Row 20 is part of the paved strip along the basin; the added height lifts objects from
        // the cell's base to the top of the quay.
        var quay = map.CellCentre(27, 20) + new Vector3(0, TileMap.QuayHeight, 0);
        for (int i = 0; i < 3; i++)
        {
            // Offset starts the walkers at different points of their cycle, and the differing
            // speeds keep them from moving in step.
            var w = engine.CreateObject("Walker" + i, new ModelRenderer { Shape = i % 2 == 0 ? "woman" : "man", Color = new Rgba(0.2f + i * 0.3f, 0.4f, 0.7f - i * 0.2f) }, new Stroll { Speed = 1.2f + i * 0.2f, Offset = i * 3f });
            w.Transform.Position = quay + new Vector3(i * 4f, 0, 2f);
        }
        for (int i = 0; i < 8; i++)
        {
            var lamp = engine.CreateObject("Lamp" + i, new ModelRenderer { Shape = "lamp", Color = Rgba.White });
            lamp.Transform.Position = map.CellCentre(22 + i * 2, 19) + new Vector3(0, TileMap.QuayHeight, 3.5f);
        }
        for (int i = 0; i < 6; i++)
        {
            var buoy = engine.CreateObject("Buoy" + i, new ModelRenderer { Shape = "buoy", Color = new Rgba(0.95f, 0.35f, 0.1f) }, new Sway());
            // Sway uses x as a phase, so buoys spaced 14 apart bob out of step.
            buoy.Transform.Position = harbour + new Vector3(-30 + i * 14f, 0, 30 + (i % 2) * 8f);
        }
        var drop = engine.CreateObject("dropPoint_3", new ModelRenderer { Shape = "marker", Color = new Rgba(0.2f, 0.9f, 0.3f) });
        drop.Transform.Position = harbour + new Vector3(25, 0, 40);
        var ring = engine.CreateObject("passangerPick", new ModelRenderer { Shape = "ring", Color = new Rgba(0.2f, 0.8f, 1f) });
        ring.Transform.Position = harbour + new Vector3(-20, 0.1f, 45);
        for (int i = 0; i < 4; i++)
            engine.CreateObject("Seat" + i, new ModelRenderer { Shape = "seat", Color = new Rgba(0.2f, 0.35f, 0.7f) }).Transform.Position = quay + new Vector3(-6 + i * 1.2f, 0, 4);
        engine.CreateObject("Gangway", new ModelRenderer { Shape = "gangway", Color = new Rgba(0.55f, 0.5f, 0.45f) }).Transform.Position = quay + new Vector3(12, 0, -3);

        // The negative distance of "close" puts the camera ahead of the ship instead of behind it.
        // "quay" looks up Walker1, so the walkers must exist by now; an unknown view falls back to
        // the default chase.
        var chase = view switch
        {
            "close" => new Chase { Target = ship.Transform, Distance = -9f, Height = 4.5f, Side = 7f },
            "quay" => new Chase { Target = engine.Objects.Find("Walker1")!.Transform, Distance = 7f, Height = 2.5f, Side = 3f },
            _ => new Chase { Target = ship.Transform },
        };
        engine.CreateObject("Camera", new Camera { FieldOfView = 55f, Priority = 1 }, chase);
        // The render target's name has to match the "rt:minimap" sprite in BuildHud, which shows
        // this camera's picture.
        var mini = engine.CreateObject("MapCamera", new Camera { Projection = Projection.Orthographic, OrthographicSize = 320f, RenderTarget = "minimap" }, new Chase { Target = ship.Transform, TopDown = true });
        _ = mini;
        BuildHud(engine);
    }

    /// <summary>
    /// Rectangles are written for a 1280×720 layout with the origin at the top left; Ui turns them
    /// into anchors.
    /// </summary>
    static void BuildHud(Engine engine)
    {
        var hud = engine.CreateObject("HUD", new Canvas());
        Ui(hud, "TopBar", new ScreenRect(20, 20, 420, 64), new Image { Color = new Rgba(0.05f, 0.1f, 0.16f, 0.72f) });
        Ui(hud, "LevelText", new ScreenRect(36, 26, 260, 30), new Text { Value = "Level 4 — Harbour run", FontSize = 24, Color = Rgba.White, Alignment = TextAlignment.Left });
        Ui(hud, "TimeText", new ScreenRect(36, 52, 260, 26), new Text { Value = "Time left 01:42", FontSize = 18, Color = new Rgba(1f, 0.85f, 0.4f), Alignment = TextAlignment.Left });
        Ui(hud, "Pause", new ScreenRect(1180, 20, 80, 64), new Image { Color = new Rgba(0.95f, 0.95f, 0.95f, 0.9f), Sprite = new Sprite("pauseIcon") }, new Button());
        // Four units larger than the minimap on each side, which leaves a rim around it.
        Ui(hud, "MapFrame", new ScreenRect(1012, 444, 256, 256), new Image { Color = new Rgba(1, 1, 1, 0.9f) });
        Ui(hud, "Minimap", new ScreenRect(1016, 448, 248, 248), new Image { Color = Rgba.White, Sprite = new Sprite("rt:minimap") });
        Ui(hud, "Speed", new ScreenRect(20, 640, 300, 60), new Image { Color = new Rgba(0.05f, 0.1f, 0.16f, 0.72f) });
        Ui(hud, "SpeedText", new ScreenRect(20, 640, 300, 34), new Text { Value = "24 km/h", FontSize = 28, Color = Rgba.White });
        Ui(hud, "Throttle", new ScreenRect(40, 676, 260, 16), new Slider { Value = 0.6f });
        Ui(hud, "Hint", new ScreenRect(440, 650, 400, 50), new Image { Color = new Rgba(0.1f, 0.45f, 0.8f, 0.85f) }, new Button());
        Ui(hud, "Note", new ScreenRect(470, 20, 340, 90), new Image { Color = new Rgba(1f, 1f, 1f, 0.8f) });
        Ui(hud, "NoteText", new ScreenRect(480, 24, 320, 82), new Text { Value = "Drive into the blue ring and stop: the passengers walk aboard and sit down.", FontSize = 16, Color = new Rgba(0.1f, 0.12f, 0.16f), Wrap = true, Alignment = TextAlignment.Left, VerticalAlignment = TextVerticalAlignment.Top });
        Ui(hud, "HintText", new ScreenRect(440, 650, 400, 50), new Text { Value = "Pick up the passengers at the blue ring", FontSize = 18, Color = Rgba.White });
    }

    static AnimationController Anim(string state)
    {
        var a = new AnimationController();
        a.SetBool(state, true);
        return a;
    }

    /// <summary>
    /// The parent must already belong to an engine, because the child is created through it. The
    /// position is set after parenting and counts from the parent.
    /// </summary>
    static GameObject Child(GameObject parent, string name, Vector3 local, params Component[] comps)
    {
        var go = parent.Engine!.CreateObject(name, comps);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        return go;
    }

    /// <summary>
    /// Elements that start right of the middle (640) hang from the top right corner, the others
    /// from the top left, so they keep their distance to that side when the width changes. Pause at
    /// x 1180, width 80, gets -(1280 - 1180 - 80) = -20. Y is negated because the rectangles count
    /// downwards.
    /// </summary>
    static void Ui(GameObject parent, string name, ScreenRect rect, params Component[] comps)
    {
        bool right = rect.X > 640;
        var rt = new RectTransform
        {
            AnchorMin = new Vector2(right ? 1 : 0, 1), AnchorMax = new Vector2(right ? 1 : 0, 1), Pivot = new Vector2(right ? 1 : 0, 1),
            AnchoredPosition = new Vector2(right ? -(1280 - rect.X - rect.Width) : rect.X, -rect.Y),
            SizeDelta = new Vector2(rect.Width, rect.Height),
        };
        var all = new List<Component> { rt };
        all.AddRange(comps);
        var go = parent.Engine!.CreateObject(name, all.ToArray());
        go.Transform.SetParent(parent.Transform, false);
    }

    /// <summary>A harbour city: open sea south, a walled harbour basin, a canal with a bridge, blocks and parks.</summary>
    public static string MapText(int w, int d)
    {
        // Row z = 0 comes first, and each row ends in a newline.
        var sb = new StringBuilder();
        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++) sb.Append(Cell(x, z, w, d));
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// The first matching test wins, so the order matters: sea, basin, canal and paving must come
    /// before the street grid, which would otherwise run through them.
    /// </summary>
    static char Cell(int x, int z, int w, int d)
    {
        if (z < 8) return '~';
        bool basin = x > 18 && x < 44 && z < 19;
        // In rows 8 and 9 the wall covers x 19 to 23 and 39 to 43, leaving the harbour mouth open
        // between them.
        if (basin) return z < 10 && (x < 24 || x > 38) ? '#' : '.';
        if (z < 10) return '~';
        if (x >= 30 && x <= 32) return z == 34 || z == 44 ? '=' : '.'; // canal with two bridges
        if (z == 19 || z == 20 || x == 17 || x == 18 || x == 44 || x == 45) return '#';
        // Streets run along each sixth column and row, leaving blocks of up to 5 by 5 cells.
        int bx = x % 6, bz = z % 6;
        if (bx == 0 || bz == 0) return '#';
        // Integer division gives the cells of a block the same hash, so a block is park or
        // buildings as a whole. The multiplication below relies on uint overflow wrapping round.
        uint h = (uint)(x / 6 * 7919 + z / 6 * 104729);
        h ^= h >> 7; h *= 2654435761;
        // The top four bits give 0 to 15; of these 0, 5, 10 and 15 make a park, 4 values in 16.
        if ((h >> 28) % 5 == 0) return 'P';
        int storeys = 2 + (int)((h >> 20) % 7);
        // Storeys start at 2 to 8. The cap keeps the raised ones to a single digit, since 8 + 2 =
        // 10 would give a character past '9'.
        if (z > 40) storeys = Math.Min(9, storeys + 2);
        return (char)('0' + storeys);
    }
}
