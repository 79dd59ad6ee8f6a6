using HarborFerry.Platform.Physics;

namespace HarborFerry.Game;

/// <summary>Walks a passenger off the boat onto the quay at the drop-off point and leaves it standing at the last way-point.</summary>
public class passengerDrop : WaypointWalker
{
    public bool ReachAtShip;

    protected override void Start()
    {
        GameObject.AddComponent(new Rigidbody { UseGravity = false });
    }

    protected override void Update()
    {
        if (ReachAtShip) return;
        ReachAtShip = WalkStep();
    }
}
