using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Cameras;

/// <summary>
/// Control points, duration and look target of a camera path. The camera moves along it once this controller
/// and the <see cref="CameraPathInterpolator"/> on the same object are both on; at the end both switch off and
/// the object's <see cref="FollowCamera"/> takes over.
/// </summary>
public class CameraPathController : Behaviour
{
    public Transform[] ControlPoints = [];
    /// <summary>Game-clock seconds from the first control point to the last.</summary>
    public float Duration = 5f;
    /// <summary>What the camera looks at on the way; null looks along the path.</summary>
    public Transform? LookTarget;
}
