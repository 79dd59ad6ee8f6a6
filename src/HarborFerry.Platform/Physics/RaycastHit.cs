using System.Numerics;

namespace HarborFerry.Platform.Physics;

/// <summary>What a ray or sphere cast hit. Map geometry has no collider or body.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>Distance along the cast from its origin (for a sphere cast, how far the centre travelled).</summary>
    public float Distance;
    public Collider? Collider;
    public Rigidbody? Rigidbody;
    public PhysicsLayer Layer;
}
