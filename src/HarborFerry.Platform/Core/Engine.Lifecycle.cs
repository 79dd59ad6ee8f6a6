namespace HarborFerry.Platform.Core;

// Lifecycle plumbing: attaching objects, switching on and off, destroying, and the per-step lists.
public sealed partial class Engine
{
    readonly List<Behaviour> _all = new(1024);
    readonly List<Behaviour> _fixed = new(64);
    readonly List<Behaviour> _update = new(256);
    readonly List<Behaviour> _late = new(64);
    readonly List<Behaviour> _pendingStart = new(256);
    readonly HashSet<string> _reportedFaults = new(StringComparer.Ordinal);
    bool _listsDirty;

    /// <summary>Adds a detached object (and its children) to this engine and runs Awake/OnEnable where on.</summary>
    public GameObject Spawn(GameObject root)
    {
        Attach(root, sceneName: null);
        Activate(root);
        return root;
    }

    /// <summary>Creates an object with components, spawns it and returns it.</summary>
    public GameObject CreateObject(string name, params Component[] components) => Spawn(new GameObject(name, components));

    /// <summary>Marks the root of <paramref name="obj"/> to survive scene loads.</summary>
    public void KeepAcrossLoads(GameObject obj)
    {
        var t = obj.Transform;
        while (t.Parent != null) t = t.Parent;
        t.GameObject.Persistent = true;
    }

    internal void Attach(GameObject go, string? sceneName)
    {
        if (go.Engine != null) throw new InvalidOperationException($"'{go.Name}' is already in an engine");
        go.Engine = this;
        go.SceneName = sceneName;
        Objects.Add(go);
        foreach (var c in go.Components) Register(c);
        foreach (var child in go.Transform.Children) Attach(child.GameObject, sceneName);
    }

    /// <summary>Runs Awake/OnEnable for every switched-on object of a subtree, parents first.</summary>
    internal void Activate(GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        WakeObject(go);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Activate(children[i].GameObject);
    }

    void Register(Component c)
    {
        if (c is not Behaviour b) return;
        b.Steps = BehaviourSteps.For(b.GetType());
        _all.Add(b);
        if (b.Steps.FixedUpdate) _fixed.Add(b);
        if (b.Steps.Update) _update.Add(b);
        if (b.Steps.LateUpdate) _late.Add(b);
    }

    internal void OnComponentAdded(Component c)
    {
        Register(c);
        if (c is Behaviour b && c.GameObject.ActiveInHierarchy) WakeBehaviour(b);
    }

    void WakeObject(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!go.ActiveInHierarchy) return; // an Awake switched its own object off
            if (comps[i] is Behaviour b) WakeBehaviour(b);
        }
    }

    void WakeBehaviour(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (b.Stage == LifecycleStage.Created)
        {
            b.SetStage(LifecycleStage.Inactive);
            if (b.Steps.Awake) Call(b, "Awake", static x => x.Awake());
        }
        if (b.Enabled && b.Stage == LifecycleStage.Inactive && b.GameObject.ActiveInHierarchy && !b.IsDestroyed)
            EnableBehaviour(b);
    }

    void EnableBehaviour(Behaviour b)
    {
        b.SetStage(LifecycleStage.Active);
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _pendingStart.Add(b);
        }
        if (b.Steps.OnEnable) Call(b, "OnEnable", static x => x.OnEnable());
    }

    void DisableBehaviour(Behaviour b)
    {
        b.SetStage(LifecycleStage.Inactive);
        if (b.Steps.OnDisable) Call(b, "OnDisable", static x => x.OnDisable());
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled) WakeBehaviour(b);
        else if (b.Stage == LifecycleStage.Active) DisableBehaviour(b);
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool nowActive)
    {
        if (nowActive) Activate(go);
        else Deactivate(go);
    }

    void Deactivate(GameObject go)
    {
        // Called once the object is already off; walks the part of the subtree that was on.
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
            Routines.StopOwnedBy(b);
            if (b.Stage == LifecycleStage.Active) DisableBehaviour(b);
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.ActiveSelf) Deactivate(children[i].GameObject);
    }

    /// <summary>Destroys an object and its children: gone at once for look-ups and calls; storage released at the end of the frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed || go.Engine != this) return;
        if (go.ActiveInHierarchy)
        {
            go.SetActiveSilently(false);
            Deactivate(go);
            go.SetActiveSilently(true);
        }
        MarkDestroyed(go);
        go.Transform.DetachFromParentSilently();
    }

    void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        Objects.Remove(go);
        // Indexed: a foreach over the read-only views boxes an enumerator per object.
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) DestroyComponentCore(comps[i]);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkDestroyed(children[i].GameObject);
    }

    /// <summary>Destroys one component at once (OnDisable, OnDestroy); its object stays.</summary>
    public void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour { Stage: LifecycleStage.Active } b) DisableBehaviour(b);
        DestroyComponentCore(c);
    }

    void DestroyComponentCore(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            Routines.StopOwnedBy(b);
            bool awoken = b.Stage != LifecycleStage.Created;
            if (b.Stage == LifecycleStage.Active) DisableBehaviour(b);
            b.SetStage(LifecycleStage.Destroyed);
            c.IsDestroyed = true;
            if (awoken && b.Steps.OnDestroy) Call(b, "OnDestroy", static x => x.OnDestroy());
        }
        c.IsDestroyed = true;
        _listsDirty = true;
    }

    void RunStarts()
    {
        int count = _pendingStart.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _pendingStart[i];
            b.StartQueued = false;
            if (b.Started || !b.IsLive || b.Stage != LifecycleStage.Active) continue;
            b.Started = true;
            if (b.Steps.Start) Call(b, "Start", static x => x.Start());
        }
        _pendingStart.RemoveRange(0, count);
    }

    void RunFixedUpdates()
    {
        int count = _fixed.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _fixed[i];
            if (b.IsRunning) Call(b, "FixedUpdate", static x => x.FixedUpdate());
        }
    }

    void RunUpdates()
    {
        int count = _update.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _update[i];
            if (b.IsRunning) Call(b, "Update", static x => x.Update());
        }
    }

    void RunLateUpdates()
    {
        int count = _late.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _late[i];
            if (b.IsRunning) Call(b, "LateUpdate", static x => x.LateUpdate());
        }
    }

    void Call(Behaviour b, string step, Action<Behaviour> action)
    {
        try { action(b); }
        catch (Exception e) { ReportFault(b, step, e); }
    }

    /// <summary>Faults reported so far (a behaviour step, routine, timer, click or queued action that threw).</summary>
    public int FaultCount { get; private set; }

    /// <summary>The log line of the last fault.</summary>
    public string? LastFault { get; private set; }

    /// <summary>
    /// Off the player path a fault must not pass quietly: when on, it also throws out of the frame. The test
    /// run switches it on for every world (the "HarborFerry.StrictFaults" runtime switch); a test that
    /// expects a fault turns it off for its world.
    /// </summary>
    public bool StrictFaults { get; set; } = AppContext.TryGetSwitch("HarborFerry.StrictFaults", out bool strict) && strict;

    /// <summary>A step that throws ends there; earlier effects stay. Each (behaviour type, step, error) is logged once.</summary>
    internal void ReportFault(object owner, string step, Exception e)
    {
        // Already reported by a strict world on its way out of the frame.
        if (e is BehaviourFaultException) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
        var root = e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
        string who = owner is Component c ? $"{c.GameObject?.Path}#{c.GetType().Name}" : owner.ToString() ?? "?";
        string key = $"{owner.GetType().FullName}.{step}:{root.GetType().Name}:{root.Message}";
        string line = $"error in {who}.{step}: {root.GetType().Name}: {root.Message}";
        FaultCount++;
        LastFault = line;
        if (_reportedFaults.Add(key)) Log.Write(line);
        if (StrictFaults) throw new BehaviourFaultException(line, root);
    }

    void CompactBehaviourLists()
    {
        if (!_listsDirty) return;
        _listsDirty = false;
        _all.RemoveAll(IsDead);
        _fixed.RemoveAll(IsDead);
        _update.RemoveAll(IsDead);
        _late.RemoveAll(IsDead);
        // indexed: a foreach over the read-only list would box its enumerator on every frame that compacts
        var all = Objects.All;
        for (int i = 0; i < all.Count; i++)
            if (!all[i].IsDestroyed) RemoveDeadComponents(all[i]);
    }

    static void RemoveDeadComponents(GameObject g)
    {
        var comps = g.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i].IsDestroyed) g.RemoveComponentEntry(comps[i]);
    }

    static readonly Predicate<Behaviour> IsDead = static b => b.IsDestroyed;
}
