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
    /// <summary>How far the helm view looks down from the horizon, degrees (enough to see the wheel).</summary>
    public float HelmPitch = 5f;
    /// <summary>How fast position and heading catch up, 1/s.</summary>
    public float PositionStiffness = 5f;
    public float HeadingStiffness = 3f;
    /// <summary>How fast the chase height follows the target's heave, 1/s.</summary>
    public float HeaveStiffness = 1.5f;
    /// <summary>Radius kept clear around the camera when pulling in, m.</summary>
    public float ClearRadius = 0.4f;
    /// <summary>Layers that can hide the target.</summary>
    public int OccluderMask = LayerMask.Of(PhysicsLayer.Static);
    /// <summary>
    /// A box in the target's frame that the chase views never enter (its hull, cabin and the people on board);
    /// empty (min = max) keeps nothing out.
    /// </summary>
    public Vector3 KeepOutMin, KeepOutMax;
    /// <summary>The chase views' fallbacks when their own spot is blocked: shares of the distance and height, tried in order.</summary>
    public Vector2[] Fallbacks = [new(0.8f, 0.7f), new(0.65f, 0.5f), new(0.5f, 0.37f)];
    /// <summary>Lowest the chase views go when falling back, m above the target.</summary>
    public float MinFallbackHeight = 2.4f;

    Vector3 _heading;
    float _heave;
    bool _placed;

    /// <summary>Switches to the next view: chase high, chase low, helm, then chase high again.</summary>
    public void NextView()
    {
        View = View switch { FollowView.ChaseHigh => FollowView.ChaseLow, FollowView.ChaseLow => FollowView.Helm, _ => FollowView.ChaseHigh };
    }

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
            float pitch = Math.Clamp(HelmPitch, -60f, 60f) * MathF.PI / 180f;
            Transform.Rotation = Transform.LookRotation(fwd * MathF.Cos(pitch) - Vector3.UnitY * MathF.Sin(pitch), Vector3.UnitY);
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
        var ignore = target.GameObject.GetComponent<Rigidbody>();
        var wanted = ClearSpot(look, tpos, dist, height, target, ignore);

        var pos = Transform.Position;
        bool far = Vector3.DistanceSquared(pos, wanted) > 200f * 200f;
        pos = !_placed || far ? wanted : Vector3.Lerp(pos, wanted, 1f - MathF.Exp(-PositionStiffness * dt));
        _placed = true;
        // The glide toward a new spot may cut through a bridge deck or a corner, or swing into the boat: then the
        // camera goes straight to the clear spot instead.
        if (!IsClear(look, pos, target, ignore)) pos = Unhide(look, wanted, ignore);
        Transform.Position = pos;
        if (Vector3.DistanceSquared(look, pos) > 1e-6f) Transform.LookAt(look);
    }

    /// <summary>
    /// The first of the view's own spot and its fallbacks (lower and closer) that sees the target past every
    /// building, quay and bridge and stays out of the boat; failing all, the lowest pulled in along its sight line.
    /// </summary>
    Vector3 ClearSpot(Vector3 look, Vector3 tpos, float dist, float height, Transform target, Rigidbody? ignore)
    {
        var spot = tpos - _heading * dist + new Vector3(0, height, 0);
        if (IsClear(look, spot, target, ignore)) return spot;
        foreach (var f in Fallbacks)
        {
            spot = tpos - _heading * (dist * f.X) + new Vector3(0, MathF.Max(MinFallbackHeight, height * f.Y), 0);
            if (IsClear(look, spot, target, ignore)) return spot;
        }
        return Unhide(look, spot, ignore);
    }

    bool IsClear(Vector3 look, Vector3 spot, Transform target, Rigidbody? ignore)
    {
        if (InKeepOut(spot, target)) return false;
        var dir = spot - look;
        float len = dir.Length();
        if (len < 1e-3f) return false;
        if (Engine.Physics.SphereCast(look, ClearRadius, dir / len, len, OccluderMask, out _, ignore)) return false;
        return !Engine.Physics.CheckSphere(spot, ClearRadius, OccluderMask, ignore);
    }

    /// <summary>True when a point lies in <see cref="KeepOutMin"/>..<see cref="KeepOutMax"/> of the target, grown by the clear radius.</summary>
    public bool InKeepOut(Vector3 point, Transform target)
    {
        if (KeepOutMax.X <= KeepOutMin.X) return false;
        var local = target.InverseTransformPoint(point);
        var grow = new Vector3(ClearRadius);
        var min = KeepOutMin - grow;
        var max = KeepOutMax + grow;
        return local.X > min.X && local.Y > min.Y && local.Z > min.Z && local.X < max.X && local.Y < max.Y && local.Z < max.Z;
    }

    /// <summary>Pulls the camera in along the line to the target when something solid is in between.</summary>
    Vector3 Unhide(Vector3 look, Vector3 pos, Rigidbody? ignore)
    {
        var dir = pos - look;
        float len = dir.Length();
        if (len < 1e-3f) return pos;
        dir /= len;
        if (!Engine.Physics.SphereCast(look, ClearRadius, dir, len, OccluderMask, out var hit, ignore)) return pos;
        float keep = MathF.Max(0.5f, hit.Distance - 0.05f);
        return look + dir * MathF.Min(keep, len);
    }
}
