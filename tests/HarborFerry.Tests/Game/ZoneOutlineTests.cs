using System.Numerics;
using HarborFerry.Game;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Physics;
using HarborFerry.Platform.Rendering;
using HarborFerry.Platform.Scenes;
using HarborFerry.State;

namespace HarborFerry.Tests.Game;

/// <summary>
/// What you see is what counts: on every level, the shipped ferry's hull lying wholly outside the drawn outline
/// of a pick-up or drop-off zone is never counted by the zone, and a hull that reaches over the outline is.
/// </summary>
public class ZoneOutlineTests : IDisposable
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    readonly Engine engine = new(new EngineServices { Scenes = new SceneFileSource(AppContext.BaseDirectory) });

    public ZoneOutlineTests() => GameStatics.Reset();

    public void Dispose()
    {
        engine.Dispose();
        GameStatics.Reset();
    }

    readonly record struct Rect(Vector2 Centre, Vector2 Axis, Vector2 Half); // Axis: the rectangle's local +x on the water

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    static Rect Outline(Transform ring)
    {
        var r = ring.GameObject.GetComponent<ModelRenderer>()!;
        Assert.Equal("berth", r.Shape);
        var size = r.Size * ring.LossyScale;
        return new Rect(Flat(ring.Position), Vector2.Normalize(Flat(ring.Right)), new Vector2(size.X, size.Z) * 0.5f);
    }

    static Vector2 Perp(Vector2 a) => new(-a.Y, a.X);

    // Half the extent of a rectangle along a unit direction.
    static float Reach(Rect r, Vector2 n) =>
        MathF.Abs(Vector2.Dot(r.Axis, n)) * r.Half.X + MathF.Abs(Vector2.Dot(Perp(r.Axis), n)) * r.Half.Y;

    int Misses(Transform ring, Collider zone, GameObject ship, Rigidbody body, Rect hull, float gap)
    {
        var outline = Outline(ring);
        int wrong = 0;
        var sides = new[] { outline.Axis, -outline.Axis, Perp(outline.Axis), -Perp(outline.Axis) };
        foreach (var n in sides)
            foreach (float along in new[] { -1f, 0f, 1f })
                foreach (float yaw in new[] { 0f, 40f, 90f, 135f })
                {
                    // Reaching over a corner may miss the zone at a slant; over a side's middle it must not.
                    if (gap < 0 && along != 0) continue;
                    var q = ship.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
                    var fwd = Vector3.Transform(Vector3.UnitX, q);
                    var h = hull with { Axis = Vector2.Normalize(Flat(fwd)) };
                    var t = Perp(n);
                    var c = outline.Centre + n * (Reach(outline, n) + Reach(h, n) + gap) + t * (along * Reach(outline, t));
                    // The hull box sits off the body's origin; place the box's centre on c.
                    var offset = Flat(Vector3.Transform(HullCentre, q));
                    ship.Transform.Position = new Vector3(c.X - offset.X, 0, c.Y - offset.Y);
                    engine.Tick(Engine.FixedDelta);
                    bool counted = engine.Physics.IsInside(zone, body);
                    if (counted != (gap < 0)) wrong++;
                }
        return wrong;
    }

    static Vector3 HullCentre;

    [Fact]
    public void AHullWhollyOutsideTheDrawnOutlineIsNeverCounted()
    {
        engine.Settings.SetInt(Keys.Level, 0);
        Assert.True(engine.Scenes.LoadNow(SceneNames.CityMode));
        engine.Tick(1 / 60.0);
        var ship = engine.Objects.Find(ObjectNames.Ship)!;
        ship.GetComponent<gamePlay>()!.Enabled = false; // count nothing, park nowhere
        var body = ship.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        var box = ship.GetComponent<BoxCollider>()!;
        var size = box.Size * ship.Transform.LossyScale;
        HullCentre = box.Center * ship.Transform.LossyScale;
        var hull = new Rect(default, Vector2.UnitX, new Vector2(size.X, size.Z) * 0.5f);

        var failures = new List<string>();
        GameObject? previous = null;
        for (int row = 0; row < 20; row++)
        {
            var route = LevelTable.Rows[row];
            var root = engine.Objects.All.First(o => o.Name == route.Level && o.Transform.Parent == null);
            previous?.SetActive(false);
            root.SetActive(true);
            previous = root;
            var drop = root.Transform.Find(route.DropPoint)!;
            drop.GameObject.SetActive(true);
            var pick = root.Transform.Find("pickUp")!;
            var zones = new[]
            {
                ("pick-up", pick.Find("pickRing")!, pick.GameObject.GetComponent<Collider>()!),
                ("drop-off", drop.Find("dropRing")!, drop.Find("dropVolume")!.GameObject.GetComponent<Collider>()!),
            };
            foreach (var (what, ring, zone) in zones)
            {
                int outside = Misses(ring, zone, ship, body, hull, gap: 0.05f);
                int over = Misses(ring, zone, ship, body, hull, gap: -0.3f);
                if (outside > 0) failures.Add($"level {row + 1} {what}: counted {outside} hulls lying outside the outline");
                if (over > 0) failures.Add($"level {row + 1} {what}: missed {over} hulls reaching over the outline");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
