using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Physics;
using HarborFerry.Platform.Vehicles;
using HarborFerry.State;

namespace HarborFerry.Game;

/// <summary>
/// Another boat on the water: runs to and fro along a fixed lane as a kinematic body, so the player's hull bumps
/// off it like off a quay. It turns round at each end, slows for a boat in its way and, rather than block
/// anyone's route, after <see cref="MaxWait"/> seconds backs off astern for a while to clear the way. It only runs on
/// the levels listed in <see cref="Levels"/> (one-based).
/// </summary>
public class TrafficBoat : Behaviour
{
    public Transform[] Lane = [];
    /// <summary>Cruising speed, m/s.</summary>
    public float Speed = 4f;
    public int[] Levels = [];
    /// <summary>A boat closer than this ahead, and within <see cref="YieldWidth"/> of its course, makes it stop.</summary>
    public float YieldDistance = 16f;
    public float YieldWidth = 6f;
    /// <summary>Seconds it waits for the way to clear before backing off, and how long it backs off.</summary>
    public float MaxWait = 3f;
    public float BackOff = 4f;
    /// <summary>How fast it turns round at a lane's end, degrees per second.</summary>
    public float TurnRate = 50f;
    const float Acceleration = 1.2f;

    int _next = 1, _step = 1;
    float _speed, _waited, _backing;
    BoatController? _player;

    protected override void Awake()
    {
        int level = Engine.Settings.GetInt(Keys.Level) + 1;
        if (Array.IndexOf(Levels, level) < 0) { GameObject.SetActive(false); return; }
        if (GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
        if (Lane.Length > 0 && Lane[0] != null)
        {
            Transform.Position = Lane[0].Position;
            if (Lane.Length > 1 && Lane[1] != null) Face(Lane[1].Position - Lane[0].Position);
        }
    }

    protected override void FixedUpdate()
    {
        var body = GetComponent<Rigidbody>();
        if (body == null || Lane.Length < 2) return;
        float dt = Engine.FixedDelta;
        var pos = Transform.Position;
        if (Lane[_next] is not { } wp) return;
        var to = Flat(wp.Position - pos);
        float dist = to.Length();
        if (dist < 1.5f) { Advance(); return; }
        var dir = to / dist;
        var fwd = Flat(Transform.Forward);
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : dir;
        float cos = Vector3.Dot(fwd, dir);

        float wanted = Speed;
        if (cos < 0.9f) wanted = 0; // turning round: on the spot
        wanted = MathF.Min(wanted, 0.6f + dist * 0.35f); // ease into the lane's end
        if (_backing > 0) { _backing -= dt; wanted = -Speed * 0.5f; cos = 1f; }
        else if (Blocked(pos, fwd)) { wanted = 0; _waited += dt; }
        else _waited = MathF.Max(0, _waited - dt);
        if (_waited > MaxWait) { _backing = BackOff; _waited = 0; }
        _speed += Math.Clamp(wanted - _speed, -Acceleration * dt * 2f, Acceleration * dt);
        body.Velocity = fwd * _speed;
        if (_backing > 0) { body.AngularVelocity = Vector3.Zero; return; }
        // Turn toward the next way-point.
        float yawError = MathF.Atan2(Vector3.Cross(fwd, dir).Y, cos);
        float rate = TurnRate * MathF.PI / 180f;
        body.AngularVelocity = new Vector3(0, Math.Clamp(yawError * 2f, -rate, rate), 0);
    }

    bool Blocked(Vector3 pos, Vector3 fwd)
    {
        if (_player is not { IsDestroyed: false }) _player = FindFirst<BoatController>();
        if (_player == null) return false;
        var rel = Flat(_player.Transform.Position - pos);
        float ahead = Vector3.Dot(rel, fwd);
        float side = MathF.Abs(Vector3.Dot(rel, Vector3.Cross(fwd, Vector3.UnitY)));
        return ahead > 0 && ahead < YieldDistance && side < YieldWidth;
    }

    void Advance()
    {
        int n = _next + _step;
        if (n < 0 || n >= Lane.Length) { _step = -_step; n = _next + _step; }
        _next = Math.Clamp(n, 0, Lane.Length - 1);
    }

    void Face(Vector3 dir)
    {
        dir = Flat(dir);
        if (dir.LengthSquared() < 1e-6f) return;
        dir = Vector3.Normalize(dir);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
