using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Physics;

namespace HarborFerry.Game;

/// <summary>Walks a passenger off the boat onto the quay at the drop-off point and leaves it standing at the last way-point.</summary>
public class passengerDrop : Behaviour
{
    public bool ReachAtShip;
    public Transform[] WayPoints = [];
    public float Speed;
    public int CurWaypoint;
    public Vector3 Target;
    public Vector3 MoveDirection;
    public Vector3 Velocity;

    protected override void Start()
    {
        GameObject.AddComponent(new Rigidbody { UseGravity = false });
    }

    protected override void Update()
    {
        if (ReachAtShip) return;
        ReachAtShip = WaypointWalk.Step(Transform, GetComponent<Rigidbody>(), WayPoints, Speed, Engine.Clock.Delta,
            ref CurWaypoint, ref Target, ref MoveDirection, ref Velocity);
    }
}
