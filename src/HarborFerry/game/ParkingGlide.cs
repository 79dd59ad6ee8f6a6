using System.Numerics;
using HarborFerry.Platform.Core;

namespace HarborFerry.Game;

/// <summary>
/// Brings a frozen boat from wherever the parking count caught it onto its parking pose. The path sets off with
/// the velocity the boat arrived with and settles on the pose with none, without overshooting it, so the boat
/// comes alongside instead of jumping there. Passengers that are its children keep their world position while it
/// moves under them (they walk on their own).
/// </summary>
public sealed class ParkingGlide
{
    /// <summary>The longest a glide takes, s.</summary>
    public const float MaxSeconds = 0.8f;
    /// <summary>The shortest, s: even a boat that arrives fast eases in rather than stopping dead.</summary>
    public const float MinSeconds = 0.3f;

    Vector3 _from, _to, _v0;
    Quaternion _fromRot, _toRot;
    float _elapsed;

    public bool Active { get; private set; }

    /// <summary>How long the current (or last) glide takes, s.</summary>
    public float Duration { get; private set; }

    public void Begin(Transform boat, Vector3 to, Quaternion toRot, Vector3 arrivalVelocity)
    {
        _from = boat.Position;
        _fromRot = boat.Rotation;
        _to = to;
        _toRot = toRot;
        float distance = Vector3.Distance(_from, to);
        // Along the water only: the hull's bob is not carried into the glide.
        var v = float.IsFinite(arrivalVelocity.X) && float.IsFinite(arrivalVelocity.Z) ? new Vector3(arrivalVelocity.X, 0, arrivalVelocity.Z) : Vector3.Zero;
        // Way on away from the pose is not carried: the glide never takes the boat farther off than it was.
        var toward = distance > 1e-4f ? (to - _from) / distance : Vector3.Zero;
        float off = Vector3.Dot(v, toward);
        if (off < 0) v -= toward * off;
        float speed = v.Length();
        // Long enough that the arrival speed carries the boat there on its own, never longer than the cap.
        Duration = Math.Clamp(speed > 0.1f ? 2f * distance / speed : MaxSeconds, MinSeconds, MaxSeconds);
        // A cubic that starts at speed v covers at most 3 distances' worth of it before turning back: keep under that.
        float carry = speed * Duration;
        _v0 = carry > 3f * distance && carry > 0 ? v * (3f * distance / carry) : v;
        _elapsed = 0;
        Active = true;
    }

    /// <summary>One frame of the glide; ends exactly on the pose.</summary>
    public void Advance(Transform boat, float dt, Transform? keepA, Transform? keepB)
    {
        if (!Active) return;
        _elapsed += MathF.Max(0f, dt);
        float s = Math.Clamp(_elapsed / Duration, 0f, 1f);
        var a = keepA?.Position;
        var b = keepB?.Position;
        // Hermite: start at the arrival velocity, end at rest on the pose.
        float s2 = s * s, s3 = s2 * s;
        boat.Position = _from * (2 * s3 - 3 * s2 + 1) + _v0 * (Duration * (s3 - 2 * s2 + s)) + _to * (3 * s2 - 2 * s3);
        boat.Rotation = Quaternion.Slerp(_fromRot, _toRot, s2 * (3 - 2 * s));
        if (a is { } pa) keepA!.Position = pa;
        if (b is { } pb) keepB!.Position = pb;
        if (s >= 1f) Active = false;
    }

    /// <summary>Puts the boat on the pose at once (something releases it mid-glide).</summary>
    public void Finish(Transform boat)
    {
        if (!Active) return;
        boat.Position = _to;
        boat.Rotation = _toRot;
        Active = false;
    }
}
