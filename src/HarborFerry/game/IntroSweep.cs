using HarborFerry.Platform.Cameras;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Vehicles;

namespace HarborFerry.Game;

/// <summary>
/// Keeps the level's intro sweep out of the way of a player who is driving: from the first throttle (or brake)
/// the sweep has <see cref="HandBack"/> game seconds to end behind the boat, and if it has not started by then it
/// never shows at all.
/// </summary>
public class IntroSweep : Behaviour
{
    public CameraPathInterpolator? camera;
    public BoatController? boat;
    /// <summary>Game seconds from the first throttle to the chase view.</summary>
    public float HandBack = 1.5f;

    bool _driven;

    protected override void Update()
    {
        if (_driven || boat == null || camera == null || boat.IsDestroyed || camera.IsDestroyed) return;
        if (MathF.Abs(boat.Throttle) < 0.05f) return;
        _driven = true;
        camera.FinishBy(Engine.Clock.Time + HandBack);
    }
}
