using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Cameras;

/// <summary>Control points, duration and look target of a camera path; moves the camera once it and its interpolator are on.</summary>
public class CameraPathController : Behaviour
{
    public Transform[] ControlPoints = [];
    public float Duration = 5f;
    public Transform? LookTarget;
}

/// <summary>Smooth constant-speed spline through the path controller's points.</summary>
public class CameraPathInterpolator : Behaviour
{
}
