using HarborFerry.Platform.Cameras;
using HarborFerry.Platform.Core;

namespace HarborFerry.Game;

/// <summary>Keeps <see cref="target"/> on exactly while <see cref="camera"/> is in <see cref="view"/> (the dashboard in the helm view).</summary>
public class ShowInView : Behaviour
{
    public FollowCamera? camera;
    public FollowView view = FollowView.Helm;
    public GameObject? target;

    protected override void LateUpdate()
    {
        if (camera == null || target == null) return;
        bool on = camera.View == view;
        if (target.ActiveSelf != on) target.SetActive(on);
    }
}
