using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Physics;

namespace HarborFerry.Platform.Cameras;

/// <summary>The follow camera's views, cycled with <see cref="FollowCamera.NextView"/>.</summary>
public enum FollowView { ChaseHigh, ChaseLow, Helm }

/// <summary>
/// Chases <see cref="Target"/> from behind (its heading flattened onto the water), smoothly, and pulls in when a
/// building or quay would hide the target (a sphere cast from the target back to the camera). In the helm view
/// it sits at <see cref="HelmOffset"/> on the target, looking ahead. Runs in LateUpdate, after physics and walkers.
/// </summary>
public class FollowCamera : Behaviour
{
    public Transform? Target;
    public FollowView View = FollowView.ChaseHigh;
    /// <summary>Chase-high distance behind and height above the target, m.</summary>
    public float Distance = 16f;
    public float Height = 7f;
    /// <summary>Chase-low distance and height, m.</summary>
    public float LowDistance = 10f;
    public float LowHeight = 2.8f;
    /// <summary>How high above the target's origin the camera aims, m.</summary>
    public float LookHeight = 1.5f;
    /// <summary>Helm seat in the target's local frame.</summary>
    public Vector3 HelmOffset = new(0, 2.4f, 1.5f);
    /// <summary>How fast position and heading catch up, 1/s.</summary>
    public float PositionStiffness = 5f;
    public float HeadingStiffness = 3f;
    /// <summary>How fast the chase height follows the target's heave, 1/s.</summary>
    public float HeaveStiffness = 1.5f;
    /// <summary>Radius kept clear around the camera when pulling in, m.</summary>
    public float ClearRadius = 0.4f;
    /// <summary>Layers that can hide the target.</summary>
    public int OccluderMask = LayerMask.Of(PhysicsLayer.Static);

    Vector3 _heading;
    float _heave;
    bool _placed;

    /// <summary>Switches to the next view: chase high, chase low, helm, then chase high again.</summary>
    public void NextView()
    {
        View = View switch { FollowView.ChaseHigh => FollowView.ChaseLow, FollowView.ChaseLow => FollowView.Helm, _ => FollowView.ChaseHigh };
    }

    /// <summary>Jumps straight to the wanted pose on the next update (after a teleport or a cut).</summary>
    public void Snap() => _placed = false;

    /// <summary>Starts chasing from wherever the camera is now, gliding into place (after a camera path).</summary>
    public void GlideFromHere()
    {
        _placed = true;
        _heading = Vector3.Zero;
        if (Target != null) _heave = Target.Position.Y;
    }

    protected internal override void LateUpdate()
    {
        var target = Target;
        if (target == null || target.GameObject.IsDestroyed) return;
        float dt = Engine.Clock.Delta;
        var tpos = target.Position;
        var fwd = target.Forward;
        fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : Vector3.UnitZ;

        if (View == FollowView.Helm)
        {
            Transform.Position = target.TransformPoint(HelmOffset);
            Transform.Rotation = Transform.LookRotation(fwd * 10f - Vector3.UnitY * 0.8f, Vector3.UnitY);
            _heading = fwd;
            return;
        }

        if (!_placed || _heading == Vector3.Zero) _heading = fwd; // heading starts behind the target; position may glide
        else
        {
            _heading = Vector3.Lerp(_heading, fwd, 1f - MathF.Exp(-HeadingStiffness * dt));
            _heading = _heading.LengthSquared() > 1e-8f ? Vector3.Normalize(_heading) : fwd;
        }
        // The hull heaves on the waves; a chase camera that rode every swell would make the player seasick.
        _heave = !_placed ? tpos.Y : _heave + (tpos.Y - _heave) * (1f - MathF.Exp(-HeaveStiffness * dt));
        tpos.Y = _heave;
        float dist = View == FollowView.ChaseLow ? LowDistance : Distance;
        float height = View == FollowView.ChaseLow ? LowHeight : Height;
        var look = tpos + new Vector3(0, LookHeight, 0);
        var wanted = tpos - _heading * dist + new Vector3(0, height, 0);

        var pos = Transform.Position;
        bool far = Vector3.DistanceSquared(pos, wanted) > 200f * 200f;
        pos = !_placed || far ? wanted : Vector3.Lerp(pos, wanted, 1f - MathF.Exp(-PositionStiffness * dt));
        _placed = true;
        pos = Unhide(look, pos, target);
        Transform.Position = pos;
        if (Vector3.DistanceSquared(look, pos) > 1e-6f) Transform.LookAt(look);
    }

    /// <summary>Pulls the camera in along the line to the target when something solid is in between.</summary>
    Vector3 Unhide(Vector3 look, Vector3 pos, Transform target)
    {
        var dir = pos - look;
        float len = dir.Length();
        if (len < 1e-3f) return pos;
        dir /= len;
        var ignore = target.GameObject.GetComponent<Rigidbody>();
        if (!Engine.Physics.SphereCast(look, ClearRadius, dir, len, OccluderMask, out var hit, ignore)) return pos;
        float keep = MathF.Max(0.5f, hit.Distance - 0.05f);
        return look + dir * MathF.Min(keep, len);
    }
}
