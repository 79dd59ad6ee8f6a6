using HarborFerry.Game;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.UI;
using HarborFerry.Platform.Vehicles;
using HarborFerry.State;

namespace HarborFerry.Tests.Game;

/// <summary>The boat's and the HUD's first-frame steering steps, in either order, end in the same state.</summary>
public class SteeringAtStartTests : IDisposable
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    public SteeringAtStartTests() => GameStatics.Reset();
    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// Names must match exactly: "button" in lower case ends up on tilt with code 1, just as an
    /// empty name does.
    /// </summary>
    [Theory]
    [InlineData("Button", true, false, false, 2)]
    [InlineData("Button", false, false, false, 2)]
    [InlineData("Steering", true, false, true, 0)]
    [InlineData("Steering", false, false, true, 0)]
    [InlineData("Tilt", false, true, false, 1)]
    [InlineData("", true, true, false, 1)]  // nothing chosen: the never-written number selects tilt
    [InlineData("button", false, true, false, 1)]
    public void ChosenMethodIsInForceAfterTheFirstFrame(string control, bool hudFirst, bool accel, bool wheel, int code)
    {
        using var engine = new Engine();
        engine.Settings.SetString(Keys.Control, control);
        var hud = new GameObject("HUD", new playUI { TiltArrowSteer = new Image() });
        var boat = new GameObject(ObjectNames.Ship, new gamePlay());
        // The spawn order is the variable under test; the settings above are written before either
        // object exists.
        engine.Spawn(hudFirst ? hud : boat);
        engine.Spawn(hudFirst ? boat : hud);

        engine.Tick(1 / 60.0);

        Assert.Equal(accel, BoatController.UseAccelerometer);
        Assert.Equal(wheel, BoatController.UseSteeringWheel);
        Assert.Equal(code, playUI.i);
    }
}
