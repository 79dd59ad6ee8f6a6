using System.Collections;
using HarborFerry.Platform.Animation;
using HarborFerry.Platform.Cameras;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Scenes;
using HarborFerry.Platform.Timing;
using HarborFerry.State;

namespace HarborFerry.Game;

/// <summary>
/// Walks the driver to the helm at level start, holds it on the seat, and two game seconds after arrival swaps it for
/// the seated copy inside the boat and starts the intro camera.
/// </summary>
[LooksUp("driver")]
[LooksUp("Ship")]
public class driverMove_site : WaypointWalker
{
    public GameObject? camera;
    public bool ReachAtSteering;

    Routine? _handOver;
    /// <summary>The hand-over, made with the level; started on arrival.</summary>
    Routine? _handOverReady;

    protected override void Start()
    {
        _handOverReady = PrepareRoutine(hideDriver());
        camera?.SetActive(false);
        Find(ObjectNames.SeatedDriver)?.SetActive(false);
        GetComponent<AnimationController>()?.SetBool(AnimParams.Driver, true);
    }

    protected override void Update()
    {
        // No early return once seated: the driver is held on the seat every frame until the hand-over.
        ReachAtSteering = WalkStep();
        if (ReachAtSteering) Sit();
    }

    void Sit()
    {
        GetComponent<AnimationController>()?.SetBool(AnimParams.ReachAtSteering, true);
        TakeSeatPose();
        // One hand-over waits at a time: a second one started while it waits would only be ended with it.
        if (_handOver is null or { IsDone: true })
        {
            _handOver = _handOverReady is { } ready ? StartRoutine(ready) : StartRoutine(nameof(hideDriver));
            _handOverReady = null;
        }
    }

    IEnumerator hideDriver()
    {
        yield return Wait.Seconds(2);
        // Switching "driver" off ends this walker and every hand-over still waiting, so this runs once.
        Find(ObjectNames.WalkingDriver)?.SetActive(false);
        Find(ObjectNames.Ship)?.Transform.Find(ObjectNames.SeatedDriver)?.GameObject.SetActive(true);
        if (camera == null) yield break;
        camera.SetActive(true);
        var path = camera.GetComponent<CameraPathController>();
        if (path != null) path.Enabled = true;
        var interpolator = camera.GetComponent<CameraPathInterpolator>();
        if (interpolator != null) interpolator.Enabled = true;
    }
}
