namespace HarborFerry.Platform.Physics;

/// <summary>Collision layer of a body or collider; <see cref="CollisionMatrix"/> says which layers touch.</summary>
public enum PhysicsLayer
{
    Default = 0,
    Boat = 1,
    Walker = 2,
    Trigger = 3,
    Static = 4,
}

/// <summary>Bit masks over <see cref="PhysicsLayer"/> for casts.</summary>
public static class LayerMask
{
    public const int All = ~0;
    public static int Of(PhysicsLayer layer) => 1 << (int)layer;
    public static int Of(PhysicsLayer a, PhysicsLayer b) => Of(a) | Of(b);
    public static bool Contains(int mask, PhysicsLayer layer) => (mask & Of(layer)) != 0;
}

/// <summary>
/// Which layer pairs collide. Walkers pass through the boat's hull (they are carried on its deck instead), so a
/// passenger walking aboard never snags on the gunwale. Triggers test against the layers that collide with
/// <see cref="PhysicsLayer.Trigger"/>.
/// </summary>
public sealed class CollisionMatrix
{
    const int Count = 5;
    readonly bool[] _pairs = new bool[Count * Count];

    public CollisionMatrix()
    {
        Array.Fill(_pairs, true);
        Set(PhysicsLayer.Walker, PhysicsLayer.Boat, false);
        Set(PhysicsLayer.Static, PhysicsLayer.Static, false);
    }

    public bool Collides(PhysicsLayer a, PhysicsLayer b) => _pairs[Index(a) * Count + Index(b)];

    public void Set(PhysicsLayer a, PhysicsLayer b, bool collide)
    {
        _pairs[Index(a) * Count + Index(b)] = collide;
        _pairs[Index(b) * Count + Index(a)] = collide;
    }

    static int Index(PhysicsLayer l) => (uint)l < Count ? (int)l : 0;
}
