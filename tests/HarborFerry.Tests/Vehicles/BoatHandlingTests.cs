using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Input;
using HarborFerry.Platform.Physics;
using HarborFerry.Platform.Vehicles;
using Xunit.Abstractions;

namespace HarborFerry.Tests.Vehicles;

public class BoatHandlingTests
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    readonly ITestOutputHelper output;

    // These drive with keys on the default on-screen buttons; loaded game scenes leave the process-wide switches set.
    public BoatHandlingTests(ITestOutputHelper output)
    {
        this.output = output;
        // Runs before every test, because xUnit builds a new instance for each one.
        GameStatics.Reset();
    }

    [Fact]
    public void FloatsLevelOnCalmWater()
    {
        using var f = new BoatFixture(start: new Vector3(0, 1.5f, 0)); // dropped in from above
        f.Run(10);
        // Box 1.2 m high, hull bottom 0.45 m under water at rest: origin 0.15 m above the surface.
        Assert.InRange(f.Ship.Transform.Position.Y, 0.08f, 0.22f);
        Assert.True(f.TiltDegrees < 1f, $"tilted {f.TiltDegrees}°");
        Assert.True(f.HorizontalSpeedKmh < 0.5f);
    }

    [Fact]
    public void RidesTheDefaultWavesForAMinuteWithoutFlipping()
    {
        using var f = new BoatFixture(WaveSettings.Default);
        // The extremes start at the opposite ends of the float range, so the first sample replaces
        // both.
        float maxTilt = 0, minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            // Over each 20 s the throttle is held for the first 12 and right rudder for seconds 0
            // to 3 and 10 to 13. The hull therefore meets the waves under power, turning, coasting
            // in a turn and drifting.
            f.Hold(Key.W, i % 20 < 12);
            f.Hold(Key.D, i % 10 < 4);
            f.Run(1);
            maxTilt = MathF.Max(maxTilt, f.TiltDegrees);
            minY = MathF.Min(minY, f.Ship.Transform.Position.Y);
            maxY = MathF.Max(maxY, f.Ship.Transform.Position.Y);
        }
        output.WriteLine($"waves: tilt max {maxTilt:F1}°, heave {minY:F2}..{maxY:F2}");
        Assert.True(maxTilt < 25f, $"tilted {maxTilt}°");
        Assert.InRange(minY, -1f, 1f);
        Assert.InRange(maxY, -1f, 1f);
    }

    [Fact]
    public void FullThrottleReachesCruisingThenTopSpeed()
    {
        using var f = new BoatFixture();
        f.Hold(Key.W, true);
        f.Run(4);
        float cruise = f.Controller.Speed;
        // These 16 s follow the first 4, so top speed is read 20 s after the start.
        f.Run(16);
        float top = f.Controller.Speed;
        output.WriteLine($"after 4 s {cruise:F1} km/h, after 20 s {top:F1} km/h");
        Assert.InRange(cruise, 25f, 36f);
        Assert.InRange(top, 37f, 43f);
        // Compares the controller's figure with the body's own velocity, so a wrong report cannot
        // pass as a good speed.
        Assert.Equal(f.HorizontalSpeedKmh, top, 0.5f);
        Assert.True(f.Ship.Transform.Position.Z > 100f, "went forward along +Z");
        Assert.True(MathF.Abs(f.Ship.Transform.Position.X) < 0.5f, "drifted sideways on a straight run");
    }

    [Theory]
    [InlineData(Key.D, -1)] // right: heading swings toward -X (the hull's right hand)
    [InlineData(Key.A, 1)]
    public void TurnsTowardTheRudder(Key key, int expectedSignX)
    {
        using var f = new BoatFixture();
        f.Hold(Key.W, true);
        f.Run(2);
        f.Hold(key, true);
        f.Run(4);
        var fwd = f.Ship.Transform.Forward;
        float heading = MathF.Atan2(fwd.X, fwd.Z) * 180f / MathF.PI;
        output.WriteLine($"{key}: heading {heading:F0}°, speed {f.Controller.Speed:F1} km/h, tilt {f.TiltDegrees:F1}°");
        // Together with the next check this bounds the turn: more than 90°, yet short of 180°,
        // where X would change sign.
        Assert.Equal(expectedSignX, Math.Sign(fwd.X));
        Assert.True(MathF.Abs(heading) > 90f, $"turned only {heading}°");
        // Little drift: the velocity stays close to the heading.
        var v = Vector3.Normalize(f.Body.Velocity with { Y = 0 });
        // Both vectors are flattened to the water plane, so pitch and heave do not count. A dot
        // product of 0.9 allows about 26° between course and heading.
        Assert.True(Vector3.Dot(v, Vector3.Normalize(fwd with { Y = 0 })) > 0.9f);
        Assert.True(f.TiltDegrees < 20f);
    }

    [Fact]
    public void PressedNoseFirstAgainstAQuayItCanStillSwingAwayOnTheRudder()
    {
        using var f = new BoatFixture();
        var quay = new GameObject("quay", new BoxCollider { Size = new Vector3(80, 11.2f, 8) });
        // The box is 11.2 m high and centred at y -4.4, so it reaches from -10 up to 1.2. At 8 m
        // thick and centred at z 64, its near face is at z 60.
        quay.Transform.Position = new Vector3(0, 1.2f - 5.6f, 64);
        f.Engine.Spawn(quay);
        f.Hold(Key.W, true);
        f.Run(8); // pinned against the face at z 60
        f.Hold(Key.D, true);
        f.Run(4);
        var fwd = f.Ship.Transform.Forward;
        float heading = MathF.Atan2(fwd.X, fwd.Z) * 180f / MathF.PI;
        output.WriteLine($"pinned: heading {heading:F1}° after 4 s of rudder");
        // Right rudder gives a negative heading, so the boat must have swung more than 20° to the
        // right while still under full throttle.
        Assert.True(heading < -20f, $"swung only {heading}°");
        Assert.True(f.Ship.Transform.Position.Z < 60f);
    }

    [Fact]
    public void RammingTheQuaysOfABasinAtTopSpeedForAMinuteKeepsTheBoatInTheWaterAndInTheBasin()
    {
        using var f = new BoatFixture(WaveSettings.Default, hull: BoatFixture.Shipped);
        // A closed basin 60 m x 120 m of quay walls 8 m thick, standing 1.2 m out of the water and deep below it.
        void Wall(float x, float z, float sx, float sz)
        {
            var quay = new GameObject("quay", new BoxCollider { Size = new Vector3(sx, 11.2f, sz) });
            quay.Transform.Position = new Vector3(x, 1.2f - 5.6f, z);
            f.Engine.Spawn(quay);
        }
        // Every wall is centred 4 m behind its face, half its thickness. The end walls span x ±38
        // and the side walls z ±68, so they overlap at the corners and leave no gap.
        Wall(0, 64, 76, 8);
        Wall(0, -64, 76, 8);
        Wall(34, 0, 8, 136);
        Wall(-34, 0, 8, 136);
        f.Hold(Key.W, true);
        float maxTilt = 0, maxKmh = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 60 * 60; i++)
        {
            // Straight at a wall for 8 s, back off turning for 2 s, then full ahead in a turn: head-on hits and scrapes.
            int phase = i % 720;
            f.Hold(Key.W, phase < 480 || phase >= 600);
            f.Hold(Key.S, phase >= 480 && phase < 600);
            f.Hold(Key.D, phase >= 480);
            f.Engine.Tick(1 / 60.0);
            var p = f.Ship.Transform.Position;
            // Extremes are taken on every tick, so even a brief jump through or over a wall shows
            // up.
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            maxTilt = MathF.Max(maxTilt, f.TiltDegrees);
            maxKmh = MathF.Max(maxKmh, f.Controller.Speed);
        }
        output.WriteLine($"basin: x {min.X:F1}..{max.X:F1}, y {min.Y:F2}..{max.Y:F2}, z {min.Z:F1}..{max.Z:F1}, tilt max {maxTilt:F1}°, top {maxKmh:F1} km/h");
        // Without this check a boat that barely moved would meet all the limits below.
        Assert.True(maxKmh > 35f, "never got up to speed");
        Assert.True(Collider.Finite(max) && Collider.Finite(min));
        // Hull half-diagonal is about 6.3 m; the walls' faces are at x ±30 and z ±60.
        Assert.InRange(min.X, -30f, 0f);
        // The limits apply to the hull's origin, which starts at x 0, z 0 and must stay short of
        // the wall faces.
        Assert.InRange(max.X, 0f, 30f);
        Assert.InRange(min.Z, -60f, 0f);
        Assert.InRange(max.Z, 0f, 60f);
        Assert.InRange(min.Y, -1f, 1f);
        // A 1.2 m high hull lying on top of a quay would have its origin near y 1.8, so a limit of
        // 1 catches a boat thrown out of the water.
        Assert.InRange(max.Y, -1f, 1f);
        Assert.True(maxTilt < 30f, $"tilted {maxTilt}°");
    }
}
