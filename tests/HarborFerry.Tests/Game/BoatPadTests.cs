/*
 * Checks that the on-screen controls shown match the steering method in force, and that they drive
 * the boat. The constructor spawns a ship with a BoatController and a separate HUD whose root
 * carries the BoatPad wired to it. Tests set the process-wide steering switches or a control's
 * IsPressed and Value by hand, then tick the engine so the pad can update visibility and
 * boat.Controls. Nothing changes until that tick, so each assertion follows one.
 */
using HarborFerry.Game;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Physics;
using HarborFerry.Platform.UI;
using HarborFerry.Platform.Vehicles;

namespace HarborFerry.Tests.Game;

public class BoatPadTests : IDisposable
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    readonly Engine engine = new();
    readonly BoatController boat = new();
    readonly BoatPad pad = new();
    readonly Button throttle = new(), brake = new(), left = new(), right = new();
    /// <summary>
    /// The range is symmetric, so the centre a released wheel must return to is 0.
    /// </summary>
    readonly Slider wheel = new() { Min = -1, Max = 1 };
    readonly GameObject tilt = new("tilt");

    public BoatPadTests()
    {
        GameStatics.Reset();
        engine.Spawn(new GameObject("Ship", new Rigidbody { UseGravity = false }, new BoxCollider(), boat));
        // The pad's references are filled in before the HUD is spawned, so it has them from its
        // first update.
        pad.boat = boat;
        (pad.throttle, pad.brake, pad.left, pad.right, pad.wheel, pad.tiltGauge) = (throttle, brake, left, right, wheel, tilt);
        var hud = new GameObject("hudCanvas", pad);
        // Each control gets an object of its own under the HUD, so hiding one leaves the others,
        // and the pad on the root, active.
        foreach (var (name, c) in new (string, Component)[] { ("throttle", throttle), ("brake", brake), ("left", left), ("right", right), ("wheel", wheel) })
            new GameObject(name, c).Transform.SetParent(hud.Transform);
        tilt.Transform.SetParent(hud.Transform);
        engine.Spawn(hud);
    }

    public void Dispose()
    {
        engine.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// With neither switch on, the left and right buttons are the steering method. Throttle is
    /// shown in each row, since it is needed whatever the steering.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, false, false)] // buttons
    [InlineData(false, true, false, true, false)]  // wheel
    [InlineData(true, false, false, false, true)]  // tilt
    public void OnlyTheControlsOfTheMethodInForceShow(bool accel, bool wheelOn, bool buttons, bool wheelShown, bool tiltShown)
    {
        BoatController.UseAccelerometer = accel;
        BoatController.UseSteeringWheel = wheelOn;
        engine.Tick(1 / 60.0);
        Assert.Equal(buttons, left.GameObject.ActiveSelf);
        Assert.Equal(buttons, right.GameObject.ActiveSelf);
        Assert.Equal(wheelShown, wheel.GameObject.ActiveSelf);
        Assert.Equal(tiltShown, tilt.ActiveSelf);
        Assert.True(throttle.GameObject.ActiveSelf);
    }

    [Fact]
    public void HeldButtonsDriveTheBoatAndAReleasedWheelReturnsToCentre()
    {
        // The wheel is chosen and one tick run before anything is pressed, so the wheel is already
        // showing when it is grabbed.
        BoatController.UseSteeringWheel = true;
        engine.Tick(1 / 60.0);
        throttle.IsPressed = true;
        wheel.Value = 0.6f;
        wheel.IsPressed = true;
        engine.Tick(1 / 60.0);
        Assert.True(boat.Controls.Throttle);
        Assert.False(boat.Controls.Brake);
        Assert.Equal(0.6f, boat.Controls.WheelAngle, 3);

        throttle.IsPressed = false;
        wheel.IsPressed = false;
        // Sixty ticks are one second of game time. The comparisons with 0 have no tolerance, so
        // the wheel must land on its centre and not merely approach it.
        for (int k = 0; k < 60; k++) engine.Tick(1 / 60.0);
        Assert.False(boat.Controls.Throttle);
        Assert.Equal(0f, wheel.Value);
        Assert.Equal(0f, boat.Controls.WheelAngle);
    }
}
