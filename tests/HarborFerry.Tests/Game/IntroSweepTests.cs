using System.Numerics;
using HarborFerry.Platform.Cameras;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Input;
using HarborFerry.Platform.Scenes;
using HarborFerry.State;

namespace HarborFerry.Tests.Game;

/// <summary>The shipped level's intro sweep never holds the view while the player drives.</summary>
public class IntroSweepTests : IDisposable
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    readonly Engine engine = new(new EngineServices { Scenes = new SceneFileSource(AppContext.BaseDirectory) });

    public IntroSweepTests() => GameStatics.Reset();

    public void Dispose()
    {
        engine.Input.Script.ReleaseAll();
        engine.Dispose();
        GameStatics.Reset();
    }

    [Theory]
    // game second of the first throttle (none: never), and whether any of the sweep is seen
    [InlineData(null, true)]  // a player who waits sees the whole sweep
    [InlineData(1.0, false)]  // driving off before it starts: it never shows
    [InlineData(6.5, true)]   // throttle during the sweep: it ends behind the boat soon after
    public void TheSweepYieldsToTheFirstThrottle(double? throttleAt, bool sweepSeen)
    {
        engine.Settings.SetInt(Keys.Level, 1);
        Assert.True(engine.Scenes.LoadNow(SceneNames.CityMode));
        var ship = engine.Objects.Find(ObjectNames.Ship)!;
        var sweep = engine.Objects.FindAny<CameraPathInterpolator>()!;
        double? sweepFrom = null, sweepTo = null;
        for (int frame = 0; frame < 60 * 16; frame++)
        {
            double t = engine.Clock.Time;
            if (throttleAt is { } at && t >= at) engine.Input.Script.SetHeld(Key.W, true);
            engine.Tick(1 / 60.0);
            if (sweep.IsMoving) { sweepFrom ??= t; sweepTo = engine.Clock.Time; }
        }
        Assert.Equal(sweepSeen, sweepFrom != null);
        if (throttleAt is { } first && sweepTo is { } end)
            Assert.True(end <= first + 2.0, $"the sweep held the view until {end:F2} s, throttle at {first:F2} s");
        if (throttleAt == null) Assert.True(sweepTo - sweepFrom > 3.5, "the waiting player should see the whole sweep");
        // Whatever happened, the view ends behind the boat.
        var cam = Camera.Main(engine)!;
        var back = cam.Transform.Position - ship.Transform.Position;
        Assert.True(Vector3.Dot(back, ship.Transform.Forward) < 0, "the view should end behind the boat");
    }
}
