using HarborFerry.Platform.Physics;

namespace HarborFerry.Game;

/// <summary>Walks a passenger off the boat onto the quay at the drop-off point and leaves it standing at the last way-point.</summary>
public class passengerDrop : WaypointWalker
{
    public bool ReachAtShip;

    Rigidbody? _body;

    // The body it walks off with is made with the level and added when the walk starts.
    protected override void Awake() => _body = new Rigidbody { UseGravity = false };

    protected override void Start()
    {
        GameObject.AddComponent(_body ?? new Rigidbody { UseGravity = false });
        _body = null;
    }

    protected override void Update()
    {
        if (ReachAtShip) return;
        ReachAtShip = WalkStep();
    }
}
