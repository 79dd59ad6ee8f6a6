using System.Numerics;
using HarborFerry.Game;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Input;
using HarborFerry.Platform.Physics;
using HarborFerry.Platform.Scenes;
using HarborFerry.Platform.Vehicles;
using HarborFerry.State;
using HarborFerry.Tests.Vehicles;

namespace HarborFerry.Tests.Game;

/// <summary>Other boats on the water: where they run, that the ferry bumps off them, and that they never block the way.</summary>
public class TrafficTests : IDisposable
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    public TrafficTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        // Projects p onto the line through a and b and clamps the result to the segment. With a
        // (0, 0), b (10, 0) and p (13, 4), t is 1.3, clamped to 1, and the distance is 5. If a and
        // b coincide, t is 0, which avoids a division by zero and gives the distance to a.
        var ab = b - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    [Fact]
    public void FromLevelSixOnBoatsRunOnLanesThatKeepOffThatLevelsBerths()
    {
        for (int row = 0; row < 20; row++)
        {
            // Each row gets a new engine, because the stored level has to be in place before the
            // scene loads.
            using var engine = new Engine(new EngineServices { Scenes = new SceneFileSource(AppContext.BaseDirectory) });
            engine.Settings.SetInt(Keys.Level, row);
            Assert.True(engine.Scenes.LoadNow(SceneNames.CityMode));
            engine.Tick(1 / 60.0);
            var boats = engine.Objects.All.Select(o => o.GetComponent<TrafficBoat>()).OfType<TrafficBoat>().ToList();
            var running = boats.Where(b => b.GameObject.ActiveInHierarchy).ToList();
            // Row 4 is level 5, the last one without running boats; from row 5 on at least two
            // must run.
            if (row < 5) { Assert.Empty(running); continue; }
            Assert.True(running.Count >= 2, $"level {row + 1}: {running.Count} boats running");
            var root = engine.Objects.Find(LevelTable.Rows[row].Level)!;
            var berths = new[] { root.Transform.Find("pickUp")!, root.Transform.Find(LevelTable.Rows[row].DropPoint)! };
            foreach (var boat in running)
            {
                var body = boat.GetComponent<Rigidbody>()!;
                Assert.True(body.IsKinematic);
                Assert.Equal(PhysicsLayer.Boat, body.Layer); // the ferry's hull collides with it
                float halfLength = boat.GetComponent<BoxCollider>()!.Size.Z * 0.5f;
                // The lane is an open chain of points. Pairing the array with itself shifted by
                // one gives its segments, so the way from the last point back to the first is not
                // measured.
                var lane = boat.Lane.Select(t => Flat(t.Position)).ToArray();
                foreach (var berth in berths)
                {
                    // the berth's far corner (8.8 m out) plus the boat's own half length, never touched by its lane
                    float closest = lane.Zip(lane.Skip(1), (a, b) => DistanceToSegment(Flat(berth.Position), a, b)).Min();
                    // A hull 19 m long has a half length of 9.5, so its lane would have to stay
                    // more than 18.3 m from the berth's centre.
                    Assert.True(closest > 8.8f + halfLength, $"level {row + 1}: {boat.GameObject.Name}'s lane passes {closest:F1} m from {berth.GameObject.Name}");
                }
            }
        }
    }

    // A traffic boat crossing in front of the ferry on flat water.
    static (BoatFixture, TrafficBoat) Crossing(float laneZ)
    {
        var f = new BoatFixture(hull: BoatFixture.Shipped);
        var a = new GameObject("a"); a.Transform.Position = new Vector3(-60, 0, laneZ);
        var b = new GameObject("b"); b.Transform.Position = new Vector3(60, 0, laneZ);
        f.Engine.Spawn(a);
        f.Engine.Spawn(b);
        // The stored level counts from 0 and Levels from 1, so 7 matches the 8 below. It is set
        // before the traffic boat spawns, so the boat finds it on waking.
        f.Engine.Settings.SetInt(Keys.Level, 7);
        var traffic = new TrafficBoat { Lane = [a.Transform, b.Transform], Speed = 4f, Levels = [8], YieldDistance = 20f, YieldWidth = 6f };
        f.Engine.Spawn(new GameObject("ferry", new Rigidbody { Mass = 30000, Layer = PhysicsLayer.Boat, UseGravity = false },
            new BoxCollider { Size = new Vector3(6, 1.6f, 19) }, traffic));
        return (f, traffic);
    }

    [Fact]
    public void TheFerryBumpsOffATrafficBoatAndNeverPassesThroughIt()
    {
        var (f, traffic) = Crossing(laneZ: 30f);
        using (f)
        {
            int hits = 0;
            // Counts only the start of a touch; hulls that stay pressed together do not add a hit
            // each frame.
            f.Controller.Contact += c => { if (c.IsNew) hits++; };
            // Give the traffic boat time to get in front, then drive straight into its side at full speed.
            f.Run(14);
            // At speed 4 the traffic boat has covered up to 56 m of its lane in those 14 s, from x
            // -60 to about x -4, so its side lies ahead when the ferry sets off.
            f.Hold(Key.W, true);
            float farthest = float.MinValue;
            for (int i = 0; i < 60 * 8; i++)
            {
                f.Engine.Tick(1 / 60.0);
                // The ferry's z counts only while the two centres are within 6 m in x. Once it has
                // slid clear of the other hull's end, it may go further without having passed
                // through.
                if (MathF.Abs(traffic.Transform.Position.X - f.Ship.Transform.Position.X) < 6f)
                    farthest = MathF.Max(farthest, f.Ship.Transform.Position.Z);
            }
            Assert.True(hits > 0, "the hulls never touched");
            // Lane at z 30, traffic half-beam 3, ferry half-length 6: never beyond the traffic boat's far side.
            Assert.True(farthest < 30f + 3f, $"went through: ferry centre reached z {farthest:F1} beside the traffic boat");
            Assert.True(f.TiltDegrees < 30f);
        }
    }

    [Fact]
    public void ABoatHeldUpByTheFerryBacksOffWithinSeconds()
    {
        var (f, traffic) = Crossing(laneZ: 0f);
        using (f)
        {
            // The ferry sits still across the lane, 40 m ahead of where the traffic boat starts.
            f.Ship.Transform.Position = new Vector3(-20, 0.15f, 0);
            f.Run(0.1f);
            float closest = float.MaxValue, lastGap = 0;
            bool backedOff = false;
            for (int i = 0; i < 60 * 20; i++)
            {
                f.Engine.Tick(1 / 60.0);
                float gap = Vector3.Distance(traffic.Transform.Position, f.Ship.Transform.Position);
                closest = MathF.Min(closest, gap);
                // Backing off means that the gap has grown 5 m beyond the smallest one seen: after
                // a closest gap of 14 m, it has to exceed 19 m. The margin keeps small drifts
                // while waiting from counting.
                if (gap > closest + 5f) { backedOff = true; lastGap = gap; break; }
            }
            Assert.True(closest > 10f, $"it came within {closest:F1} m instead of waiting");
            Assert.True(backedOff, "it never cleared the way");
            // The clock also includes the 0.1 s run before the loop, so the boat has to clear the
            // way slightly before the loop's own 20 s are up.
            Assert.True(f.Engine.Clock.Time < 20, $"took until {f.Engine.Clock.Time:F1} s (gap {lastGap:F1} m)");
        }
    }
}
