using System.Numerics;
using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Physics;

public enum RigidbodyConstraints
{
    /// <summary>Moves and turns freely.</summary>
    None,
    /// <summary>All three position and all three rotation axes frozen.</summary>
    FreezeAll,
}

/// <summary>A body simulated by the physics world; the object's transform follows it after each step.</summary>
public class Rigidbody : Behaviour
{
    public float Mass = 1f;
    public bool IsKinematic;
    public bool UseGravity = true;
    public RigidbodyConstraints Constraints = RigidbodyConstraints.None;
    public Vector3 Velocity;
    public Vector3 AngularVelocity;
}
