using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace HarborFerry.Platform.Physics;

public sealed partial class PhysicsWorld
{
    int _castMask;
    JBody? _castIgnore;
    DynamicTree.RayCastFilterPre? _rayPre;
    DynamicTree.RayCastFilterPost? _rayPost;
    DynamicTree.SweepCastFilterPre? _sweepPre;
    DynamicTree.SweepCastFilterPost? _sweepPost;

    // The casts' filters are made with the world, so the first cast in play (a hull's first knock) allocates nothing.
    void PrepareQueries()
    {
        _rayPre ??= Accept;
        _rayPost ??= static r => r.Lambda > 0;
        _sweepPre ??= Accept;
        _sweepPost ??= static r => r.Lambda > 0;
    }

    bool Accept(IDynamicTreeProxy p) =>
        p is RigidBodyShape { RigidBody: { } b } && b != _castIgnore && LayerMask.Contains(_castMask, LayerOf(b));

    /// <summary>
    /// Casts a ray; hits only shapes whose layer is in <paramref name="layerMask"/> (see <see cref="LayerMask"/>),
    /// skipping <paramref name="ignore"/> and shapes the ray starts inside. Triggers are never hit. Allocation-free.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, Rigidbody? ignore = null)
    {
        hit = default;
        if (!Prepare(origin, ref direction, maxDistance, layerMask, ignore)) return false;
        PrepareQueries();
        bool found = _world!.DynamicTree.RayCast(origin, direction, maxDistance, _rayPre, _rayPost,
            out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        _castIgnore = null;
        if (!found || proxy is not RigidBodyShape s) return false;
        Fill(ref hit, s, origin + direction * lambda, normal, lambda);
        return true;
    }

    /// <summary>Sweeps a sphere of <paramref name="radius"/> along a ray; same filtering as <see cref="Raycast"/>.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, Rigidbody? ignore = null)
    {
        hit = default;
        if (!float.IsFinite(radius) || radius <= 0) return false;
        if (!Prepare(origin, ref direction, maxDistance, layerMask, ignore)) return false;
        PrepareQueries();
        JVector o = origin, d = direction;
        bool found = _world!.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, _sweepPost,
            out IDynamicTreeProxy? proxy, out JVector _, out JVector pointB, out JVector normal, out float lambda);
        _castIgnore = null;
        if (!found || proxy is not RigidBodyShape s) return false;
        Fill(ref hit, s, pointB, normal, lambda);
        return true;
    }

    SphereShape? _probe;
    readonly List<IDynamicTreeProxy> _probeHits = new(16);

    /// <summary>
    /// True when a sphere at <paramref name="centre"/> overlaps any shape whose layer is in
    /// <paramref name="layerMask"/> (except <paramref name="ignore"/>): whether a point such as a camera sits
    /// inside solid geometry. Triggers are never counted. Allocation-free.
    /// </summary>
    public bool CheckSphere(Vector3 centre, float radius, int layerMask, Rigidbody? ignore = null)
    {
        FlushPending();
        if (_world == null || !Collider.Finite(centre) || !(radius > 0) || !float.IsFinite(radius)) return false;
        var probe = _probe ??= new SphereShape(radius);
        if (probe.Radius != radius) probe.Radius = radius;
        var at = (JVector)centre;
        probe.CalculateBoundingBox(JQuaternion.Identity, at, out JBoundingBox box);
        _probeHits.Clear();
        _world.DynamicTree.Query(_probeHits, box);
        var ignored = ignore?.Body;
        foreach (var p in _probeHits)
        {
            if (p is not RigidBodyShape { RigidBody: { } b } s || b == ignored || !LayerMask.Contains(layerMask, LayerOf(b))) continue;
            if (NarrowPhase.Overlap(probe, s, JQuaternion.Identity, b.Orientation, at, b.Position)) return true;
        }
        return false;
    }

    bool Prepare(Vector3 origin, ref Vector3 direction, float maxDistance, int layerMask, Rigidbody? ignore)
    {
        FlushPending();
        if (_world == null || !Collider.Finite(origin) || !Collider.Finite(direction) || !(maxDistance > 0)) return false;
        float len = direction.Length();
        if (len < 1e-9f) return false;
        direction /= len;
        _castMask = layerMask;
        _castIgnore = ignore?.Body;
        return true;
    }

    void Fill(ref RaycastHit hit, RigidBodyShape s, Vector3 point, Vector3 normal, float distance)
    {
        var tag = s.RigidBody.Tag as BodyTag;
        hit.Point = point;
        hit.Normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.Zero;
        hit.Distance = distance;
        hit.Rigidbody = tag?.Rigidbody;
        hit.Collider = _shapeColliders.TryGetValue(s, out var c) ? c : tag?.Collider;
        hit.Layer = tag?.Layer ?? PhysicsLayer.Default;
    }
}
