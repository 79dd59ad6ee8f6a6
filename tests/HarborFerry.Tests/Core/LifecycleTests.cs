/*
 * Checks the order in which the engine calls a behaviour's lifecycle methods, and what happens
 * when objects are switched, spawned or destroyed, or throw. Probe writes a line to a shared log
 * at each call and can run a hook from inside Awake, Start or Update. Tests spawn probes, tick in
 * frames of one physics step and compare the log. The order of spawning matters, because
 * behaviours are called in that order.
 */
using HarborFerry.Platform.Core;

namespace HarborFerry.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Each method logs before it runs its hook, so the line is there even when the hook throws.
    /// Probes that share one list show how calls on different objects interleave.
    /// </summary>
    sealed class Probe(List<string> log, string id) : Behaviour
    {
        public Action<Probe>? OnAwake, OnStart, OnUpdate;
        protected internal override void Awake() { log.Add($"{id}.Awake"); OnAwake?.Invoke(this); }
        protected internal override void OnEnable() => log.Add($"{id}.OnEnable");
        protected internal override void Start() { log.Add($"{id}.Start"); OnStart?.Invoke(this); }
        protected internal override void FixedUpdate() => log.Add($"{id}.Fixed");
        protected internal override void Update() { log.Add($"{id}.Update"); OnUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => log.Add($"{id}.Late");
        protected internal override void OnDisable() => log.Add($"{id}.OnDisable");
        protected internal override void OnDestroy() => log.Add($"{id}.OnDestroy");
    }

    // Frames of 1/50 s so each frame holds exactly one physics step.
    const double Frame = 0.02;

    /// <summary>
    /// Switching an object back on repeats OnEnable but not Awake or Start. A behaviour disabled
    /// before its first frame never gets Start, and an object that was never on gets no calls at
    /// all, not even OnDestroy.
    /// </summary>
    public static TheoryData<string, string[]> Sequences => new()
    {
        { "spawn+frame", ["a.Awake", "a.OnEnable", "a.Start", "a.Fixed", "a.Update", "a.Late"] },
        { "switch off then on", ["a.Awake", "a.OnEnable", "a.Start", "a.Fixed", "a.Update", "a.Late", "a.OnDisable", "a.OnEnable", "a.Fixed", "a.Update", "a.Late"] },
        { "disable behaviour", ["a.Awake", "a.OnEnable", "a.OnDisable"] },
        { "destroy live", ["a.Awake", "a.OnEnable", "a.OnDisable", "a.OnDestroy"] },
        { "spawned off", [] },
        { "spawned off then on", ["a.Awake", "a.OnEnable", "a.Start", "a.Fixed", "a.Update", "a.Late"] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void LifecycleSequences(string scenario, string[] expected)
    {
        var log = new List<string>();
        using var engine = new Engine();
        var go = new GameObject("a", new Probe(log, "a"));
        switch (scenario)
        {
            case "spawn+frame":
                engine.Spawn(go); engine.Tick(Frame); break;
            case "switch off then on":
                engine.Spawn(go); engine.Tick(Frame); go.SetActive(false); engine.Tick(Frame); go.SetActive(true); engine.Tick(Frame); break;
            case "disable behaviour":
                engine.Spawn(go); go.GetComponent<Probe>()!.Enabled = false; engine.Tick(Frame); break;
            case "destroy live":
                // The tick after Destroy proves that a destroyed object gets no further calls.
                engine.Spawn(go); engine.Destroy(go); engine.Tick(Frame); break;
            case "spawned off":
                // The object must be off before Spawn, because spawning an active one calls Awake
                // and OnEnable at once.
                go.SetActive(false); engine.Spawn(go); engine.Tick(Frame); engine.Destroy(go); break;
            case "spawned off then on":
                go.SetActive(false); engine.Spawn(go); engine.Tick(Frame); go.SetActive(true); engine.Tick(Frame); break;
        }
        Assert.Equal(expected, log);
    }

    [Fact]
    public void SwitchedOnDuringFrameStartsNextFrameWithoutEarlierCalls()
    {
        var log = new List<string>();
        using var engine = new Engine();
        var late = new GameObject("b", new Probe(log, "b"));
        late.SetActive(false);
        engine.Spawn(late);
        // Switching b on from a's Update runs b's Awake and OnEnable on the spot, in the middle of
        // the frame. Its Start and all frame calls, LateUpdate included, wait for the next frame.
        var a = new Probe(log, "a") { OnUpdate = _ => late.SetActive(true) };
        engine.Spawn(new GameObject("a", a));
        engine.Tick(Frame);
        // The hook has done its work, so the second frame runs without another switch.
        a.OnUpdate = null;
        engine.Tick(Frame);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Fixed", "a.Update", "b.Awake", "b.OnEnable", "a.Late",
                      "b.Start", "b.Fixed", "a.Fixed", "b.Update", "a.Update", "b.Late", "a.Late"], log); // b was spawned first
    }

    [Fact]
    public void DestroyDuringUpdateLoopStopsFurtherCallsAtOnce()
    {
        var log = new List<string>();
        using var engine = new Engine();
        var victim = new GameObject("v", new Probe(log, "v"));
        var killer = new Probe(log, "k");
        // The killer is spawned first so that its Update comes before the victim's. In the other
        // order the victim would already have been updated.
        engine.Spawn(new GameObject("k", killer));
        engine.Spawn(victim);
        // One hook both removes and adds an object while the update loop is running, so the loop
        // must cope with both changes in the same pass.
        killer.OnUpdate = k => { k.Destroy(victim); k.Engine.Spawn(new GameObject("n", new Probe(log, "n"))); };
        engine.Tick(Frame);
        Assert.DoesNotContain("v.Update", log);
        Assert.Contains("v.OnDestroy", log);
        Assert.DoesNotContain("n.Update", log); // created mid-loop: starts next frame
        Assert.Null(engine.Objects.Find("v"));
        Assert.NotNull(engine.Objects.Find("n"));
    }

    [Fact]
    public void ChildrenFollowParentSwitchAndParentFirstWake()
    {
        var log = new List<string>();
        using var engine = new Engine();
        var parent = new GameObject("p", new Probe(log, "p"));
        var child = new GameObject("c", new Probe(log, "c"));
        child.Transform.SetParent(parent.Transform, false);
        parent.SetActive(false);
        // Only the parent is spawned, and its child enters the world with it. As the parent is
        // off, neither of them wakes yet.
        engine.Spawn(parent);
        Assert.Empty(log);
        parent.SetActive(true);
        // The parent completes both Awake and OnEnable before its child begins.
        Assert.Equal(["p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable"], log);
        log.Clear();
        parent.SetActive(false);
        Assert.Equal(["p.OnDisable", "c.OnDisable"], log);
        // ActiveSelf is the child's own switch and stays on. ActiveInHierarchy also depends on the
        // parent, so it is off.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void StageRejectsIllegalTransitions()
    {
        using var engine = new Engine();
        var p = new Probe([], "a");
        engine.Spawn(new GameObject("a", p));
        Assert.Equal(LifecycleStage.Active, p.Stage);
        // Moving to the stage it is already in counts as illegal, and nothing may leave Destroyed.
        Assert.Throws<InvalidOperationException>(() => p.SetStage(LifecycleStage.Active));
        engine.Destroy(p.GameObject);
        Assert.Equal(LifecycleStage.Destroyed, p.Stage);
        Assert.Throws<InvalidOperationException>(() => p.SetStage(LifecycleStage.Inactive));
    }

    [Fact]
    public void AStrictWorldThrowsTheFaultOutOfTheFrame()
    {
        // With StrictFaults on, an exception in a behaviour leaves Tick wrapped in a
        // BehaviourFaultException, so a test cannot miss it.
        using var engine = new Engine { StrictFaults = true };
        engine.Spawn(new GameObject("a", new Probe([], "a") { OnUpdate = _ => throw new InvalidOperationException("boom") }));
        var fault = Assert.Throws<BehaviourFaultException>(() => engine.Tick(0.02));
        // The message joins the object's path, the behaviour type, the method, and the exception's
        // type and text. Here that is /a, Probe, Update and "boom".
        Assert.Equal("error in /a#Probe.Update: InvalidOperationException: boom", fault.Message);
        Assert.IsType<InvalidOperationException>(fault.InnerException);
        // The fault is also counted and kept on the engine before it is thrown, with the same
        // text.
        Assert.Equal((1, fault.Message), (engine.FaultCount, engine.LastFault));
    }

    [Fact]
    public void ThrowingStepEndsOnlyThatStepAndIsLoggedOnce()
    {
        var log = new List<string>();
        using var engine = new Engine { StrictFaults = false };
        var p = new Probe(log, "a") { OnUpdate = _ => throw new InvalidOperationException("boom") };
        engine.Spawn(new GameObject("a", p));
        for (int i = 0; i < 3; i++) engine.Tick(Frame);
        // Update throws in all three frames, yet LateUpdate still runs each time, so a fault ends
        // neither the frame nor the behaviour.
        Assert.Equal(3, log.Count(l => l == "a.Late"));
        // Three identical faults leave a single log line, which keeps a fault that recurs every
        // frame from flooding the log.
        Assert.Single(engine.Log.Recent(), l => l.Contains("boom"));
    }
}
