/*
 * Gives Rigidbody and Collider objects their Jitter2 bodies and keeps the two sides' poses in
 * agreement. BuildBody collects an object's colliders into one moving body, while CreateStatic
 * makes an unmoving body for a lone collider or a box added from code. A moving body's origin is
 * its centre of mass, not the object's origin, so poses crossing between the two are shifted by
 * LocalCenterOfMass. SyncFromTransforms carries transform changes into the bodies and
 * SyncToTransforms carries step results back; both rely on transform version numbers to tell game
 * moves from their own writes. The shape-to-collider table filled here is what casts use to name
 * the collider they hit.
 */
using System.Numerics;
using HarborFerry.Platform.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace HarborFerry.Platform.Physics;

/// <summary>A static shape in the world: a static collider, or map geometry with no collider.</summary>
internal sealed class StaticEntry(JBody body, Collider? collider, Vector3 localOffset)
{
    public readonly JBody Body = body;
    public readonly Collider? Collider = collider;
    public readonly Vector3 LocalOffset = localOffset;
    /// <summary>
    /// Transform version the body was last placed at. AddStatic sets it for colliders; entries
    /// without a collider keep -1, and the sync loop skips them before looking at it.
    /// </summary>
    public int Version = -1;
}

/// <summary>Handle of a static box added from code (map geometry); pass it back to remove the box.</summary>
public sealed class StaticShapeHandle
{
    /// <summary>
    /// Null when the box was refused or has already been removed, which makes removing the handle a
    /// no-op.
    /// </summary>
    internal StaticEntry? Entry;
}

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Scratch lists reused between builds to spare allocations. Their contents mean nothing
    /// outside BuildBody, which clears them before filling.
    /// </summary>
    readonly List<RigidBodyShape> _buildShapes = new(8);
    readonly List<(RigidBodyShape Shape, Vector3 Com, float Mass, Vector3 Pos, Quaternion Rot, Collider Collider)> _buildParts = new(8);

    /// <summary>
    /// Works in two passes because shapes must be placed relative to a centre of mass known only
    /// once all parts are measured. Parts weighing 1 and 3 with centres at x = 0 and x = 4 give a
    /// centre at x = 3, so they end up at -3 and +1 from the body's origin.
    /// </summary>
    void BuildBody(Rigidbody rb)
    {
        var world = EnsureWorld();
        rb.Colliders.Clear();
        Gather(rb.GameObject, rb);
        var rbPos = rb.Transform.Position;
        var rbRot = rb.Transform.Rotation;
        var inv = Quaternion.Inverse(rbRot);
        _buildParts.Clear();
        float totalMass = 0;
        var com = Vector3.Zero;
        foreach (var c in rb.Colliders)
        {
            var shape = c.CreateShape(c.Transform.LossyScale);
            if (shape == null)
            {
                LogOnce("shape:" + c.GameObject.Path, $"physics: {c.GameObject.Path}#{c.GetType().Name} has no usable shape; ignored");
                continue;
            }
            // World position turned back into the object's unscaled frame. Scale needs no undoing:
            // TransformPoint has applied it to the position and CreateShape to the shape.
            var pos = Vector3.Transform(c.Transform.TransformPoint(c.Center) - rbPos, inv);
            var rot = Quaternion.Normalize(inv * c.Transform.Rotation);
            // This mass only weighs the parts against one another; the body's real mass is set
            // from rb.Mass further down.
            shape.CalculateMassInertia(out _, out JVector shapeCom, out float m);
            var partCom = pos + Vector3.Transform(shapeCom, rot);
            _buildParts.Add((shape, partCom, m, pos, rot, c));
            com += partCom * m;
            totalMass += m;
        }
        com = totalMass > 0 ? com / totalMass : Vector3.Zero;
        rb.LocalCenterOfMass = com;

        // A spare is asked for only when there are no parts to attach; with parts, or with no
        // spare at hand, the body is new.
        var body = (_buildParts.Count == 0 ? TakeSpare() : null) ?? world.CreateRigidBody();
        rb.OwnTag.Layer = rb.Layer;
        body.Tag = rb.OwnTag;
        // Bodies the game counts on must keep reporting to triggers: they never fall asleep.
        body.DeactivationTime = TimeSpan.MaxValue;
        _buildShapes.Clear();
        foreach (var p in _buildParts)
        {
            // The body turns about its origin, so every shape is shifted to put the centre of mass there.
            var offset = p.Pos - com;
            // The wrapper is left out when the part already sits unrotated on the centre of mass,
            // as a lone centred box does.
            RigidBodyShape placed = offset.LengthSquared() < 1e-12f && IsIdentity(p.Rot)
                ? p.Shape
                : new TransformedShape(p.Shape, offset, JMatrix.CreateFromQuaternion(p.Rot));
            _buildShapes.Add(placed);
            // Keyed by the placed shape, not the inner one, since that is what the body holds,
            // what casts return and what RemoveBody looks up.
            _shapeColliders[placed] = p.Collider;
            p.Collider.AttachedRigidbody = rb;
        }
        if (_buildShapes.Count > 0)
        {
            body.AddShapes(_buildShapes, MassInertiaUpdateMode.Update);
            body.SetMassInertia(rb.Mass);
            ReserveContacts(body, HullContacts);
        }
        else
        {
            // A body without shapes still needs a finite inertia to turn.
            body.SetMassInertia(JSymmetricMatrix.Identity * (rb.Mass * 0.1f), rb.Mass);
        }
        // The inverse of WriteTransform: the object's origin plus the rotated centre of mass.
        body.Position = rbPos + Vector3.Transform(com, rbRot);
        body.Orientation = rbRot;
        body.Friction = rb.Friction;
        body.Damping = (rb.LinearDamping, rb.AngularDamping);
        body.AffectedByGravity = rb.UseGravity;
        body.EnableCcd = rb.ContinuousCollision;
        rb.Body = body;
        rb.ShapesDirty = false;

        ApplyMotion(rb);
        if (!rb.IsKinematic || rb.StoredVelocity != Vector3.Zero)
        {
            body.Velocity = rb.StoredVelocity;
            body.AngularVelocity = rb.StoredAngularVelocity;
        }
        // Seeds the pose to fall back on should the very first step go non-finite. Recording the
        // version keeps the next SyncFromTransforms from treating this placement as a teleport.
        rb.GoodPosition = body.Position;
        rb.GoodOrientation = body.Orientation;
        rb.SyncedVersion = rb.Transform.Version;
    }

    /// <summary>
    /// Tests the absolute value because q and -q are the same rotation, so W may be 1 or -1. Only
    /// meaningful for a unit quaternion.
    /// </summary>
    static bool IsIdentity(Quaternion q) => MathF.Abs(MathF.Abs(q.W) - 1f) < 1e-6f;

    /// <summary>Colliders of this object and its children, stopping at children that carry their own body.</summary>
    static void Gather(GameObject go, Rigidbody rb)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { IsTrigger: false } c && c.Enabled && !c.IsDestroyed
                && (c.GameObject == rb.GameObject || c.Layer != PhysicsLayer.Walker))
            {
                // A collider that stood as static geometry gives that up on joining a body;
                // otherwise its shape would be in the world twice.
                if (c.StaticEntry != null) { c.GameObject.Engine?.Physics.RemoveStatic(c.StaticEntry); }
                rb.Colliders.Add(c);
            }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveInHierarchy || child.GetComponent<Rigidbody>() != null) continue;
            Gather(child, rb);
        }
    }

    void RemoveBody(Rigidbody rb)
    {
        var body = rb.Body;
        rb.Body = null;
        // Clears only links that still point here, as another body may have claimed the collider
        // since.
        foreach (var c in rb.Colliders) if (c.AttachedRigidbody == rb) c.AttachedRigidbody = null;
        if (body == null || _world == null || !body.IsValid) return; // a disposed world took its bodies with it
        // Velocity is read before the body is given up, and handed to rb so that it is not lost
        // with the body.
        if (!rb.IsKinematic) rb.Remember(body.Velocity, body.AngularVelocity);
        // Must come before the body is kept or removed, while its shape list can still be walked.
        foreach (var s in body.Shapes) _shapeColliders.Remove(s);
        if (!TryKeep(body)) _world.Remove(body);
    }

    // ---- static geometry ----

    void AddStatic(Collider c)
    {
        var shape = c.CreateShape(c.Transform.LossyScale);
        if (shape == null)
        {
            LogOnce("shape:" + c.GameObject.Path, $"physics: {c.GameObject.Path}#{c.GetType().Name} has no usable shape; ignored");
            return;
        }
        // Scaled but not rotated: CreateStatic and SyncFromTransforms apply the rotation of the
        // moment. A Center of (0, 1, 0) at scale 2 becomes (0, 2, 0).
        var offset = c.Center * c.Transform.LossyScale;
        var entry = CreateStatic(shape, c, offset, c.Transform.Position, c.Transform.Rotation, c.StaticLayer, c.Friction);
        entry.Version = c.Transform.Version;
        c.StaticEntry = entry;
    }

    StaticEntry CreateStatic(RigidBodyShape shape, Collider? c, Vector3 offset, Vector3 pos, Quaternion rot, PhysicsLayer layer, float friction)
    {
        var body = EnsureWorld().CreateRigidBody();
        body.Tag = new BodyTag(layer, null, c);
        // Placed and made static before the shape goes in, so the shape enters the broad phase once, where it
        // stays, instead of at the origin among every other new shape and then moved.
        body.MotionType = MotionType.Static;
        body.Position = pos + Vector3.Transform(offset, rot);
        body.Orientation = rot;
        body.SetActivationState(false);
        body.AddShape(shape);
        body.Friction = friction;
        ReserveContacts(body, 1);
        var entry = new StaticEntry(body, c, offset);
        _statics.Add(entry);
        // Boxes without a collider get no entry, so a cast that hits one reports a null collider.
        if (c != null) _shapeColliders[shape] = c;
        return entry;
    }

    internal void RemoveStatic(StaticEntry entry)
    {
        // The collider and the list let go of the entry first, so both are right even when the
        // world is already gone and the method returns early.
        if (entry.Collider != null) entry.Collider.StaticEntry = null;
        _statics.Remove(entry);
        if (_world == null || !entry.Body.IsValid) return;
        foreach (var s in entry.Body.Shapes) _shapeColliders.Remove(s);
        _world.Remove(entry.Body);
    }

    /// <summary>Adds a static box (full extents <paramref name="size"/>) centred at <paramref name="center"/>; used for map geometry.</summary>
    public StaticShapeHandle AddStaticBox(Vector3 center, Vector3 size, Quaternion rotation, PhysicsLayer layer = PhysicsLayer.Static, float friction = 0.5f)
    {
        // A refused box still yields a handle, only an empty one, so callers can store and remove
        // it like any other.
        var handle = new StaticShapeHandle();
        if (!Collider.Finite(center) || !Collider.Finite(size) || size.X <= 0 || size.Y <= 0 || size.Z <= 0)
        {
            LogOnce($"box:{center}:{size}", $"physics: static box at {center} with size {size} refused");
            return handle;
        }
        handle.Entry = CreateStatic(new BoxShape(size.X, size.Y, size.Z), null, Vector3.Zero, center, rotation, layer, friction);
        return handle;
    }

    public void RemoveStatic(StaticShapeHandle handle)
    {
        if (handle.Entry == null) return;
        RemoveStatic(handle.Entry);
        handle.Entry = null;
    }

    // ---- pose sync ----

    /// <summary>Transforms moved by game code since the last step teleport their bodies.</summary>
    void SyncFromTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            // An equal version means nothing has moved the transform since the last sync, so the
            // simulated pose stands.
            if (body == null || rb.Transform.Version == rb.SyncedVersion) continue;
            var t = rb.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            // Adding the components tests all four at once, since a NaN or infinity in one carries
            // through to the sum.
            if (!Collider.Finite(pos) || !float.IsFinite(rot.X + rot.Y + rot.Z + rot.W))
            {
                LogOnce("pose:" + rb.GameObject.Path, $"physics: {rb.GameObject.Path} was moved to a non-finite pose; kept its last good pose");
                WriteTransform(rb, body.Position, body.Orientation);
                // Read after WriteTransform, so the version covers that write too and the
                // correction is not taken for another move.
                rb.SyncedVersion = t.Version;
                continue;
            }
            body.Position = pos + Vector3.Transform(rb.LocalCenterOfMass, rot);
            body.Orientation = rot;
            rb.SyncedVersion = t.Version;
        }
        for (int i = 0; i < _statics.Count; i++)
        {
            var s = _statics[i];
            if (s.Collider == null) continue;
            var t = s.Collider.Transform;
            if (t.Version == s.Version) continue;
            // Stored before the finite check, so a bad position is passed over once and the body
            // stays put until the transform changes again.
            s.Version = t.Version;
            var rot = t.Rotation;
            var pos = t.Position;
            if (!Collider.Finite(pos)) continue;
            s.Body.Position = pos + Vector3.Transform(s.LocalOffset, rot);
            s.Body.Orientation = rot;
        }
    }

    /// <summary>After a step: refuse non-finite results (restore the last good state), then move transforms.</summary>
    void SyncToTransforms()
    {
        // Set when a body has a simulated body above it. Moving a parent's transform drags its
        // children along, so such bodies need a second write.
        bool nested = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body == null) continue;
            Vector3 p = body.Position, v = body.Velocity, w = body.AngularVelocity;
            Quaternion q = body.Orientation;
            if (!Collider.Finite(p) || !Collider.Finite(v) || !Collider.Finite(w) || !float.IsFinite(q.X + q.Y + q.Z + q.W))
            {
                LogOnce("state:" + rb.GameObject.Path, $"physics: {rb.GameObject.Path} reached a non-finite state; restored its last good state");
                body.Position = rb.GoodPosition;
                body.Orientation = rb.GoodOrientation;
                body.Velocity = rb.GoodVelocity;
                body.AngularVelocity = rb.GoodAngularVelocity;
                p = rb.GoodPosition;
                q = rb.GoodOrientation;
            }
            else
            {
                // Only a state that passed the whole check is stored, so pose and velocity in the
                // fallback belong to the same step.
                rb.GoodPosition = p; rb.GoodOrientation = q; rb.GoodVelocity = v; rb.GoodAngularVelocity = w;
            }
            WriteTransform(rb, p, q);
            rb.HasBodyAncestor = UnderABody(rb.Transform);
            nested |= rb.HasBodyAncestor;
        }
        // A body under another body: write it again now that its ancestors have their final pose.
        if (nested)
            for (int i = 0; i < _bodies.Count; i++)
                if (_bodies[i] is { Body: { } b, HasBodyAncestor: true } child) WriteTransform(child, child.GoodPosition, child.GoodOrientation);
        // Record versions only once every body is written, so a child body moved with its parent is not teleported.
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].Body != null) _bodies[i].SyncedVersion = _bodies[i].Transform.Version;
    }

    /// <summary>
    /// Looks past ancestors whose Rigidbody is not simulated, since the step does not move those.
    /// </summary>
    static bool UnderABody(Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<Rigidbody>() is { IsSimulated: true }) return true;
        return false;
    }

    /// <summary>
    /// Turns a body pose into an object pose by taking off the rotated centre of mass. With the
    /// centre at (0, -1, 0), no rotation and the body at (0, 4, 0), the object lands at (0, 5, 0).
    /// </summary>
    static void WriteTransform(Rigidbody rb, Vector3 bodyPos, Quaternion q)
    {
        q = Quaternion.Normalize(q);
        rb.Transform.SetPositionAndRotation(bodyPos - Vector3.Transform(rb.LocalCenterOfMass, q), q);
    }
}
