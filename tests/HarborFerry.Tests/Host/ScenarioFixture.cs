/*
 * Supplies a tiny game world for testing the scenario runner. FixtureScenes builds "Harbour",
 * whose Dock carries a ScenarioProbe that counts input and offers members of several kinds to read
 * or call, and "Open", which has no probe. ScenarioHarness.Run parses a scenario, loads Harbour
 * and lets HeadlessHost drive the frames, then hands back the exit code, the engine and the
 * printed text.
 */
using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Hosting;
using HarborFerry.Platform.Hosting.Scenario;
using HarborFerry.Platform.Input;
using HarborFerry.Platform.UI;

namespace HarborFerry.Tests.Host;

public enum ProbeMood { Calm, Busy }

public sealed class ProbeInner
{
    public string Label = "deck";
    public ProbeInner? Next;
    /// <summary>
    /// Private and single precision: 0.1f widened to double is about 0.1000000015, so it equals a
    /// written 0.1 only within a tolerance.
    /// </summary>
    float Secret { get; } = 0.1f;
}

/// <summary>The behaviour the scenario fixtures poke at.</summary>
public sealed class ScenarioProbe : Behaviour
{
    public static readonly string Build = "b7";
    public int Points;
    int _updates;
    public ProbeInner Inner = new();
    /// <summary>
    /// Follows Points on each read: 5 is still Calm, 6 is Busy.
    /// </summary>
    public ProbeMood Mood => Points > 5 ? ProbeMood.Busy : ProbeMood.Calm;
    public GameObject? Panel;
    /// <summary>
    /// Starts outside the window, so a click that never arrived cannot pass for one at the origin.
    /// </summary>
    public Vector2 ClickedAt = new(-1, -1);
    public int HeldFrames;
    public int SpacePresses;
    public string Name = "";

    int Updates => _updates;

    protected internal override void Start()
    {
        Panel = GameObject.Transform.Find("Panel")?.GameObject;
        Engine.Log.Write("probe started");
    }

    public bool Broken;

    protected internal override void Update()
    {
        // Throws before anything is counted, so every counter stands still once Broken is set.
        if (Broken) throw new InvalidOperationException("update broke");
        _updates++;
        if (Engine.Input.PointerPressed) ClickedAt = Engine.Input.PointerPosition;
        if (Engine.Input.GetKey(Key.W)) HeldFrames++;
        if (Engine.Input.GetKeyDown(Key.Space)) SpacePresses++;
    }

    public void OpenPanel() => Panel?.SetActive(true);
    public void AddPoints(int n) => Points += n;
    public void Rename(string name) => Name = name;
    public void Slow(float scale) => Engine.Clock.TimeScale = scale;
    public void Boom() => throw new InvalidOperationException("boom");
    public void Break() => Broken = true;
}

/// <summary>A rectangle fixed in window pixels.</summary>
public sealed class FixedRect(ScreenRect rect) : RectTransform
{
    /// <summary>
    /// Ignores the window size, which keeps click positions predictable: the button at (100, 200),
    /// sized 100 by 40, has its centre at (150, 220).
    /// </summary>
    public override ScreenRect GetScreenRect(Vector2 windowSize) => rect;
}

/// <summary>Two tiny scenes built in code: "Harbour" with the probe, "Open" with nothing.</summary>
public sealed class FixtureScenes : ISceneSource
{
    public IReadOnlyList<string> BuildOrder { get; } = ["Harbour", "Open"];

    public IReadOnlyList<GameObject> Build(string sceneName, Engine engine)
    {
        if (sceneName == "Open") return [new GameObject("Sea")];
        if (sceneName != "Harbour") throw new SceneLoadException($"no scene {sceneName}");
        var dock = new GameObject("Dock", new ScenarioProbe());
        var panel = new GameObject("Panel");
        panel.SetActive(false);
        panel.Transform.SetParent(dock.Transform, false);
        var button = new GameObject("Button", new FixedRect(new ScreenRect(100, 200, 100, 40)));
        button.Transform.SetParent(dock.Transform, false);
        // Only the root is returned; Panel and Button belong to the scene as children of Dock.
        return [dock];
    }
}

static class ScenarioHarness
{
    /// <summary>Runs a scenario headless against the fixture scenes (starting in "Harbour") and returns the exit code.</summary>
    public static int Run(string text, out Engine engine, out string output, long? frames = null, Action<ScenarioRunner>? extend = null, bool strictFaults = true)
    {
        var writer = new StringWriter();
        engine = new Engine(new EngineServices { Scenes = new FixtureScenes() }) { StrictFaults = strictFaults };
        var runner = new ScenarioRunner(new ScenarioRunnerOptions { Output = writer, KnownScenes = engine.Scenes.Source!.BuildOrder });
        // Has to run before TryLoad, because parsing rejects step and condition names that are not
        // registered yet.
        extend?.Invoke(runner);
        if (!runner.TryLoad(text, "test.scenario", out string problem))
        {
            output = problem;
            // Leaves before any scene is loaded or frame run, so callers see a frame count of 0
            // and the parse problem as output.
            return runner.ExitCode;
        }
        engine.Scenes.LoadScene("Harbour");
        int code = new HeadlessHost().Run(engine, new HostOptions { Frames = frames }, runner);
        // The host can stop at the frame limit or on a quit with steps left over. Reporting comes
        // before output is read, so that the reason is part of the text, and it may settle the
        // runner's own exit code, which then wins over the host's.
        if (!runner.Finished) runner.ReportUnfinished();
        output = writer.ToString();
        return runner.Finished ? runner.ExitCode : code;
    }
}
