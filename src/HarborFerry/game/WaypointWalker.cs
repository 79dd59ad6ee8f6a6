using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Physics;

namespace HarborFerry.Game;

/// <summary>
/// The walk the way-point walkers share. Each walker declares its own arrival flag ahead of these fields and decides
/// what arrival means (stop, sit, hand over); this only moves it. Only this assembly's walkers derive from it.
/// </summary>
public abstract class WaypointWalker : Behaviour
{
    public Transform[] WayPoints = [];
    public float Speed;
    public int CurWaypoint;
    public Vector3 Target;
    public Vector3 MoveDirection;
    public Vector3 Velocity;

    /// <summary>Way-points closer than this (strictly) count as reached.</summary>
    const float ArrivalRadius = 1f;

    private protected WaypointWalker() { }

    /// <summary>
    /// One frame of the walk: steer toward way-point <see cref="CurWaypoint"/>, count it reached inside the arrival
    /// radius (keeping the body's velocity this frame), set the body's velocity and face the target.
    /// Returns true when every way-point has been passed; the velocity is then zero. A walker without a rigid body
    /// (the driver, who rides the boat as its child) is moved by its transform instead.
    /// </summary>
    private protected bool WalkStep()
    {
        var self = Transform;
        var body = GetComponent<Rigidbody>();
        var wayPoints = WayPoints;
        bool ended = false;
        int count = wayPoints?.Length ?? 0;
        if (CurWaypoint < count && wayPoints![CurWaypoint] is { } wp)
        {
            Target = wp.Position;
            MoveDirection = Target - self.Position;
            Velocity = body?.Velocity ?? Velocity;
            if (MoveDirection.Length() < ArrivalRadius) CurWaypoint++;
            else Velocity = Vector3.Normalize(MoveDirection) * Speed;
        }
        else if (CurWaypoint < count)
        {
            CurWaypoint++; // a missing way-point is skipped
        }
        else
        {
            ended = true;
            Velocity = Vector3.Zero;
        }
        if (body != null) body.Velocity = Velocity;
        else self.Position += Velocity * Engine.Clock.Delta;
        self.LookAt(Target);
        return ended;
    }

    /// <summary>Copies the last way-point's world pose onto the walker.</summary>
    private protected void TakeSeatPose()
    {
        if (WayPoints is not { Length: > 0 } || WayPoints[^1] is not { } seat) return;
        Transform.Position = seat.Position;
        Transform.Rotation = seat.Rotation;
    }
}
