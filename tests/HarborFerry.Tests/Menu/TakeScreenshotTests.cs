/*
 * Tests that F9 saves a numbered picture under the lowest free name, and only once per press. Rig
 * starts an engine with a TakeScreenshot object and an in-memory folder, Press plays one key tap,
 * and the tests compare the recorded captures in order.
 */
using HarborFerry.Menu;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Input;
using HarborFerry.Platform.Services;

namespace HarborFerry.Tests.Menu;

public class TakeScreenshotTests
{
    /// <summary>A screenshots folder in memory: a capture makes its file exist.</summary>
    sealed class FolderServices(DebugLog log, IEnumerable<string> existing) : PlatformServices(log)
    {
        /// <summary>
        /// Holds the names in use, both those given at the start and those captured since; Captured
        /// keeps just the new ones, in order.
        /// </summary>
        public readonly HashSet<string> Files = new(existing);
        public readonly List<string> Captured = new();
        public override bool FileExists(string path) => Files.Contains(path);
        public override void CaptureScreen(string path) { Captured.Add(path); Files.Add(path); }
    }

    /// <summary>
    /// Existing numbers become file names, so 1 and 3 give screenshot1.png and screenshot3.png. The
    /// caller owns the returned engine and has to dispose it.
    /// </summary>
    static (Engine, FolderServices) Rig(params int[] existing)
    {
        var log = new DebugLog();
        var services = new FolderServices(log, existing.Select(n => $"screenshot{n}.png"));
        var engine = new Engine(new EngineServices { Log = log, Platform = services });
        engine.Spawn(new GameObject("Screenshots", new TakeScreenshot()));
        engine.Tick(1 / 60.0);
        return (engine, services);
    }

    /// <summary>
    /// Two frames follow the tap so that the key is up again before the next press; otherwise two
    /// presses could look like one long hold.
    /// </summary>
    static void Press(Engine engine)
    {
        engine.Input.Script.Tap(Key.F9);
        engine.Tick(1 / 60.0);
        engine.Tick(1 / 60.0);
    }

    /// <summary>
    /// With 1 and 3 taken, the first press fills the gap at 2. The second finds 1, 2 and 3 in use
    /// and takes 4.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new[] { "screenshot1.png", "screenshot2.png" })]
    [InlineData(new[] { 1, 2 }, new[] { "screenshot3.png", "screenshot4.png" })]
    [InlineData(new[] { 1, 3 }, new[] { "screenshot2.png", "screenshot4.png" })]
    public void EachPressTakesTheNextFreeName(int[] existing, string[] expected)
    {
        var (engine, services) = Rig(existing);
        using (engine)
        {
            Press(engine);
            Press(engine);
            Assert.Equal(expected, services.Captured);
        }
    }

    [Fact]
    public void HoldingTheKeyTakesOnePicture()
    {
        var (engine, services) = Rig();
        using (engine)
        {
            // The key is down for 30 of the 40 frames, so the run covers the press, the hold and
            // the release.
            engine.Input.Script.Hold(Key.F9, 30);
            for (int i = 0; i < 40; i++) engine.Tick(1 / 60.0);
            Assert.Equal(["screenshot1.png"], services.Captured);
        }
    }
}
