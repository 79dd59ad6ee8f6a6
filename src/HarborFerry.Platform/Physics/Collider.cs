using System.Numerics;
using HarborFerry.Platform.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace HarborFerry.Platform.Physics;

/// <summary>
/// A shape on an object. On an object (or a child of one) with a <see cref="Rigidbody"/> it is part of that body;
/// on an object without one it is static world geometry, or a trigger volume when <see cref="IsTrigger"/> is set.
/// A trigger never pushes; it reports overlapping bodies as OnTriggerStay once per physics step.
/// The object's scale at the moment the collider is registered is baked into the shape.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger;
    /// <summary>Offset of the shape from the object's origin, in local space.</summary>
    public Vector3 Center;
    /// <summary>Layer of static and trigger colliders (Default means <see cref="PhysicsLayer.Static"/> for static
    /// geometry and <see cref="PhysicsLayer.Trigger"/> for triggers). Body colliders take their body's layer.</summary>
    public PhysicsLayer Layer = PhysicsLayer.Default;
    /// <summary>Surface friction of static geometry (bodies use <see cref="Rigidbody.Friction"/>).</summary>
    public float Friction = 0.5f;

    /// <summary>The body this collider is part of, while it is.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    internal StaticEntry? StaticEntry;
    internal TriggerEntry? TriggerEntry;
    /// <summary>A trigger volume made ahead of the collider coming on, at the scale it had then.</summary>
    internal TriggerEntry? PreparedTrigger;
    internal System.Numerics.Vector3 PreparedScale;

    /// <summary>The shape at the collider's own origin (Center not applied), sized by <paramref name="scale"/>;
    /// null when the data cannot make a shape (logged by the caller).</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale);

    internal PhysicsLayer StaticLayer => Layer == PhysicsLayer.Default ? (IsTrigger ? PhysicsLayer.Trigger : PhysicsLayer.Static) : Layer;

    protected internal override void OnEnable() => Engine.Physics.Register(this);

    protected internal override void OnDisable() => Engine.Physics.Unregister(this);

    /// <summary>The nearest <see cref="Rigidbody"/> on this object or an ancestor. A walker's collider only ever
    /// belongs to a body on its own object: walkers seated on a boat are carried, not added to the hull.</summary>
    internal Rigidbody? FindOwner()
    {
        var own = GameObject.GetComponent<Rigidbody>();
        if (own != null || Layer == PhysicsLayer.Walker) return own;
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null) return rb;
        }
        return null;
    }

    internal static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

public sealed class BoxCollider : Collider
{
    /// <summary>Full extents in local space.</summary>
    public Vector3 Size = Vector3.One;

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        var s = Vector3.Abs(Size * scale);
        if (!Finite(s) || s.X <= 0 || s.Y <= 0 || s.Z <= 0) return null;
        return new BoxShape(s.X, s.Y, s.Z);
    }
}

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        float r = Radius * MaxAbs(scale);
        return float.IsFinite(r) && r > 0 ? new SphereShape(r) : null;
    }

    internal static float MaxAbs(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
}

public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    /// <summary>Total height, caps included, along local Y.</summary>
    public float Height = 2f;

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        float r = Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        float h = Height * MathF.Abs(scale.Y);
        if (!float.IsFinite(r) || !float.IsFinite(h) || r <= 0) return null;
        float cylinder = h - 2 * r;
        return cylinder > 1e-3f ? new CapsuleShape(r, cylinder) : new SphereShape(r);
    }
}

/// <summary>The convex hull of a set of local points (interior points are fine; a few hundred at most).</summary>
public sealed class ConvexHullCollider : Collider
{
    public Vector3[] Points = [];

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        if (Points.Length < 4) return null;
        var pts = new JVector[Points.Length];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < Points.Length; i++)
        {
            var p = Points[i] * scale;
            if (!Finite(p)) return null;
            pts[i] = p;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var ext = max - min;
        // A flat or degenerate cloud has no volume and would make a body with no mass.
        if (ext.X < 1e-4f || ext.Y < 1e-4f || ext.Z < 1e-4f) return null;
        return new PointCloudShape(pts);
    }
}
