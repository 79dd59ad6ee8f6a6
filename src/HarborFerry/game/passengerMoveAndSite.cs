using System.Numerics;
using HarborFerry.Platform.Animation;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Physics;
using HarborFerry.State;

namespace HarborFerry.Game;

/// <summary>Walks a passenger from the quay onto the parked boat and seats it; reports each seated passenger to the boat.</summary>
public class passengerMoveAndSite : Behaviour
{
    public bool ReachAtShip;
    public Transform[] WayPoints = [];
    public float Speed;
    public int CurWaypoint;
    public Vector3 Target;
    public Vector3 MoveDirection;
    public Vector3 Velocity;

    protected override void Update()
    {
        if (ReachAtShip) return;
        ReachAtShip = WaypointWalk.Step(Transform, GetComponent<Rigidbody>(), WayPoints, Speed, Engine.Clock.Delta,
            ref CurWaypoint, ref Target, ref MoveDirection, ref Velocity);
        if (ReachAtShip) Sit();
    }

    void Sit()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null) Destroy(body);
        GetComponent<AnimationController>()?.SetBool(AnimParams.ReachAtSeat, true);
        WaypointWalk.TakeSeatPose(Transform, WayPoints);
        FindFirst<gamePlay>()?.AllPassengersSit();
    }
}
