using HarborFerry.Game;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Hosting;
using HarborFerry.Platform.Scenes;
using HarborFerry.State;

namespace HarborFerry.Tests.Game;

/// <summary>
/// The shipped level played by the autopilot, a second time in the same engine (the first warms it): from a little
/// after the load, through the pick-up's boarding, the seating, the drop-off and the walk off the boat, no frame
/// allocates. What the boarding switches on is made with the level.
/// </summary>
public class BoardingAllocationTests : IDisposable
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    readonly Engine engine = new(new EngineServices { Scenes = new SceneFileSource(AppContext.BaseDirectory) });

    public BoardingAllocationTests() => GameStatics.Reset();

    public void Dispose()
    {
        Autopilot.SetOn(engine, false);
        engine.Dispose();
        GameStatics.Reset();
    }

    const int MaxFrames = 20_000;

    void Load(int level)
    {
        engine.Clock.TimeScale = 1f;
        engine.Settings.SetInt(Keys.Level, level);
        engine.Settings.SetInt(Keys.Mode, 2);
        Assert.True(engine.Scenes.LoadNow(SceneNames.CityMode), string.Join("\n", engine.Log.Recent()));
        Autopilot.SetOn(engine, true);
    }

    void Tick() => engine.Tick(HeadlessHost.FrameSeconds);

    /// <summary>Plays until the passengers have walked off for a second; the bytes of each frame go into <paramref name="bytes"/>.</summary>
    int PlayThroughDropOff(long[] bytes, out int parkedAt, out int seatedAt, out int droppedAt)
    {
        parkedAt = seatedAt = droppedAt = -1;
        var play = engine.Objects.FindFirst<gamePlay>()!;
        int n = 0;
        while (n < MaxFrames && (droppedAt < 0 || n < droppedAt + 60))
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Tick();
            bytes[n] = GC.GetAllocatedBytesForCurrentThread() - before;
            if (parkedAt < 0 && play.parkingWait > 30) parkedAt = n;
            if (seatedAt < 0 && play.passengerSite >= play.totalPassenger) seatedAt = n;
            if (droppedAt < 0 && !play.isDrop) droppedAt = n;
            n++;
        }
        return n;
    }

    [Theory]
    [InlineData(5)]
    [InlineData(11)]
    public void TheBoardingAndTheDropOffAllocateNothing(int level)
    {
        var bytes = new long[MaxFrames];
        Load(level);
        PlayThroughDropOff(bytes, out _, out _, out int warmDrop);
        Assert.True(warmDrop > 0, "the first play never reached the drop-off");

        Load(level);
        for (int i = 0; i < 120; i++) Tick(); // the load's own first frames
        int frames = PlayThroughDropOff(bytes, out int parked, out int seated, out int dropped);
        Assert.True(parked > 0 && seated > parked && dropped > seated, $"parked {parked}, seated {seated}, dropped {dropped}");
        var allocating = Enumerable.Range(0, frames).Where(i => bytes[i] != 0).Select(i => $"frame {i}: {bytes[i]} B").ToList();
        Assert.True(allocating.Count == 0,
            $"parked at frame {parked}, seated at {seated}, dropped off at {dropped}; allocating: {string.Join(", ", allocating)}");
    }
}
