using System.Numerics;
using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Physics;

/// <summary>A shape on an object. A trigger never pushes; it reports overlaps as OnTriggerStay.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger;
    /// <summary>Offset of the shape from the object's origin, in local space.</summary>
    public Vector3 Center;
}

public sealed class BoxCollider : Collider
{
    /// <summary>Full extents in local space.</summary>
    public Vector3 Size = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;
}

public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    /// <summary>Total height, caps included, along local Y.</summary>
    public float Height = 2f;
}
