using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Input;
using HarborFerry.Platform.Vehicles;
using Xunit.Abstractions;

namespace HarborFerry.Tests.Vehicles;

/// <summary>
/// The shipped ferry's handling measured on flat water: the figures that decide whether momentum matters,
/// printed as a table and held to their ranges.
/// </summary>
public class HandlingFiguresTests
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    readonly ITestOutputHelper output;
    const float Knot = 1.852f;

    public HandlingFiguresTests(ITestOutputHelper output)
    {
        this.output = output;
        GameStatics.Reset();
    }

    static BoatFixture AtTopSpeed()
    {
        var f = new BoatFixture(hull: BoatFixture.Shipped);
        f.Hold(Key.W, true);
        f.Run(30);
        return f;
    }

    static float Heading(BoatFixture f)
    {
        var fwd = f.Ship.Transform.Forward;
        return MathF.Atan2(fwd.X, fwd.Z);
    }

    // Drives a full circle with the rudder hard over (after a quarter turn to settle) and returns its diameter.
    static float CircleDiameter(BoatFixture f, Func<BoatFixture, bool> throttle)
    {
        f.Hold(Key.D, true);
        float last = Heading(f), turned = 0;
        var points = new List<Vector2>();
        for (int frame = 0; frame < 60 * 120 && turned < MathF.Tau * 1.25f; frame++)
        {
            f.Hold(Key.W, throttle(f));
            f.Engine.Tick(1 / 60.0);
            float h = Heading(f);
            float d = h - last;
            if (d > MathF.PI) d -= MathF.Tau;
            if (d < -MathF.PI) d += MathF.Tau;
            turned += MathF.Abs(d);
            last = h;
            var p = f.Ship.Transform.Position;
            if (turned > MathF.PI / 2) points.Add(new Vector2(p.X, p.Z));
        }
        Assert.True(turned >= MathF.Tau * 1.25f, "never came round");
        float best = 0;
        for (int i = 0; i < points.Count; i += 3)
            for (int j = i + 1; j < points.Count; j += 3)
                best = MathF.Max(best, Vector2.Distance(points[i], points[j]));
        return best;
    }

    [Fact]
    public void MomentumFiguresOfTheShippedFerry()
    {
        float hull = BoatFixture.Shipped.Size.Z;
        float top = 0;
        // From top speed, with one key held instead of the throttle, until the boat is down to `done`.
        (float Seconds, float Metres) From(Key? held, Func<BoatController, bool> done)
        {
            using var f = AtTopSpeed();
            top = f.Controller.Speed;
            f.Hold(Key.W, false);
            if (held is { } k) f.Hold(k, true);
            var from = f.Ship.Transform.Position;
            int frames = 0;
            while (!done(f.Controller) && frames < 60 * 40) { f.Engine.Tick(1 / 60.0); frames++; }
            return (frames / 60f, Vector3.Distance(from, f.Ship.Transform.Position));
        }
        var (brakeS, brakeM) = From(Key.S, c => c.ForwardSpeed <= 0.05f);
        var (coastS, coastM) = From(null, c => c.Speed <= 2f);
        float fullCircle, slowCircle;
        using (var f = AtTopSpeed()) fullCircle = CircleDiameter(f, _ => true);
        using (var f = new BoatFixture(hull: BoatFixture.Shipped))
            slowCircle = CircleDiameter(f, b => b.Controller.Speed < 8f); // dead slow: throttle kept near 8 km/h

        output.WriteLine("figure                       value");
        output.WriteLine($"top speed                    {top:F1} km/h = {top / Knot:F1} kn");
        output.WriteLine($"reverse-thrust stop          {brakeS:F2} s, {brakeM:F1} m");
        output.WriteLine($"coast to 2 km/h              {coastS:F2} s, {coastM:F1} m");
        output.WriteLine($"turning circle, full speed   {fullCircle:F1} m = {fullCircle / hull:F2} hull lengths");
        output.WriteLine($"turning circle, dead slow    {slowCircle:F1} m = {slowCircle / hull:F2} hull lengths");

        Assert.InRange(top / Knot, 20f, 24f);
        Assert.InRange(brakeS, 2.5f, 4.5f);
        Assert.InRange(coastS, 9f, 15f);
        Assert.InRange(fullCircle / hull, 2.5f, 4f);
        Assert.True(slowCircle < fullCircle * 0.8f, $"slow circle {slowCircle:F1} m does not tighten on {fullCircle:F1} m");
    }

    [Theory]
    // angle between the course and the quay face, throttle held after the hit, rudder held toward the quay
    [InlineData(90f, false, false)]
    [InlineData(90f, true, false)]
    [InlineData(45f, true, false)]
    [InlineData(25f, true, false)]
    [InlineData(10f, true, true)]
    public void HittingAQuay(float angleToQuay, bool keepThrottle, bool lean)
    {
        // Course at angleToQuay to the face: yaw 0 is straight at it (+Z).
        using var f = BoatFixture.HeadingForAQuay(angleToQuay, out var dir);
        BoatContact? first = null;
        int contacts = 0;
        f.Controller.Contact += c => { contacts++; first ??= c; };
        float before = 0;
        while (first == null && f.Engine.FrameCount < 60 * 20) { before = f.Controller.Speed; f.Engine.Tick(1 / 60.0); }
        Assert.NotNull(first);
        Assert.True(first.Value.IsNew);
        f.Hold(Key.W, keepThrottle);
        f.Hold(Key.D, lean); // rudder toward the quay: leaning on it
        float halfSecond = 0, minAlongCourse = float.MaxValue, maxZ = float.MinValue, maxTilt = 0, maxY = float.MinValue;
        for (int i = 0; i < 60 * 3; i++)
        {
            f.Engine.Tick(1 / 60.0);
            minAlongCourse = MathF.Min(minAlongCourse, Vector3.Dot(f.Body.Velocity, dir));
            maxZ = MathF.Max(maxZ, f.Ship.Transform.Position.Z);
            maxY = MathF.Max(maxY, f.Ship.Transform.Position.Y);
            maxTilt = MathF.Max(maxTilt, f.TiltDegrees);
            if (i == 30) halfSecond = f.Controller.Speed;
        }
        float after = f.Controller.Speed;
        output.WriteLine($"{angleToQuay}° to the quay at {before:F1} km/h: 0.5 s later {halfSecond:F1} km/h, 3 s later {after:F1} km/h, least speed along the course {minAlongCourse * 3.6f:F1} km/h, {contacts} contact steps, tilt max {maxTilt:F1}°");

        // Never through, over or onto its side.
        Assert.True(maxZ < 40f, $"hull centre reached z {maxZ:F1}");
        Assert.InRange(maxY, -1f, 1f);
        Assert.True(maxTilt < 30f, $"tilted {maxTilt:F1}°");
        if (angleToQuay == 90f)
        {
            // Head-on: it bounces back off the fenders.
            Assert.True(minAlongCourse < -0.2f * before / 3.6f, $"no rebound: least {minAlongCourse * 3.6f:F1} km/h");
        }
        else if (!lean)
        {
            // Glancing: it keeps about the share of its speed that ran along the face.
            float share = MathF.Cos(angleToQuay * MathF.PI / 180f);
            Assert.InRange(halfSecond / before, share - 0.2f, share + 0.1f);
        }
        else
        {
            // Scraping along the face with the throttle open costs speed.
            Assert.True(contacts >= 10, "it should stay against the quay");
            Assert.True(after < 0.75f * before, $"kept {after:F1} km/h scraping along the quay");
        }
    }
}
