using System.Numerics;
using HarborFerry.Platform.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace HarborFerry.Platform.Physics;

/// <summary>Work done right before each physics step (buoyancy).</summary>
public interface IPhysicsPreStep
{
    void PreStep(float dt);
}

/// <summary>
/// The rigid-body world of one engine (Jitter2: deterministic solver, two substeps, single-threaded), an extension
/// of the engine (<c>engine.Physics</c>) run as a fixed-step system: after FixedUpdate, the buoyancy pre-steps and
/// the Jitter2 step; once the step is over, the trigger dispatch. Bodies, static geometry and triggers register
/// themselves as their components go live; additions and removals asked for during a step or a trigger callback
/// are applied right after it.
/// The Jitter world is created on first use, so engines without physics cost nothing.
/// </summary>
public sealed partial class PhysicsWorld : IFixedStepSystem, IDisposable
{
    readonly Engine _engine;
    World? _world;
    readonly List<Rigidbody> _bodies = new(16);
    readonly List<Rigidbody> _pendingBuild = new(8);
    readonly List<Rigidbody> _pendingRemove = new(8);
    readonly List<StaticEntry> _statics = new(64);
    readonly Dictionary<RigidBodyShape, Collider> _shapeColliders = new(64);
    bool _locked;
    bool _pendingWork;
    readonly HashSet<string> _logged = new(StringComparer.Ordinal);

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        engine.AddFixedStepSystem(this);
    }

    void IFixedStepSystem.FixedStep(Engine engine, float dt) => Step(dt);

    void IFixedStepSystem.AfterFixedStep(Engine engine) => DispatchTriggers();

    /// <summary>Which layers collide (walkers and the boat hull do not).</summary>
    public CollisionMatrix Matrix { get; } = new();

    /// <summary>Gravity, m/s².</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set { _gravity = value; if (_world != null) _world.Gravity = value; }
    }
    Vector3 _gravity = new(0, -9.81f, 0);

    /// <summary>Live bodies (for tests and tools).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Static shapes in the world (map geometry and static colliders).</summary>
    public int StaticCount => _statics.Count;

    /// <summary>Game time of the last completed physics step, for wave sampling.</summary>
    public float Time { get; private set; }

    /// <summary>The Jitter world (created on first use). Benchmarks and tools only: game code goes through components.</summary>
    internal World JitterWorld => EnsureWorld();

    World EnsureWorld()
    {
        if (_world != null) return _world;
        var w = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 2,
            // Static geometry sleeps (the map's ~1,900 boxes cost several times the rest of the step when
            // kept awake); every game body is kept awake by its own deactivation time instead.
            AllowDeactivation = true,
            Gravity = _gravity,
        };
        w.BroadPhaseFilter = new LayerFilter(Matrix);
        _world = w;
        PrepareQueries();
        WarmContactPool(w);
        Rehearse(w);
        return w;
    }

    // Jitter2's step keeps working lists (new contacts, swept contacts and their queries, the solver's island order)
    // that grow on their first use: in play, the hull's first touch of a quay, seconds into the first level. One step
    // far below the world, before anything of the game is in it, grows them with the world: boxes resting on a slab
    // and swept boxes dropping onto it fast. The boxes and their contacts are removed before the world is handed out.
    const int RehearsalBoxes = 8;

    static void Rehearse(World w)
    {
        var bodies = new JBody[2 * RehearsalBoxes + 1];
        var floor = w.CreateRigidBody();
        floor.MotionType = MotionType.Static;
        floor.Position = new Vector3(0, -10000, 0);
        floor.AddShape(new BoxShape(80, 1, 80));
        bodies[0] = floor;
        for (int i = 0; i < RehearsalBoxes; i++)
        {
            var resting = w.CreateRigidBody();
            resting.AddShape(new BoxShape(1));
            resting.Position = new Vector3(i * 4 - 2 * RehearsalBoxes, -9999.05f, -10);
            bodies[1 + i] = resting;
            var swept = w.CreateRigidBody();
            swept.AddShape(new BoxShape(1));
            swept.Position = new Vector3(i * 4 - 2 * RehearsalBoxes, -9998, 10);
            swept.EnableCcd = true;
            swept.Velocity = new Vector3(0, -200, 0);
            bodies[1 + RehearsalBoxes + i] = swept;
        }
        w.Step(Engine.FixedDelta, false);
        for (int i = bodies.Length - 1; i >= 0; i--) w.Remove(bodies[i]);
    }

    const int WarmArbiters = 128;

    // Jitter2 keeps the arbiters of broken contacts for new ones, in a dictionary split into shards by key. A batch
    // made and removed with the world fills that pool and gives every shard room, so the first touches in play (a
    // hull at a quay, walkers boarding) take from them instead of allocating. The keys are spread like real ones and
    // kept in the upper half of the range, where no shape's id reaches.
    static void WarmContactPool(World w)
    {
        var made = new Arbiter[WarmArbiters];
        ulong seed = 0x9E3779B97F4A7C15;
        for (int i = 0; i < made.Length; i++)
            w.GetOrCreateArbiter(Spread(ref seed), Spread(ref seed), w.NullBody, w.NullBody, out made[i]);
        foreach (var a in made) w.Remove(a);
    }

    static ulong Spread(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EB;
        return (z ^ (z >> 31)) | 1UL << 63;
    }

    /// <summary>One fixed step; body changes asked for during it are applied after it.</summary>
    internal void Step(float dt)
    {
        Time = (float)_engine.Clock.Time;
        if (_world == null && !_pendingWork) return;
        FlushPending();
        SyncFromTransforms();
        RunPreStep(dt);
        _locked = true;
        try { EnsureWorld().Step(dt, false); }
        finally { _locked = false; }
        SyncToTransforms();
        FlushPending();
    }

    // ---- registration ----

    internal void Register(Rigidbody rb)
    {
        if (rb.Registered) return;
        rb.Registered = true;
        _bodies.Add(rb);
        _pendingRemove.Remove(rb);
        if (rb.Body != null) return; // removal was still queued: keep the body
        _pendingBuild.Add(rb);
        _pendingWork = true;
        if (!_locked) FlushPending();
    }

    internal void Unregister(Rigidbody rb)
    {
        if (!rb.Registered) return;
        rb.Registered = false;
        _bodies.Remove(rb);
        _pendingBuild.Remove(rb);
        if (rb.Body == null) return;
        if (_locked) { _pendingRemove.Add(rb); _pendingWork = true; }
        else RemoveBody(rb);
    }

    internal void Register(Collider c)
    {
        if (c.IsTrigger) { AddTrigger(c); return; }
        var owner = c.FindOwner();
        if (owner != null)
        {
            if (owner.Registered && !owner.Colliders.Contains(c)) { owner.ShapesDirty = true; _pendingWork = true; }
            return;
        }
        if (c.StaticEntry == null) AddStatic(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.TriggerEntry != null) { c.TriggerEntry.Dead = true; c.TriggerEntry = null; _triggersDirty = true; _pendingWork = true; }
        if (c.StaticEntry != null) RemoveStatic(c.StaticEntry);
        if (c.AttachedRigidbody is { Registered: true } owner) { owner.ShapesDirty = true; _pendingWork = true; }
    }

    /// <summary>Applies queued builds, rebuilds and removals (never during a step or a trigger callback).</summary>
    internal void FlushPending()
    {
        if (_locked || !_pendingWork) return;
        _pendingWork = false;
        for (int i = 0; i < _pendingRemove.Count; i++)
            if (!_pendingRemove[i].Registered) RemoveBody(_pendingRemove[i]);
        _pendingRemove.Clear();
        for (int i = 0; i < _pendingBuild.Count; i++)
        {
            var rb = _pendingBuild[i];
            if (rb.Registered && rb.Body == null && !rb.IsDestroyed) BuildBody(rb);
        }
        _pendingBuild.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.ShapesDirty || rb.Body == null) continue;
            var v = rb.Velocity;
            var w = rb.AngularVelocity;
            RemoveBody(rb);
            BuildBody(rb);
            if (rb.Body != null && !rb.IsKinematic) { rb.Body.Velocity = v; rb.Body.AngularVelocity = w; }
        }
        if (_triggersDirty) CompactTriggers();
    }

    internal void MarkPending() => _pendingWork = true;

    readonly List<IPhysicsPreStep> _preStep = new(4);

    /// <summary>Adds a hook run before every step, after teleports, whether its behaviour is enabled or not
    /// (a hull floats with its controller off). Skipped while its object is off.</summary>
    public void AddPreStep(IPhysicsPreStep hook) { if (!_preStep.Contains(hook)) _preStep.Add(hook); }

    public void RemovePreStep(IPhysicsPreStep hook) => _preStep.Remove(hook);

    void RunPreStep(float dt)
    {
        for (int i = 0; i < _preStep.Count; i++)
        {
            var h = _preStep[i];
            if (h is Component { IsDestroyed: true } or Component { GameObject.ActiveInHierarchy: false }) continue;
            try { h.PreStep(dt); }
            catch (Exception e) { _engine.ReportFault(h, "PreStep", e); }
        }
    }

    // ---- motion state ----

    internal static void ApplyMotion(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        var wanted = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != wanted)
        {
            body.MotionType = wanted;
            // Jitter keeps the old velocity when a body turns kinematic; a parked body must stand still.
            if (rb.IsKinematic) { body.Velocity = default; body.AngularVelocity = default; }
            else body.SetMassInertia(rb.Mass);
        }
        body.AllowedMotion = rb.Constraints switch
        {
            RigidbodyConstraints.FreezeAll => MotionAxes.None,
            RigidbodyConstraints.FreezeRotation => MotionAxes.Linear,
            _ => MotionAxes.All,
        };
    }

    void LogOnce(string key, string line)
    {
        if (_logged.Add(key)) _engine.Log.Write(line);
    }

    public void Dispose()
    {
        _world?.Dispose();
        _world = null;
        _spareBodies.Clear();
    }

    /// <summary>What a Jitter body stands for: its layer and the component that owns it.</summary>
    internal sealed class BodyTag(PhysicsLayer layer, Rigidbody? rigidbody, Collider? collider)
    {
        /// <summary>A body's tag is its component's own, set to the layer each time the body is built.</summary>
        public PhysicsLayer Layer = layer;
        public readonly Rigidbody? Rigidbody = rigidbody;
        public readonly Collider? Collider = collider;
    }

    /// <summary>Drops pairs whose layers do not collide before any contact work is done.</summary>
    sealed class LayerFilter(CollisionMatrix matrix) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
            if (sa.RigidBody?.Tag is not BodyTag ta || sb.RigidBody?.Tag is not BodyTag tb) return true;
            return matrix.Collides(ta.Layer, tb.Layer);
        }
    }

    internal static PhysicsLayer LayerOf(JBody? body) => body?.Tag is BodyTag t ? t.Layer : PhysicsLayer.Default;
}
