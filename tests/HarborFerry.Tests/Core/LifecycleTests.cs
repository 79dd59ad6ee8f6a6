using HarborFerry.Platform.Core;

namespace HarborFerry.Tests.Core;

public class LifecycleTests
{
    sealed class Probe(List<string> log, string id) : Behaviour
    {
        protected internal override void Awake() => log.Add($"{id}.Awake");
        protected internal override void OnEnable() => log.Add($"{id}.OnEnable");
        protected internal override void Start() => log.Add($"{id}.Start");
        protected internal override void Update() => log.Add($"{id}.Update");
        protected internal override void OnDisable() => log.Add($"{id}.OnDisable");
        protected internal override void OnDestroy() => log.Add($"{id}.OnDestroy");
    }

    [Fact]
    public void SpawnThenFrameThenSwitchOffAndDestroy()
    {
        var log = new List<string>();
        using var engine = new Engine();
        var go = engine.Spawn(new GameObject("a", new Probe(log, "a")));
        engine.Tick(1 / 60.0);
        go.SetActive(false);
        engine.Destroy(go);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.OnDisable", "a.OnDestroy"], log);
        Assert.Null(engine.Objects.Find("a"));
    }
}
