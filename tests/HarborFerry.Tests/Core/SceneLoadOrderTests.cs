/*
 * Fixes the order of life-cycle calls when the engine loads, replaces or fails to load a scene.
 * CodeScenes builds scenes in code from Probe behaviours, which write each call they get into one
 * shared log. A load is only requested by LoadScene and is carried out by the next Tick, so each
 * test requests, ticks, and then compares the log or the active scene.
 */
using HarborFerry.Platform.Core;

namespace HarborFerry.Tests.Core;

public class SceneLoadOrderTests
{
    /// <summary>
    /// The id names the scene and object, so "1b" is object b of scene one, and one list shows the
    /// order across objects.
    /// </summary>
    sealed class Probe(List<string> log, string id) : Behaviour
    {
        protected internal override void Awake() => log.Add($"{id}.Awake");
        protected internal override void OnEnable() => log.Add($"{id}.OnEnable");
        protected internal override void Start() => log.Add($"{id}.Start");
        protected internal override void OnDestroy() => log.Add($"{id}.OnDestroy");
    }

    sealed class CodeScenes(List<string> log) : ISceneSource
    {
        /// <summary>
        /// The position here is the index that LoadScene(int) takes: 0 is "one" and 1 is "two".
        /// </summary>
        public IReadOnlyList<string> BuildOrder { get; } = ["one", "two"];

        /// <summary>
        /// New objects are made on each call, so a reload would not reuse probes. An unknown name
        /// throws, which is how the failed load is produced.
        /// </summary>
        public IReadOnlyList<GameObject> Build(string sceneName, Engine engine) => sceneName switch
        {
            "one" => [new GameObject("a", new Probe(log, "1a")), new GameObject("b", new Probe(log, "1b"))],
            "two" => [new GameObject("c", new Probe(log, "2c"))],
            _ => throw new SceneLoadException($"scenes/{sceneName}.scene.json: file not found"),
        };
    }

    [Fact]
    public void EveryAwakeAndOnEnableOfASceneComeBeforeAnyStart()
    {
        var log = new List<string>();
        using var engine = new Engine(new EngineServices { Scenes = new CodeScenes(log) });
        engine.Scenes.LoadScene("one");
        engine.Tick(1 / 60.0);
        // Awake and OnEnable run as a pair for each object in turn, but the Starts wait until the
        // whole scene is awake, so a Start may rely on other objects' Awake.
        Assert.Equal(["1a.Awake", "1a.OnEnable", "1b.Awake", "1b.OnEnable", "1a.Start", "1b.Start"], log);
    }

    [Fact]
    public void LoadHappensAtTopOfNextFrameAndKeepsPersistentObjects()
    {
        var log = new List<string>();
        using var engine = new Engine(new EngineServices { Scenes = new CodeScenes(log) });
        engine.Scenes.LoadScene(0);
        engine.Tick(1 / 60.0);
        engine.KeepAcrossLoads(engine.Objects.Find("b")!);
        engine.Scenes.LoadScene(1);
        Assert.Equal("one", engine.Scenes.ActiveSceneName); // nothing happens until the next frame
        // Drops the first scene's lines, so that the log holds only what the switch does.
        log.Clear();
        engine.Tick(1 / 60.0);
        // Object a is destroyed before the new scene wakes. The kept b has no line here: it is
        // neither destroyed nor woken again.
        Assert.Equal(["1a.OnDestroy", "2c.Awake", "2c.OnEnable", "2c.Start"], log);
        Assert.NotNull(engine.Objects.Find("b"));
        Assert.Equal(1, engine.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void FailedLoadLeavesRunningSceneAsItWas()
    {
        var log = new List<string>();
        using var engine = new Engine(new EngineServices { Scenes = new CodeScenes(log) });
        engine.Scenes.LoadScene("one");
        engine.Tick(1 / 60.0);
        // The name is not checked here. The error arises in the next Tick, which must log it
        // rather than throw, and must not tear down scene one first.
        engine.Scenes.LoadScene("missing");
        engine.Tick(1 / 60.0);
        Assert.Equal("one", engine.Scenes.ActiveSceneName);
        Assert.NotNull(engine.Objects.Find("a"));
        Assert.Contains(engine.Log.Recent(), l => l.Contains("missing") && l.Contains("file not found"));
    }
}
