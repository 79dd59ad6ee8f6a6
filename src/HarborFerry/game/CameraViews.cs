using HarborFerry.Platform.Cameras;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Input;
using HarborFerry.Platform.Rendering;

namespace HarborFerry.Game;

/// <summary>C or a gamepad's Y cycles the driving views (chase high, chase low, helm) of every follow camera listed.</summary>
public class CameraViews : Behaviour
{
    public FollowCamera[] cameras = [];
    /// <summary>The seated driver's model: hidden in the helm view, where the camera is the driver's eye.</summary>
    public ModelRenderer? driver;

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.Captured == null && input.Bindings.Pressed(input, GameAction.CameraView))
            foreach (var cam in cameras)
                if (cam != null && !cam.IsDestroyed) cam.NextView();
        if (driver != null && !driver.IsDestroyed && cameras.Length > 0 && cameras[0] is { IsDestroyed: false } first)
            driver.Enabled = first.View != FollowView.Helm;
    }
}
