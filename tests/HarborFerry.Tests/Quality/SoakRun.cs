using HarborFerry.Game;
using HarborFerry.Menu;
using HarborFerry.Platform.Ads;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Scenes;
using HarborFerry.State;

namespace HarborFerry.Tests.Quality;

/// <summary>
/// The autopilot plays levels back to back in one headless engine: level k is level k mod 20 in mode k mod 3,
/// and the way to the next one turns between restart, next level (through the menu) and home (through the
/// loading screen). Every 20 levels, and at the end, level 1 is loaded fresh and the live objects and the
/// managed heap are sampled.
/// </summary>
sealed class SoakRun : IDisposable
{
    const double Frame = 1 / 60.0;
    const int LevelFrameLimit = 60 * 240;
    const int SceneFrameLimit = 60 * 30;

    public readonly Engine Engine = new(new EngineServices { Scenes = new SceneFileSource(AppContext.BaseDirectory) });
    public readonly List<string> Failures = new();
    public readonly List<Sample> Samples = new();

    public readonly record struct Sample(int LevelsPlayed, int LiveObjects, long ManagedBytes, double ResidentMb);

    public static bool Available => File.Exists(Path.Combine(AppContext.BaseDirectory, "scenes", SceneNames.CityMode + ".scene.json"));

    readonly DirectoryInfo _ghosts = Directory.CreateTempSubdirectory("hf-soak-ghosts-");

    /// <summary>Best-run ghost files written so far (one per level and mode played).</summary>
    public int GhostFiles => _ghosts.GetFiles("ghost_*.bin").Length;

    public SoakRun()
    {
        GameStatics.Reset();
        // Ghosts are recorded, kept on disk and replayed as a player's would be.
        Engine.SetExtension(new GhostFiles(_ghosts.FullName));
        Engine.ConfigureAds(new AdsSetup { FetchRemoteSettings = false });
    }

    public void Play(int levels, Action<string> report)
    {
        Select(0);
        Require(Engine.Scenes.LoadNow(SceneNames.CityMode), "first load of cityMode");
        Autopilot.SetOn(Engine, true);
        for (int k = 0; k < levels; k++)
        {
            if (k % 20 == 0) TakeSample(k, report);
            Select(k);
            PlayOne(k);
            Select(k + 1);
            Move(k);
        }
        TakeSample(levels, report);
    }

    void Select(int k)
    {
        Engine.Settings.SetInt(Keys.Level, k % 20);
        Engine.Settings.SetInt(Keys.Mode, k % 3);
    }

    void PlayOne(int k)
    {
        for (int f = 0; f < LevelFrameLimit; f++)
        {
            Engine.Tick(Frame);
            if (Active("CompletePanel")) return;
            if (Active("FailPanel")) { Failures.Add($"level {k % 20 + 1} mode {k % 3} (run {k}): failed after {f / 60} s"); return; }
        }
        Failures.Add($"level {k % 20 + 1} mode {k % 3} (run {k}): not finished after {LevelFrameLimit / 60} s");
    }

    /// <summary>Leaves a finished level the way a player would, and comes back to the level scene.</summary>
    void Move(int k)
    {
        var ui = Engine.Objects.FindFirst<playUI>();
        if (ui == null) { Failures.Add($"run {k}: no playUI to leave the level with"); Engine.Scenes.LoadScene(SceneNames.CityMode); }
        else if (k % 3 == 0) ui.onRestartClick();
        else if (k % 3 == 1) { ui.onNextLevel(); Reach(SceneNames.Menu, k); Engine.Scenes.LoadScene(SceneNames.CityMode); }
        else { ui.onHomeClick(); Reach(SceneNames.Menu, k); Engine.Scenes.LoadScene(SceneNames.CityMode); }
        Reach(SceneNames.CityMode, k);
        mainMenu.isNext = false;
        Engine.Clock.TimeScale = TimeScales.Normal;
    }

    void Reach(string scene, int k)
    {
        for (int f = 0; f < SceneFrameLimit; f++)
        {
            Engine.Tick(Frame);
            if (Engine.Scenes.ActiveSceneName == scene) return;
        }
        Failures.Add($"run {k}: scene {scene} not reached (still in {Engine.Scenes.ActiveSceneName})");
        Engine.Scenes.LoadNow(scene);
    }

    bool Active(string name) => Engine.Objects.Find(name) is { ActiveInHierarchy: true };

    void TakeSample(int played, Action<string> report)
    {
        // The same level and mode every time, fresh from its file, one frame in.
        Engine.Settings.SetInt(Keys.Level, 0);
        Engine.Settings.SetInt(Keys.Mode, 0);
        Engine.Clock.TimeScale = TimeScales.Normal;
        Require(Engine.Scenes.LoadNow(SceneNames.CityMode), "sample load of cityMode");
        Engine.Tick(Frame);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var s = new Sample(played, Engine.Objects.LiveCount, GC.GetTotalMemory(forceFullCollection: true), ResidentMb());
        Samples.Add(s);
        report($"after {s.LevelsPlayed} levels: {Failures.Count} failed, {GhostFiles} ghosts, {s.LiveObjects} live objects, managed heap {s.ManagedBytes / 1048576.0:0.00} MB, resident {s.ResidentMb:0.0} MB");
    }

    void Require(bool ok, string what)
    {
        if (!ok) throw new InvalidOperationException($"{what}: " + string.Join(" | ", Engine.Log.Recent()));
    }

    static double ResidentMb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return double.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024;
        return double.NaN;
    }

    public void Dispose()
    {
        Engine.Input.Script.ReleaseAll();
        Engine.Dispose();
        GameStatics.Reset();
        _ghosts.Delete(recursive: true);
    }
}
