/*
 * Covers the loading screen: the wave of bouncing dots, the timed move to the next scene, the
 * cycling text, and the clock reset. The dot tests share DotsRig, which builds the scene in code
 * and loads it through the engine. The text and clock tests spawn a single object in a bare engine
 * instead. Time passes only through Tick, in steps of a sixtieth of a second, so the expected
 * times carry a tolerance of a few frames.
 */
using System.Numerics;
using HarborFerry.Menu;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.UI;
using static HarborFerry.Tests.Menu.FakeScenes;

namespace HarborFerry.Tests.Menu;

public class LoadingScreenTests
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    sealed class DotsRig : IDisposable
    {
        public readonly Engine Engine;
        public LoadingDots Dots = null!;
        public readonly List<GameObject> DotObjects = new();

        /// <summary>
        /// The scene name must be in the build order of FakeScenes, or loading throws. The name
        /// also decides what follows: Menu comes after Loading, and nothing comes after cityMode.
        /// </summary>
        public DotsRig(int dotCount, string scene = "Loading", float timeScale = 1f)
        {
            Engine = new Engine(new EngineServices { Scenes = new FakeScenes().With(scene, _ => Build(dotCount)) });
            Engine.Scenes.LoadScene(scene);
            Engine.Clock.TimeScale = timeScale;
        }

        /// <summary>
        /// Runs when the engine asks FakeScenes for the scene, and only then are Dots and
        /// DotObjects filled. Dot i starts at x = i and y = 0, so the tests can read y as the
        /// height of the bounce.
        /// </summary>
        GameObject[] Build(int dotCount)
        {
            Dots = new LoadingDots();
            var root = Obj("Dots", true, null, Dots);
            for (int i = 0; i < dotCount; i++)
            {
                var d = Obj("dot" + i, true, root);
                d.Transform.Position = new Vector3(i, 0, 0);
                DotObjects.Add(d);
                Dots.dots.Add(d);
            }
            return [root];
        }

        public void Frame(int n = 1) { for (int i = 0; i < n; i++) Engine.Tick(1 / 60.0); }
        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// Five dots need 1.25 s between waves, while three dots or none stay at 1 s. The value is read
    /// after one frame, once the component has had a chance to run.
    /// </summary>
    [Theory]
    [InlineData(5, 1.25f)]
    [InlineData(3, 1.0f)]
    [InlineData(0, 1.0f)]
    public void RepeatTimeIsRaisedToHoldAWholeWave(int dots, float repeat)
    {
        using var rig = new DotsRig(dots);
        rig.Frame();
        Assert.Equal(repeat, rig.Dots.repeatTime, 5);
    }

    [Fact]
    public void FirstWaveStartsAtOnceDotsFollowInOrderAndComeBackDown()
    {
        using var rig = new DotsRig(5);
        var peaks = new float[5];
        var firstUp = new double?[5];
        var secondWaveAt = (double?)null;
        float highestBetweenWaves = 0;
        // Ninety frames are 1.5 s, enough to see the second wave begin at about 1.25 s.
        for (int f = 0; f < 90; f++)
        {
            rig.Frame();
            // These frames end between about 0.87 s and 1.17 s, after the last dot has landed and
            // before the first rises again.
            if (f is > 50 and < 70)
                foreach (var d in rig.DotObjects) highestBetweenWaves = Math.Max(highestBetweenWaves, Math.Abs(d.Transform.Position.Y));
            for (int k = 0; k < 5; k++)
            {
                float y = rig.DotObjects[k].Transform.Position.Y;
                peaks[k] = Math.Max(peaks[k], y);
                if (y > 0.01f && firstUp[k] == null) firstUp[k] = rig.Engine.Clock.Time;
                // The 1.1 s limit keeps the first bounce of dot 0 from being taken for its second.
                if (k == 0 && y > 0.01f && rig.Engine.Clock.Time > 1.1 && secondWaveAt == null) secondWaveAt = rig.Engine.Clock.Time;
            }
        }
        Assert.InRange(firstUp[0]!.Value, 0, 2.5 / 60.0);
        // The delay of 0.125 s is 7.5 frames, so a rise seen only at frame ends is 7 or 8 frames
        // after the one before; hence one frame of tolerance. The gap between waves is 75 whole
        // frames, which allows the much tighter bound below.
        for (int k = 1; k < 5; k++) Assert.InRange(firstUp[k]!.Value - firstUp[k - 1]!.Value, 0.125 - 1 / 60.0, 0.125 + 1 / 60.0);
        foreach (var p in peaks) Assert.InRange(p, 9.99f, 10.0001f);
        // 1.25 s between waves for five dots, and every dot is back on the ground in between.
        Assert.InRange(secondWaveAt!.Value - firstUp[0]!.Value, 1.25 - 1e-4, 1.25 + 1e-4);
        Assert.True(highestBetweenWaves < 1e-3);
    }

    /// <summary>
    /// The wait is 3 s on the game clock, so at half speed it takes 6 s of ticks. The loop gives up
    /// after 8 s, leaving loadedAt null for the check to report.
    /// </summary>
    [Theory]
    [InlineData(1f, 3.0)]
    [InlineData(0.5f, 6.0)]
    public void NextSceneLoadsAfterLoadingTimeOfGameTime(float timeScale, double realSeconds)
    {
        using var rig = new DotsRig(3, timeScale: timeScale);
        double real = 0;
        double? loadedAt = null;
        rig.Engine.Scenes.SceneLoaded += n => { if (n == "Menu") loadedAt = real; };
        for (int f = 0; f < 8 * 60 && loadedAt == null; f++) { rig.Frame(); real += 1 / 60.0; }
        Assert.NotNull(loadedAt);
        Assert.InRange(loadedAt!.Value, realSeconds, realSeconds + 2.5 / 60.0);
    }

    [Fact]
    public void WithNoSceneAfterItTheScreenSaysSoAndStays()
    {
        using var rig = new DotsRig(3, scene: "cityMode");
        // Four seconds is past the 3 s wait, so the attempt to move on has been made.
        rig.Frame(4 * 60);
        Assert.Equal("cityMode", rig.Engine.Scenes.ActiveSceneName);
        Assert.Contains(rig.Engine.Log.Recent(), l => l.StartsWith("no scene after 'cityMode'"));
    }

    [Fact]
    public void LoadingTextCyclesFourTextsAndColoursEveryTwoSeconds()
    {
        var text = new Text();
        var panel = new LoadingPanel { LoadingText = text };
        using var engine = new Engine();
        engine.Spawn(new GameObject("LoadingText", text, panel));
        var seen = new List<(string, Rgba)>();
        for (int f = 0; f < 150; f++)
        {
            engine.Tick(1 / 60.0);
            // Samples fall on ticks 1, 31, 61, 91 and 121, half a second apart. Four texts fill
            // two seconds, and the fifth sample must equal the first.
            if (f % 30 == 0) seen.Add((text.Value, text.Color));
        }
        (string, Rgba)[] cycle = [("Loading", Rgba.Black), ("Loading.", Rgba.White), ("Loading..", Rgba.Blue), ("Loading...", Rgba.Green)];
        Assert.Equal([.. cycle, cycle[0]], seen);
    }

    [Fact]
    public void ClockResetPutsTheClockBackToNormal()
    {
        using var engine = new Engine();
        engine.Clock.TimeScale = 0.0000001f;
        engine.Spawn(new GameObject("clock", new ClockReset()));
        // No tick comes before this check, so the reset has to happen while the object is being
        // spawned.
        Assert.Equal(1f, engine.Clock.TimeScale);
    }
}
