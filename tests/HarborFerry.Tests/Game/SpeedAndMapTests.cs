/*
 * Loads the shipped city scene into a real engine and checks the HUD through object paths, as a
 * player would see it. Load stores a level, loads the scene and runs one frame; Seconds then
 * advances the game in fixed steps of a sixtieth of a second, while keys come from the engine's
 * scripted input. One test looks at the map right after that first frame, the other drives off and
 * changes camera view to compare the speed readout with the dashboard.
 */
using HarborFerry.Game;
using HarborFerry.Platform.Cameras;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Input;
using HarborFerry.Platform.Rendering;
using HarborFerry.Platform.Scenes;
using HarborFerry.Platform.UI;
using HarborFerry.State;

namespace HarborFerry.Tests.Game;

/// <summary>The shipped HUD: the map from the start with the pick-up on it, the speed readout, the helm's dashboard.</summary>
public class SpeedAndMapTests : IDisposable
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    readonly Engine engine = new(new EngineServices { Scenes = new SceneFileSource(AppContext.BaseDirectory) });

    public SpeedAndMapTests() => GameStatics.Reset();

    public void Dispose()
    {
        // The speed test leaves W held, so the scripted keys are let go while the engine still
        // exists.
        engine.Input.Script.ReleaseAll();
        engine.Dispose();
        GameStatics.Reset();
    }

    void Load()
    {
        // The stored level counts from zero, so 4 is level five. It is written before the load so
        // that the scene's start-up code finds it.
        engine.Settings.SetInt(Keys.Level, 4);
        Assert.True(engine.Scenes.LoadNow(SceneNames.CityMode));
        engine.Tick(1 / 60.0);
    }

    void Seconds(double s)
    {
        // The product is cut to whole frames: 6 gives 360 ticks, 0.1 gives 6, and anything under a
        // sixtieth gives none.
        for (int k = 0; k < (int)(s * 60); k++) engine.Tick(1 / 60.0);
    }

    [Fact]
    public void TheMapRunsFromTheStartWithThePickUpOnIt()
    {
        Load();
        Assert.True(engine.Objects.FindByPath("/HUD/controll/minimapFrame")!.ActiveInHierarchy);
        Assert.NotNull(Camera.Find(engine, "minimap"));
        var pickBerth = engine.Objects.FindWithTag(Tags.PickUp)!.Transform.Find("pickRing")!.GameObject;
        Assert.True(pickBerth.ActiveInHierarchy);
        Assert.Equal("berth", pickBerth.GetComponent<ModelRenderer>()!.Shape);
    }

    [Fact]
    public void SpeedReadsInKnotsAndTheDashboardShowsOnlyAtTheHelm()
    {
        Load();
        var readout = engine.Objects.FindByPath("/HUD/controll/speedBack/speed")!.GetComponent<Text>()!;
        var dashboard = engine.Objects.FindByPath("/HUD/controll/hudCanvas/dashboard")!;
        var driver = engine.Objects.FindByPath("/Ship/Driver")!.GetComponent<ModelRenderer>()!;
        Assert.Equal("0 kn", readout.Value);
        Assert.False(dashboard.ActiveSelf);

        engine.Input.Script.SetHeld(Key.W, true);
        Seconds(6);
        var boat = engine.Objects.Find(ObjectNames.Ship)!.GetComponent<Platform.Vehicles.BoatController>()!;
        // One knot is 1.852 km/h, so a boat speed of 18.52 has to read as 10. The expected text is
        // worked out from the live speed, which keeps the test independent of how fast the boat
        // accelerates.
        Assert.Equal(SpeedReadout.Label((int)MathF.Round(boat.Speed / 1.852f)), readout.Value);
        Assert.NotEqual("0 kn", readout.Value);

        var views = engine.Objects.Find("MainCamera")!.GetComponent<FollowCamera>()!;
        // The starting view is not assumed: C is tapped until the helm view comes up, with six
        // frames after each tap for the input to take effect.
        while (views.View != FollowView.Helm) { engine.Input.Script.Tap(Key.C); Seconds(0.1); }
        Seconds(0.1);
        Assert.True(dashboard.ActiveInHierarchy);
        Assert.False(driver.Enabled); // the camera is the driver's eye
        var dashSpeed = dashboard.Transform.Find("speed")!.GameObject.GetComponent<Text>()!;
        Assert.Equal(readout.Value, dashSpeed.Value);

        engine.Input.Script.Tap(Key.C);
        Seconds(0.1);
        Assert.False(dashboard.ActiveSelf);
        Assert.True(driver.Enabled);
    }
}
