using System.Collections;

namespace HarborFerry.Platform.Core;

/// <summary>
/// A component with steps the engine calls. The lifecycle, in order:
/// <list type="number">
/// <item><c>Awake</c>: once, the first time its object is on in the hierarchy (scene load or switch-on).</item>
/// <item><c>OnEnable</c>: each time it becomes live (enabled and its object on in the hierarchy).</item>
/// <item><c>Start</c>: once, at step 3 of the first frame after it first became live; never in the frame
/// it was switched on in unless that frame's scene load created it.</item>
/// <item><c>FixedUpdate</c>, <c>Update</c>, <c>LateUpdate</c>: while live and started; so are the calls the layers
/// above make (trigger contacts).</item>
/// <item><c>OnDisable</c>: each time it stops being live.</item>
/// <item><c>OnDestroy</c>: once, when destroyed (after <c>OnDisable</c> if it was live).</item>
/// </list>
/// Stage moves Created → Inactive ⇄ Active → Destroyed; <see cref="SetStage"/> rejects anything else.
/// Switching the object off stops the behaviour's routines and timers; disabling only the behaviour does not.
/// Only the steps a type overrides are called (found once per type by <see cref="BehaviourSteps"/>).
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;

    /// <summary>Where this behaviour is in its lifecycle.</summary>
    public LifecycleStage Stage { get; private set; } = LifecycleStage.Created;

    /// <summary>True once <c>Start</c> has run.</summary>
    public bool Started { get; internal set; }

    internal bool StartQueued;
    internal BehaviourSteps Steps = null!;

    /// <summary>The behaviour's own switch. Disabling stops per-frame and physics calls, not routines.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.Engine?.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on a switched-on object, not destroyed.</summary>
    public bool IsLive => _enabled && !IsDestroyed && GameObject is { ActiveInHierarchy: true };

    /// <summary>Live and started: receives per-frame and physics calls.</summary>
    public bool IsRunning => Started && IsLive;

    internal void SetStage(LifecycleStage next)
    {
        bool legal = (Stage, next) switch
        {
            (LifecycleStage.Created, LifecycleStage.Inactive) => true,
            (LifecycleStage.Created, LifecycleStage.Destroyed) => true,
            (LifecycleStage.Inactive, LifecycleStage.Active) => true,
            (LifecycleStage.Active, LifecycleStage.Inactive) => true,
            (LifecycleStage.Inactive, LifecycleStage.Destroyed) => true,
            _ => false,
        };
        if (!legal) throw new InvalidOperationException($"{this}: illegal lifecycle step {Stage} -> {next}");
        Stage = next;
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // ---- routines and timers (owned by this behaviour) ----

    /// <summary>Starts a timed routine; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator steps) => Engine.Routines.Start(this, steps);

    /// <summary>Makes a routine now to start later with <see cref="StartRoutine(Routine)"/> (its first step waits
    /// for that), so that starting it in play adds nothing.</summary>
    public Routine PrepareRoutine(IEnumerator steps) => Engine.Routines.Prepare(this, steps);

    /// <summary>Starts a routine made with <see cref="PrepareRoutine"/>; its first step runs inside this call.</summary>
    public Routine StartRoutine(Routine prepared) => Engine.Routines.Start(prepared);

    /// <summary>Starts the routine returned by this behaviour's method of that name (no arguments).</summary>
    public Routine? StartRoutine(string methodName) => Engine.Routines.StartByName(this, methodName);

    /// <summary>Stops every routine and timer this behaviour owns.</summary>
    public void StopAllRoutines() => Engine.Routines.StopOwnedBy(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> game-clock seconds.</summary>
    public GameTimer Invoke(Action action, float delay) => Engine.Routines.AddTimer(this, action, delay, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="first"/> seconds, then every <paramref name="every"/> seconds.</summary>
    public GameTimer InvokeRepeating(Action action, float first, float every) => Engine.Routines.AddTimer(this, action, first, every);

    // ---- scene helpers ----

    /// <summary>Destroys an object (and its children) at once for look-ups and calls.</summary>
    public void Destroy(GameObject obj) => Engine.Destroy(obj);

    /// <summary>Destroys one component at once.</summary>
    public void Destroy(Component component) => Engine.Destroy(component);

    /// <summary>The first switched-on object with that exact name, or null.</summary>
    public GameObject? Find(string name) => Engine.Objects.Find(name);

    /// <summary>The first switched-on object with that exact tag, or null.</summary>
    public GameObject? FindWithTag(string tag) => Engine.Objects.FindWithTag(tag);

    /// <summary>The first live instance of a component type on a switched-on object, or null.</summary>
    public T? FindFirst<T>() where T : class => Engine.Objects.FindFirst<T>();

    /// <summary>Any instance of a component type, on objects switched on or off, or null.</summary>
    public T? FindAny<T>() where T : class => Engine.Objects.FindAny<T>();
}
