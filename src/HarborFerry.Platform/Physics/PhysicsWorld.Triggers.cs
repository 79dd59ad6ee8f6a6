using HarborFerry.Platform.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace HarborFerry.Platform.Physics;

/// <summary>A trigger volume: kept out of the Jitter world, tested against its broad-phase tree after each step.</summary>
internal sealed class TriggerEntry(Collider collider, RigidBodyShape shape, Rigidbody? owner)
{
    public readonly Collider Collider = collider;
    public readonly RigidBodyShape Shape = shape;
    /// <summary>The body the trigger rides on, never reported to itself.</summary>
    public readonly Rigidbody? Owner = owner;
    public readonly List<JBody> Inside = new(8);
    public JVector Position;
    public JQuaternion Orientation = JQuaternion.Identity;
    public int Version = -1;
    public bool Dead;
}

public sealed partial class PhysicsWorld
{
    readonly List<TriggerEntry> _triggers = new(64);
    readonly List<IDynamicTreeProxy> _candidates = new(64);
    bool _triggersDirty;

    /// <summary>Trigger volumes in the world.</summary>
    public int TriggerCount => _triggers.Count;

    void AddTrigger(Collider c)
    {
        if (c.TriggerEntry != null) return;
        EnsureWorld();
        if (TakePrepared(c) is { } prepared)
        {
            c.TriggerEntry = prepared;
            _triggers.Add(prepared);
            return;
        }
        var shape = c.CreateShape(c.Transform.LossyScale);
        if (shape == null)
        {
            LogOnce("shape:" + c.GameObject.Path, $"physics: {c.GameObject.Path}#{c.GetType().Name} has no usable shape; ignored");
            return;
        }
        EnsureWorld();
        var entry = new TriggerEntry(c, shape, c.FindOwner());
        c.TriggerEntry = entry;
        _triggers.Add(entry); // appended: a trigger made during a callback is tested from the next step on
    }

    void CompactTriggers()
    {
        _triggersDirty = false;
        for (int i = _triggers.Count - 1; i >= 0; i--)
            if (_triggers[i].Dead) _triggers.RemoveAt(i);
    }

    /// <summary>
    /// Tests trigger volumes against bodies (post-step poses) and sends OnTriggerStay to both objects of each
    /// overlap: the trigger's object gets the body's collider, then the body's object gets the trigger's.
    /// Every overlapping body is reported once per step, in body-id order; resting, kinematic and frozen bodies
    /// included. A trigger switched off or destroyed by a callback reports nothing more.
    /// </summary>
    internal void DispatchTriggers()
    {
        if (_world == null || _triggers.Count == 0) return;
        _locked = true;
        try
        {
            int count = _triggers.Count;
            for (int i = 0; i < count; i++)
            {
                var t = _triggers[i];
                if (t.Dead || !t.Collider.IsRunning) continue;
                Collect(t);
                for (int k = 0; k < t.Inside.Count && !t.Dead; k++)
                {
                    if (t.Inside[k].Tag is not BodyTag { Rigidbody: { } rb }) continue;
                    if (!rb.Registered || rb.Colliders.Count == 0) continue;
                    var bodyCollider = rb.Colliders[0];
                    SendTriggerStay(t.Collider.GameObject, bodyCollider);
                    if (t.Dead || !rb.Registered) continue;
                    SendTriggerStay(rb.GameObject, t.Collider);
                }
            }
        }
        finally { _locked = false; }
        FlushPending();
    }

    /// <summary>Sends a trigger-stay notification to the running behaviours of <paramref name="receiver"/>.</summary>
    void SendTriggerStay(GameObject receiver, Collider other)
    {
        if (receiver.IsDestroyed || !receiver.ActiveInHierarchy) return;
        var comps = receiver.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ITriggerReceiver r and Behaviour { IsRunning: true } b)
            {
                try { r.OnTriggerStay(other); }
                catch (Exception e) { _engine.ReportFault(b, "OnTriggerStay", e); }
            }
        }
    }

    void Collect(TriggerEntry t)
    {
        var tr = t.Collider.Transform;
        if (tr.Version != t.Version)
        {
            t.Version = tr.Version;
            t.Position = tr.TransformPoint(t.Collider.Center);
            t.Orientation = tr.Rotation;
        }
        t.Inside.Clear();
        t.Shape.CalculateBoundingBox(t.Orientation, t.Position, out JBoundingBox box);
        _candidates.Clear();
        _world!.DynamicTree.Query(_candidates, box);
        var layer = t.Collider.StaticLayer;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape s) continue;
            var b = s.RigidBody;
            if (b == null || b.MotionType == MotionType.Static || b.Tag is not BodyTag tag || tag.Rigidbody == null) continue;
            if (tag.Rigidbody == t.Owner || !Matrix.Collides(layer, tag.Layer)) continue;
            if (t.Inside.Contains(b)) continue;
            if (!NarrowPhase.Overlap(t.Shape, s, t.Orientation, b.Orientation, t.Position, b.Position)) continue;
            InsertById(t.Inside, b);
        }
    }

    /// <summary>The tree returns bodies in no fixed order; reports go out sorted by body id.</summary>
    static void InsertById(List<JBody> list, JBody b)
    {
        int i = list.Count;
        list.Add(b);
        while (i > 0 && list[i - 1].RigidBodyId > b.RigidBodyId) { list[i] = list[i - 1]; i--; }
        list[i] = b;
    }

    /// <summary>True when the trigger collider currently overlaps the body (as of the last dispatch).</summary>
    public bool IsInside(Collider trigger, Rigidbody body)
    {
        var t = trigger.TriggerEntry;
        return t != null && body.Body != null && t.Inside.Contains(body.Body);
    }
}
