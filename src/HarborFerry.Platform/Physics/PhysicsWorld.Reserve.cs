using System.Numerics;
using System.Runtime.CompilerServices;
using HarborFerry.Platform.Core;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace HarborFerry.Platform.Physics;

// What a level makes ahead of play, so that switching things on in play (walkers given a body, a drop-off volume
// coming on) takes storage made at load instead of adding it mid-level.
public sealed partial class PhysicsWorld
{
    // Bodies without shapes touch nothing (no contacts, nothing in the broad phase, no trigger overlaps), so one
    // kept from an earlier body behaves as a new one. Spares are parked static in the world.
    readonly Stack<JBody> _spareBodies = new(8);
    int _spareTarget;

    /// <summary>Shapeless bodies kept ready for reuse (for tests and tools).</summary>
    public int SpareBodyCount => _spareBodies.Count;

    /// <summary>
    /// Keeps at least <paramref name="count"/> bodies ready for bodies without shapes (walkers), and keeps that many
    /// of those removed for reuse. A body switched on with none ready is built as before.
    /// </summary>
    public void ReserveBodies(int count)
    {
        if (count <= 0) return;
        _spareTarget = Math.Max(_spareTarget, count);
        var world = EnsureWorld();
        while (_spareBodies.Count < _spareTarget)
        {
            var body = world.CreateRigidBody();
            Park(body);
            _spareBodies.Push(body);
        }
    }

    static void Park(JBody body)
    {
        body.Tag = null;
        body.MotionType = MotionType.Static;
        body.Position = default;
        body.Orientation = Quaternion.Identity;
    }

    /// <summary>A parked body made dynamic and awake, as a new body starts; null when none is ready.</summary>
    JBody? TakeSpare()
    {
        if (!_spareBodies.TryPop(out var body)) return null;
        body.MotionType = MotionType.Dynamic;
        body.Velocity = default;
        body.AngularVelocity = default;
        body.SetActivationState(true);
        return body;
    }

    /// <summary>Parks a removed body without shapes while fewer than the reserved count are ready.</summary>
    bool TryKeep(JBody body)
    {
        if (body.Shapes.Count != 0 || _spareBodies.Count >= _spareTarget) return false;
        Park(body);
        _spareBodies.Push(body);
        return true;
    }

    // Jitter2 keeps a body's contacts (and, between moving bodies, its connections) in collections it first fills
    // on the body's first touch: a hull's first quay wall, that wall's first hull, mid-level. They are sized as the
    // body is built instead. Jitter2 has no setting for it, so its fields are reached by name; should a later
    // Jitter2 rename them, nothing is sized and the first touch sizes them as before.
    const int HullContacts = 16;
    static bool _noContactAccess;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<JBody> ConnectionsOf(JBody body);

    static void ReserveContacts(JBody body, int count)
    {
        if (_noContactAccess) return;
        try
        {
            ContactsOf(body)?.EnsureCapacity(count);
            if (body.MotionType != MotionType.Static) ConnectionsOf(body)?.EnsureCapacity(4);
        }
        catch (MissingFieldException) { _noContactAccess = true; }
    }

    /// <summary>
    /// Makes, ahead of time, the trigger volumes of the switched-off colliders under <paramref name="root"/> (a
    /// level's drop-off), so they start reporting without building anything when they come on. A volume whose
    /// scale or owner has changed by then is built anew.
    /// </summary>
    public void Prepare(GameObject root)
    {
        EnsureWorld();
        PrepareTree(root);
    }

    void PrepareTree(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider { IsTrigger: true, TriggerEntry: null, PreparedTrigger: null, IsDestroyed: false } c) continue;
            var scale = c.Transform.LossyScale;
            var shape = c.CreateShape(scale);
            if (shape == null) continue; // logged when it comes on
            c.PreparedTrigger = new TriggerEntry(c, shape, c.FindOwner());
            c.PreparedScale = scale;
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) PrepareTree(children[i].GameObject);
    }

    /// <summary>The collider's prepared volume when it still fits the collider; taken once.</summary>
    static TriggerEntry? TakePrepared(Collider c)
    {
        var entry = c.PreparedTrigger;
        if (entry == null) return null;
        c.PreparedTrigger = null;
        return c.PreparedScale == c.Transform.LossyScale && entry.Owner == c.FindOwner() ? entry : null;
    }
}
