/*
 * Drives a boat with on-screen controls, keys, a scripted pad and a scripted pointer, and checks
 * the steering, rudder and speed that the controller reports. Tests that need a certain steering
 * method set the static switches on BoatController before building their own BoatFixture. Input
 * goes in through Engine.Input.Script or the controller's Press and Set methods, and takes effect
 * only as the engine ticks, so steering checks follow a Run of 60 ticks per simulated second. The
 * later tests switch the controller off or freeze the body to show which effects stop with it and
 * which go on.
 */
using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Input;
using HarborFerry.Platform.Physics;
using HarborFerry.Platform.Vehicles;

namespace HarborFerry.Tests.Vehicles;

public class BoatControlTests : IDisposable
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    /// <summary>
    /// xUnit builds a new instance for each case and disposes it afterwards, so this runs between
    /// cases that set the same static switches.
    /// </summary>
    public void Dispose() => GameStatics.Reset();

    // On-screen: left button held (-1), wheel at +0.5, mouse at the window's right edge (tilt +1).
    [Theory]
    [InlineData(false, false, SteeringMethod.Buttons, -1f)]
    [InlineData(false, true, SteeringMethod.Wheel, 0.5f)]
    [InlineData(true, false, SteeringMethod.Tilt, 1f)]
    [InlineData(true, true, SteeringMethod.Tilt, 1f)]
    public void EachSteeringSwitchCombinationRoutesItsOwnOnScreenControlToTheRudder(bool accel, bool wheel, SteeringMethod method, float expected)
    {
        BoatController.UseAccelerometer = accel;
        BoatController.UseSteeringWheel = wheel;
        using var f = new BoatFixture();
        f.Engine.Input.SetWindowSize(new Vector2(1280, 720));
        // The pointer rests at the centre for one tick before it jumps to the edge, because a
        // pointer that has not moved gives no tilt.
        f.Engine.Input.Script.PointerPosition = new Vector2(640, 360);
        f.Engine.Tick(Engine.FixedDelta);
        f.Engine.Input.Script.PointerPosition = new Vector2(1280, 360);
        // Button, wheel and pointer all act at once with different values (-1, 0.5 and 1), so the
        // resulting number shows which of them reached the rudder.
        f.Controller.PressLeft(true);
        f.Controller.SetWheel(0.5f);
        f.Run(1.5f);
        Assert.Equal(method, BoatController.SteeringMethod);
        Assert.Equal(expected, f.Controller.SteerInput, 2);
        Assert.Equal(expected, f.Controller.Rudder, 1);
    }

    /// <summary>
    /// Three cases cover the three methods; with both switches on the method is Tilt again, as in
    /// the last case here.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void KeysAndThePadSteerInEveryMethod(bool accel, bool wheel)
    {
        BoatController.UseAccelerometer = accel;
        BoatController.UseSteeringWheel = wheel;
        using var f = new BoatFixture();
        f.Engine.Input.Script.PointerPosition = new Vector2(640, 360); // mouse centred: no tilt
        f.Hold(Key.D, true);
        f.Run(0.5f);
        Assert.Equal(1f, f.Controller.SteerInput, 2);
        // D is released before the stick moves, so -0.6 can only come from the pad.
        f.Hold(Key.D, false);
        f.Engine.Input.Script.GamepadConnected = true;
        f.Engine.Input.Script.LeftStick = new Vector2(-0.6f, 0);
        f.Run(0.5f);
        Assert.Equal(-0.6f, f.Controller.SteerInput, 2);
    }

    [Fact]
    public void AnUnmovedPointerDoesNotTiltAndKeysOverrideTilt()
    {
        BoatController.UseAccelerometer = true;
        using var f = new BoatFixture();
        f.Engine.Input.SetWindowSize(new Vector2(1280, 720));
        f.Engine.Input.Script.PointerPosition = Vector2.Zero; // resting in the corner, as headless
        f.Run(1);
        Assert.Equal(0f, f.Controller.SteerInput, 3);
        // x = 40 is 600 of the 640 pixels from centre to edge, about -0.94, which just clears the
        // -0.9 limit below.
        f.Engine.Input.Script.PointerPosition = new Vector2(40, 360); // moved: full left tilt
        f.Run(1);
        Assert.True(f.Controller.SteerInput < -0.9f);
        f.Hold(Key.D, true); // a key (the autopilot's too) wins over the tilt
        f.Run(0.5f);
        Assert.Equal(1f, f.Controller.SteerInput, 2);
    }

    [Fact]
    public void MouseTiltHasADeadZoneAndRecentresOnR()
    {
        BoatController.UseAccelerometer = true;
        using var f = new BoatFixture();
        f.Engine.Input.SetWindowSize(new Vector2(1280, 720));
        f.Engine.Input.Script.PointerPosition = new Vector2(640 + 20, 360); // 3 % off centre: inside the dead zone
        f.Run(1);
        Assert.Equal(0f, f.Controller.SteerInput, 3);
        // 360 of 640 pixels right of centre is about 0.56, so a limit of 0.5 leaves little room
        // for a wider dead zone.
        f.Engine.Input.Script.PointerPosition = new Vector2(1000, 360);
        f.Run(1);
        Assert.True(f.Controller.SteerInput > 0.5f);
        // The pointer stays at x = 1000, so a zero afterwards means the neutral point moved to the
        // pointer.
        f.Engine.Input.Script.Tap(Key.R);
        f.Run(1);
        Assert.Equal(0f, f.Controller.SteerInput, 2);
    }

    [Fact]
    public void OnScreenThrottleAndBrakeDriveTheBoat()
    {
        using var f = new BoatFixture();
        f.Controller.PressThrottle(true);
        f.Run(3);
        Assert.True(f.Controller.Speed > 20f);
        f.Controller.PressThrottle(false);
        f.Controller.PressBrake(true);
        f.Run(4f);
        // Bounded only from above: the brake is still held, and a boat already moving astern
        // passes as well.
        Assert.True(f.Controller.ForwardSpeed < 0.1f, "still going ahead after 4 s of braking");
    }

    [Fact]
    public void ReportedSpeedOverwriteHoldsUntilTheNextPhysicsStepRecomputesIt()
    {
        using var f = new BoatFixture();
        f.Hold(Key.W, true);
        f.Run(3);
        f.Controller.Speed = 0;
        Assert.Equal(0f, f.Controller.Speed);
        f.Engine.Tick(Engine.FixedDelta); // one physics step
        // The overwrite changed the reported figure and not the body's velocity, so one step
        // brings the real speed back.
        Assert.Equal(f.HorizontalSpeedKmh, f.Controller.Speed, 1f);
        Assert.True(f.Controller.Speed > 15f);

        // Switched off, the overwrite stays: nothing recomputes it.
        f.Controller.Enabled = false;
        f.Controller.Speed = 0;
        f.Run(1);
        Assert.Equal(0f, f.Controller.Speed);
    }

    [Fact]
    public void SwitchedOffItNeitherThrustsNorSteersButStillFloats()
    {
        // Starts well above the resting height of about 0.15 m, so ending in the range checked
        // below proves that buoyancy still works without the controller.
        using var f = new BoatFixture(start: new Vector3(0, 1f, 0));
        f.Controller.Enabled = false;
        f.Hold(Key.W, true);
        f.Hold(Key.D, true);
        f.Run(5);
        Assert.True(f.HorizontalSpeedKmh < 0.5f);
        Assert.True(MathF.Abs(f.Body.AngularVelocity.Y) < 1e-3f);
        Assert.InRange(f.Ship.Transform.Position.Y, 0.08f, 0.22f);
    }

    [Fact]
    public void ParkedAndFrozenItStaysExactlyOnItsPose()
    {
        using var f = new BoatFixture(WaveSettings.Default);
        f.Hold(Key.W, true);
        // Gets the boat moving first, so that leftover velocity would show up as drift from the
        // parked pose.
        f.Run(3);
        var park = new Vector3(5, 0.2f, 20);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        f.Ship.Transform.SetPositionAndRotation(park, rot);
        f.Controller.Enabled = false;
        f.Controller.Speed = 0;
        f.Body.IsKinematic = true;
        f.Body.Constraints = RigidbodyConstraints.FreezeAll;
        f.Run(5);
        Assert.True(Vector3.Distance(park, f.Ship.Transform.Position) < 1e-3f);
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(rot, f.Ship.Transform.Rotation)) > 0.9999f);
        Assert.Equal(0f, f.Controller.Speed);
        // Released: it floats and drives again.
        f.Body.IsKinematic = false;
        f.Body.Constraints = RigidbodyConstraints.None;
        f.Controller.Enabled = true;
        // W has been held since the start, so the boat pulls away without a new key press.
        f.Run(3);
        Assert.True(f.Controller.Speed > 15f);
    }
}
