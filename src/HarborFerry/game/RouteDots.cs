using System.Numerics;
using HarborFerry.Platform.Core;

namespace HarborFerry.Game;

/// <summary>
/// Lays its child dots along the route to the current goal, high above the city where only the top-down map
/// camera sees them, so the minimap shows the way the autopilot would take. Unused dots are switched off.
/// </summary>
public class RouteDots : Behaviour
{
    public float Spacing = 12f;
    public float Height = 60f;

    RouteTracker? _tracker;

    protected override void LateUpdate()
    {
        if (_tracker is not { IsDestroyed: false }) _tracker = FindFirst<RouteTracker>();
        var path = _tracker?.Path;
        int dots = Transform.ChildCount;
        int used = 0;
        if (path != null && path.Count >= 2 && _tracker!.Goal != null)
        {
            var pos = _tracker.Transform.Position;
            float remaining = _tracker.RemainingDistance;
            for (float along = Spacing; along <= remaining && used < dots; along += Spacing)
            {
                var p = _tracker.LookAhead(pos, along);
                var dot = Transform.GetChild(used++).GameObject;
                dot.Transform.Position = new Vector3(p.X, Height, p.Z);
                dot.SetActive(true);
            }
        }
        for (int k = used; k < dots; k++) Transform.GetChild(k).GameObject.SetActive(false);
    }
}
