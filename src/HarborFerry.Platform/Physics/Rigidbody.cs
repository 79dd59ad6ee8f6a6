using System.Numerics;
using HarborFerry.Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace HarborFerry.Platform.Physics;

public enum RigidbodyConstraints
{
    /// <summary>Moves and turns freely.</summary>
    None,
    /// <summary>All three position and all three rotation axes frozen.</summary>
    FreezeAll,
    /// <summary>Moves freely but never turns (upright walkers).</summary>
    FreezeRotation,
}

/// <summary>
/// A body simulated by the physics world, built from the colliders on its object and its children when it
/// becomes live and removed when it stops being live. The object's transform follows the body after each step;
/// moving the transform from game code teleports the body at the next step. Values that are not finite are
/// refused with a log line and the body keeps its last good state.
/// </summary>
public class Rigidbody : Behaviour
{
    float _mass = 1f;
    bool _kinematic;
    bool _gravity = true;
    RigidbodyConstraints _constraints = RigidbodyConstraints.None;
    Vector3 _velocity, _angularVelocity;

    PhysicsLayer _layer = PhysicsLayer.Default;

    /// <summary>Collision layer of the body's shapes.</summary>
    public PhysicsLayer Layer
    {
        get => _layer;
        set { if (_layer == value) return; _layer = value; RefreshShapes(); }
    }
    float _friction = 0.5f;

    /// <summary>Surface friction of the body's shapes.</summary>
    public float Friction
    {
        get => _friction;
        set { if (!float.IsFinite(value) || value < 0) return; _friction = value; if (Body != null) Body.Friction = value; }
    }
    float _linearDamping = 0.002f, _angularDamping = 0.005f;
    bool _ccd;

    /// <summary>Per-step velocity loss, linear (0..1).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set { if (!float.IsFinite(value)) return; _linearDamping = Math.Clamp(value, 0, 1); if (Body != null) Body.Damping = (_linearDamping, _angularDamping); }
    }

    /// <summary>Per-step spin loss (0..1).</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set { if (!float.IsFinite(value)) return; _angularDamping = Math.Clamp(value, 0, 1); if (Body != null) Body.Damping = (_linearDamping, _angularDamping); }
    }

    /// <summary>Swept collision for fast bodies (the boat), so they do not pass through thin walls.</summary>
    public bool ContinuousCollision
    {
        get => _ccd;
        set { _ccd = value; if (Body != null) Body.EnableCcd = value; }
    }

    internal JBody? Body;
    /// <summary>What the body stands for, made with the component so building the body adds nothing.</summary>
    internal readonly PhysicsWorld.BodyTag OwnTag;
    /// <summary>Centre of mass in the object's local frame (unscaled); the body's origin sits there.</summary>
    internal Vector3 LocalCenterOfMass;
    internal int SyncedVersion = -1;
    internal bool ShapesDirty;
    internal bool HasBodyAncestor;
    internal bool Registered;
    internal readonly List<Collider> Colliders = new(2);
    internal Vector3 GoodPosition;
    internal Quaternion GoodOrientation = Quaternion.Identity;
    internal Vector3 GoodVelocity, GoodAngularVelocity;

    public Rigidbody() => OwnTag = new PhysicsWorld.BodyTag(PhysicsLayer.Default, this, null);

    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0) { Refuse(nameof(Mass)); return; }
            _mass = value;
            if (Body != null) Body.SetMassInertia(value);
        }
    }

    /// <summary>Moved only by its velocity, never by forces or contacts. Turning kinematic stops the body.</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            if (value) { _velocity = Vector3.Zero; _angularVelocity = Vector3.Zero; }
            PhysicsWorld.ApplyMotion(this);
        }
    }

    public bool UseGravity
    {
        get => _gravity;
        set { _gravity = value; if (Body != null) Body.AffectedByGravity = value; }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; PhysicsWorld.ApplyMotion(this); }
    }

    /// <summary>World-space velocity of the centre of mass, m/s.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? (Vector3)Body.Velocity : _velocity;
        set
        {
            if (!Collider.Finite(value)) { Refuse(nameof(Velocity)); return; }
            _velocity = value;
            if (Body != null) Body.Velocity = value;
        }
    }

    /// <summary>World-space angular velocity, rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? (Vector3)Body.AngularVelocity : _angularVelocity;
        set
        {
            if (!Collider.Finite(value)) { Refuse(nameof(AngularVelocity)); return; }
            _angularVelocity = value;
            if (Body != null) Body.AngularVelocity = value;
        }
    }

    /// <summary>True while the body is in the world.</summary>
    public bool IsSimulated => Body != null;

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Body != null ? Body.Position : Transform.TransformPoint(LocalCenterOfMass);

    /// <summary>Velocity of the body at a world point (centre velocity plus spin).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body == null) return _velocity;
        return (Vector3)Body.Velocity + Vector3.Cross(Body.AngularVelocity, worldPoint - (Vector3)Body.Position);
    }

    /// <summary>An impulse (N·s) at the centre of mass, felt in the coming step.</summary>
    public void ApplyImpulse(Vector3 impulse)
    {
        if (!Collider.Finite(impulse)) { Refuse("impulse"); return; }
        if (Body != null && !_kinematic) Body.ApplyImpulse(impulse);
    }

    /// <summary>An impulse (N·s) at a world point, felt in the coming step.</summary>
    public void ApplyImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        if (!Collider.Finite(impulse) || !Collider.Finite(worldPoint)) { Refuse("impulse"); return; }
        if (Body != null && !_kinematic) Body.ApplyImpulse(impulse, worldPoint);
    }

    /// <summary>A force (N) at a world point, held for the coming physics step.</summary>
    public void AddForce(Vector3 force, Vector3 worldPoint) => ApplyImpulse(force * Engine.FixedDelta, worldPoint);

    /// <summary>Rebuilds the body's shapes from its colliders at the next step (after colliders changed).</summary>
    public void RefreshShapes()
    {
        ShapesDirty = true;
        GameObject?.Engine?.Physics.MarkPending();
    }

    internal Vector3 StoredVelocity => _velocity;

    /// <summary>Keeps the body's motion when it leaves the world, so switching it back on carries on.</summary>
    internal void Remember(Vector3 velocity, Vector3 angular)
    {
        _velocity = velocity;
        _angularVelocity = angular;
    }
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    protected internal override void OnEnable() => Engine.Physics.Register(this);

    protected internal override void OnDisable() => Engine.Physics.Unregister(this);

    int _refused;

    /// <summary>One log line per kind of refused value and body, so a runaway caller cannot flood the log.</summary>
    void Refuse(string what)
    {
        int bit = what switch { nameof(Mass) => 1, nameof(Velocity) => 2, nameof(AngularVelocity) => 4, _ => 8 };
        if ((_refused & bit) != 0) return;
        _refused |= bit;
        GameObject?.Engine?.Log.Write($"physics: {GameObject?.Path}#Rigidbody refused a non-finite {what}");
    }
}
