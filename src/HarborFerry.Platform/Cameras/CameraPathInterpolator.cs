using System.Numerics;
using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Cameras;

/// <summary>
/// Moves its object along the <see cref="CameraPathController"/>'s control points (a constant-speed
/// centripetal Catmull-Rom spline) over its duration in game-clock seconds, looking at the look target.
/// It runs only while both components are on a live object, and starts from the first point each time they
/// both come on. At the end it rests on the last point, switches both components off, switches the object's
/// <see cref="FollowCamera"/> on (adding one that follows the look target when the object has none) and raises
/// <see cref="Finished"/>.
/// </summary>
public class CameraPathInterpolator : Behaviour
{
    CatmullRomPath? _path;
    float _elapsed;
    bool _running;
    double? _deadline;

    /// <summary>Raised once at the end of each run, after the hand-over.</summary>
    public event Action<CameraPathInterpolator>? Finished;

    /// <summary>True while the camera is on its way.</summary>
    public bool IsMoving => _running;

    /// <summary>Share of the path covered, 0..1.</summary>
    public float Progress { get; private set; }

    protected internal override void OnEnable() => _running = false;

    protected internal override void OnDisable() => _running = false;

    /// <summary>
    /// Asks the path to be over by game time <paramref name="gameTime"/>: the rest of it speeds up to end there,
    /// and a path that has not started yet by then hands over without showing any of it.
    /// </summary>
    public void FinishBy(double gameTime)
    {
        if (double.IsFinite(gameTime) && (_deadline == null || gameTime < _deadline)) _deadline = gameTime;
    }

    protected internal override void LateUpdate()
    {
        var controller = GameObject.GetComponent<CameraPathController>();
        if (controller == null || !controller.IsLive) { _running = false; return; }
        double now = Engine.Clock.Time;
        if (!_running && _deadline is { } late && now >= late) { SkipToEnd(controller); return; }
        float duration = controller.Duration;
        bool timed = duration > 0 && float.IsFinite(duration);
        if (!_running) Begin(controller); // the first frame shows the first point
        else
        {
            float dt = Engine.Clock.Delta;
            _elapsed += dt;
            if (_deadline is { } due && timed)
            {
                // Cover the rest so that it ends on the deadline, never slower than its own pace.
                float left = (float)(due - now);
                float u0 = Math.Clamp((_elapsed - dt) / duration, 0f, 1f);
                float u1 = left <= 0 ? 1f : 1f - (1f - u0) * (left / (left + dt));
                _elapsed = MathF.Max(_elapsed, u1 * duration);
            }
        }
        float u = timed ? Math.Clamp(_elapsed / duration, 0f, 1f) : 1f;
        Place(controller, u);
        if (u >= 1f) HandOver(controller);
    }

    void Begin(CameraPathController controller)
    {
        _running = true;
        _elapsed = 0;
        var points = new List<Vector3>(controller.ControlPoints.Length);
        foreach (var t in controller.ControlPoints)
            if (t != null && !t.GameObject.IsDestroyed) points.Add(t.Position);
        _path = points.Count > 0 ? new CatmullRomPath(points) : null;
        // The path owns the camera until it ends.
        var follow = GameObject.GetComponent<FollowCamera>();
        if (follow != null) follow.Enabled = false;
    }

    // Too late to show any of the path: straight onto its last point and hand over.
    void SkipToEnd(CameraPathController controller)
    {
        var points = controller.ControlPoints;
        for (int i = points.Length - 1; i >= 0; i--)
            if (points[i] is { } last && !last.GameObject.IsDestroyed) { Transform.Position = last.Position; break; }
        if (controller.LookTarget is { } look && !look.GameObject.IsDestroyed) Transform.LookAt(look.Position);
        if (GameObject.GetComponent<FollowCamera>() is { } follow) follow.Enabled = false;
        HandOver(controller);
    }

    void Place(CameraPathController controller, float u)
    {
        Progress = u;
        if (_path == null) return;
        var pos = _path.At(u);
        Transform.Position = pos;
        var look = controller.LookTarget;
        if (look != null && !look.GameObject.IsDestroyed) Transform.LookAt(look.Position);
        else
        {
            var dir = _path.Tangent(u);
            if (dir != Vector3.Zero) Transform.Rotation = Transform.LookRotation(dir, Vector3.UnitY);
        }
    }

    void HandOver(CameraPathController controller)
    {
        _running = false;
        _deadline = null;
        controller.Enabled = false;
        Enabled = false;
        var follow = GameObject.GetComponent<FollowCamera>();
        // Without a follow camera of its own, the camera goes on following what it looked at.
        if (follow == null && controller.LookTarget is { } look && !look.GameObject.IsDestroyed)
            follow = GameObject.AddComponent(new FollowCamera { Target = look });
        if (follow != null) { follow.Enabled = true; follow.GlideFromHere(); }
        Finished?.Invoke(this);
    }
}
