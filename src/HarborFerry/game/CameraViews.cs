using HarborFerry.Platform.Cameras;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Input;

namespace HarborFerry.Game;

/// <summary>C or a gamepad's Y cycles the driving views (chase high, chase low, helm) of every follow camera listed.</summary>
public class CameraViews : Behaviour
{
    public FollowCamera[] cameras = [];

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.Captured != null || !(input.GetKeyDown(Key.C) || input.GetKeyDown(Key.PadY))) return;
        foreach (var cam in cameras)
            if (cam != null && !cam.IsDestroyed) cam.NextView();
    }
}
