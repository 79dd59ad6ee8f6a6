using HarborFerry.Platform.Animation;
using HarborFerry.Platform.Physics;
using HarborFerry.State;

namespace HarborFerry.Game;

/// <summary>Walks a passenger from the quay onto the parked boat and seats it; reports each seated passenger to the boat.</summary>
public class passengerMoveAndSite : WaypointWalker
{
    public bool ReachAtShip;

    protected override void Update()
    {
        if (ReachAtShip) return;
        ReachAtShip = WalkStep();
        if (ReachAtShip) Sit();
    }

    void Sit()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null) Destroy(body);
        GetComponent<AnimationController>()?.SetBool(AnimParams.ReachAtSeat, true);
        TakeSeatPose();
        FindFirst<gamePlay>()?.AllPassengersSit();
    }
}
