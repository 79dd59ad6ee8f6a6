using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Physics;

namespace HarborFerry.Game;

/// <summary>The walk step the three way-point walkers share; each keeps its own fields, this only moves them.</summary>
static class WaypointWalk
{
    /// <summary>Way-points closer than this (strictly) count as reached.</summary>
    public const float ArrivalRadius = 1f;

    /// <summary>
    /// One frame of the walk: steer toward way-point <paramref name="cur"/>, count it reached inside the arrival
    /// radius (keeping the body's velocity this frame), set the body's velocity and face the target.
    /// Returns true when every way-point has been passed; the velocity is then zero. A walker without a rigid body
    /// (the driver, who rides the boat as its child) is moved by its transform instead.
    /// </summary>
    public static bool Step(Transform self, Rigidbody? body, Transform[]? wayPoints, float speed, float dt,
        ref int cur, ref Vector3 target, ref Vector3 moveDirection, ref Vector3 velocity)
    {
        bool ended = false;
        int count = wayPoints?.Length ?? 0;
        if (cur < count && wayPoints![cur] is { } wp)
        {
            target = wp.Position;
            moveDirection = target - self.Position;
            velocity = body?.Velocity ?? velocity;
            if (moveDirection.Length() < ArrivalRadius) cur++;
            else velocity = Vector3.Normalize(moveDirection) * speed;
        }
        else if (cur < count)
        {
            cur++; // a missing way-point is skipped
        }
        else
        {
            ended = true;
            velocity = Vector3.Zero;
        }
        if (body != null) body.Velocity = velocity;
        else self.Position += velocity * dt;
        self.LookAt(target);
        return ended;
    }

    /// <summary>Copies the last way-point's world pose onto the walker.</summary>
    public static void TakeSeatPose(Transform self, Transform[]? wayPoints)
    {
        if (wayPoints is not { Length: > 0 } || wayPoints[^1] is not { } seat) return;
        self.Position = seat.Position;
        self.Rotation = seat.Rotation;
    }
}
