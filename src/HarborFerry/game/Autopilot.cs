using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Input;
using HarborFerry.Platform.Physics;
using HarborFerry.Platform.Vehicles;

namespace HarborFerry.Game;

/// <summary>
/// Drives the boat along <see cref="RouteTracker"/>'s route by holding the keys a player would (throttle, brake,
/// left, right), slows for turns and the goal, and stops inside the goal volume. Off unless switched on
/// (the scenario step "autopilot on", or <see cref="SetOn"/>).
/// </summary>
public class Autopilot : Behaviour
{
    public Key Throttle = Key.W;
    public Key Brake = Key.S;
    public Key Left = Key.A;
    public Key Right = Key.D;
    /// <summary>Cruising speed in metres per second.</summary>
    public float CruiseSpeed = 12f;
    /// <summary>Speed kept for the last metres into the goal.</summary>
    public float ArrivalSpeed = 3f;
    public float DeadbandDegrees = 3f;
    /// <summary>How late the keys follow what the pilot sees (seconds): 0 drives like a machine, a few tenths like a person.</summary>
    public float ReactionSeconds;

    float _stuckSeconds;
    float _reverseSeconds;
    float _yieldSeconds, _pushOnSeconds;
    List<TrafficBoat>? _traffic;
    // Decisions waiting out the reaction time: when they were made and the four keys as bits.
    readonly Queue<(double At, int Keys)> _pending = new();

    /// <summary>Drive with the pad's triggers and stick instead of keys.</summary>
    public bool UsePad;

    sealed class Request { public bool On; public bool Pad; }

    /// <summary>Asks for the autopilot in this engine: on the boat now, and on every boat a later scene load brings.</summary>
    public static void SetOn(Engine engine, bool on, bool pad = false)
    {
        var request = engine.Extension(static _ => new Request());
        (request.On, request.Pad) = (on, pad);
        var tracker = engine.Objects.FindFirst<RouteTracker>() ?? engine.Objects.FindAny<RouteTracker>();
        if (tracker != null) Ensure(tracker.GameObject, on, pad);
        if (!on) ReleaseKeys(engine);
    }

    public static bool IsRequested(Engine engine) => engine.FindExtension<Request>()?.On == true;

    internal static bool PadRequested(Engine engine) => engine.FindExtension<Request>()?.Pad == true;

    /// <summary>Called by the route tracker when its boat wakes, so a freshly loaded level follows the request.</summary>
    internal static void Ensure(GameObject boat, bool on, bool pad)
    {
        var pilot = boat.GetComponent<Autopilot>();
        if (pilot == null)
        {
            if (!on) return;
            pilot = boat.AddComponent(new Autopilot());
        }
        pilot.UsePad = pad;
        pilot.Enabled = on;
    }

    static void ReleaseKeys(Engine engine)
    {
        var s = engine.Input.Script;
        s.SetHeld(Key.W, false);
        s.SetHeld(Key.S, false);
        s.SetHeld(Key.A, false);
        s.SetHeld(Key.D, false);
        s.RightTrigger = s.LeftTrigger = 0;
        s.LeftStick = default;
        s.GamepadConnected = false;
    }

    // The level's other boats are listed once, as soon as the autopilot takes the helm.
    protected override void OnEnable() => _traffic ??= FindTraffic();

    protected override void OnDisable()
    {
        _pending.Clear();
        Hold(false, false, false, false);
        Engine.Input.Script.GamepadConnected = false;
    }

    protected override void Update()
    {
        var tracker = GetComponent<RouteTracker>();
        var vehicle = GetComponent<BoatController>();
        var goal = tracker?.Goal;
        if (tracker == null || vehicle == null || !vehicle.Enabled || goal == null || tracker.Path.Count == 0)
        {
            _pending.Clear();
            Hold(false, false, false, false);
            _stuckSeconds = _reverseSeconds = 0;
            return;
        }
        float dt = Engine.Clock.Delta;
        var pos = Transform.Position;
        var forward = Flat(Transform.Forward);
        var right = Flat(Transform.Right);
        var body = GetComponent<Rigidbody>();
        float speed = body != null ? Vector3.Dot(body.Velocity, forward) : vehicle.Speed / 3.6f;

        if (_reverseSeconds > 0)
        {
            _reverseSeconds -= dt;
            var back = tracker.LookAhead(pos, 10f) - pos;
            // Reversing turns the stern: steer the other way.
            bool toRight = Vector3.Dot(back, right) > 0;
            Decide(false, true, toRight, !toRight);
            return;
        }

        bool inside = RouteTracker.Inside(goal, pos, -1f);
        float remaining = tracker.RemainingDistance;
        float ahead = Math.Clamp(6f + Math.Abs(speed) * 0.9f, 8f, 22f);
        var target = tracker.LookAhead(pos, ahead) - pos;
        float error = SignedAngle(forward, target, right);
        float turnAhead = TurnAngle(tracker, pos);

        float desired = CruiseSpeed;
        if (turnAhead > 50f) desired = Math.Min(desired, 7f);
        if (MathF.Abs(error) > 40f) desired = Math.Min(desired, 4f);
        desired = Math.Min(desired, ArrivalSpeed + remaining * 0.25f);
        if (inside) desired = 0f;
        else if (TrafficAhead(pos, forward, right, speed)) desired = 0f;

        bool throttle = speed < desired - 0.3f;
        bool brake = speed > desired + (inside ? 0.2f : 1.2f);
        bool steer = !inside || speed > 0.5f;
        bool left = steer && error < -DeadbandDegrees;
        bool right_ = steer && error > DeadbandDegrees;
        Decide(throttle, brake, left, right_);

        // Pushing against a quay: back off for a moment.
        if (throttle && MathF.Abs(speed) < 0.4f) _stuckSeconds += dt; else _stuckSeconds = 0;
        if (_stuckSeconds > 1.5f)
        {
            _stuckSeconds = 0;
            _reverseSeconds = 1.2f;
        }
    }

    /// <summary>
    /// True while going on would bring the hull within reach of another boat in the next few seconds (its
    /// closest approach, at the pace the autopilot would go): it holds back and lets the boat pass. Boats on
    /// lanes give way too, so after a few seconds of standoff it pushes on for a while.
    /// </summary>
    bool TrafficAhead(Vector3 pos, Vector3 forward, Vector3 right, float speed)
    {
        float dt = Engine.Clock.Delta;
        if (_pushOnSeconds > 0) { _pushOnSeconds -= dt; return false; }
        _traffic ??= FindTraffic();
        var mine = forward * MathF.Max(speed, 4f);
        bool ahead = false, waitingForUs = false;
        foreach (var boat in _traffic)
        {
            if (boat.IsDestroyed || !boat.GameObject.ActiveInHierarchy) continue;
            var rel = Flat(boat.Transform.Position - pos);
            if (rel.LengthSquared() > 60f * 60f || Vector3.Dot(rel, forward) < -4f) continue;
            var theirs = Flat(boat.GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero);
            if (!WouldMeet(rel, theirs - mine, forward, right, boat)) continue;
            ahead = true;
            waitingForUs = theirs.LengthSquared() < 0.25f;
            break;
        }
        // A boat under way clears the crossing by itself; only a standoff with one that waits is broken.
        _yieldSeconds = ahead && waitingForUs ? _yieldSeconds + dt : 0f;
        if (_yieldSeconds > 5f) { _yieldSeconds = 0; _pushOnSeconds = 4f; return false; }
        return ahead;
    }

    // Sweeps the next two and a half seconds: do the two hulls (theirs with a margin) overlap at any moment?
    static bool WouldMeet(Vector3 rel, Vector3 closing, Vector3 forward, Vector3 right, TrafficBoat boat)
    {
        const float margin = 1.2f, myHalfLength = 6f, myHalfBeam = 2f;
        var size = boat.GetComponent<BoxCollider>()?.Size ?? new Vector3(4, 1, 12);
        var theirFwd = Flat(boat.Transform.Forward);
        theirFwd = theirFwd.LengthSquared() > 1e-6f ? Vector3.Normalize(theirFwd) : Vector3.UnitZ;
        var theirSide = Vector3.Cross(theirFwd, Vector3.UnitY);
        float along = size.Z * 0.5f + margin + MathF.Abs(Vector3.Dot(forward, theirFwd)) * myHalfLength + MathF.Abs(Vector3.Dot(right, theirFwd)) * myHalfBeam;
        float across = size.X * 0.5f + margin + MathF.Abs(Vector3.Dot(forward, theirSide)) * myHalfLength + MathF.Abs(Vector3.Dot(right, theirSide)) * myHalfBeam;
        for (float t = 0; t <= 2.5f; t += 0.25f)
        {
            var d = rel + closing * t;
            if (MathF.Abs(Vector3.Dot(d, theirFwd)) < along && MathF.Abs(Vector3.Dot(d, theirSide)) < across) return true;
        }
        return false;
    }

    List<TrafficBoat> FindTraffic()
    {
        var list = new List<TrafficBoat>();
        foreach (var go in Engine.Objects.All)
            if (go.GetComponent<TrafficBoat>() is { } t) list.Add(t);
        return list;
    }

    // Largest turn the route makes within the next stretch (degrees).
    static float TurnAngle(RouteTracker tracker, Vector3 pos)
    {
        var a = tracker.LookAhead(pos, 0f);
        var b = tracker.LookAhead(pos, 15f);
        var c = tracker.LookAhead(pos, 30f);
        var ab = Flat(b - a);
        var bc = Flat(c - b);
        if (ab.LengthSquared() < 1f || bc.LengthSquared() < 1f) return 0f;
        float cos = Vector3.Dot(Vector3.Normalize(ab), Vector3.Normalize(bc));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
    }

    static float SignedAngle(Vector3 forward, Vector3 to, Vector3 right)
    {
        to = Flat(to);
        if (to.LengthSquared() < 1e-4f || forward.LengthSquared() < 1e-6f) return 0f;
        to = Vector3.Normalize(to);
        var f = Vector3.Normalize(forward);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(f, to), -1f, 1f)) * 180f / MathF.PI;
        return Vector3.Dot(to, right) >= 0 ? angle : -angle;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    // Holds the keys now, or queues them until the reaction time has passed.
    void Decide(bool throttle, bool brake, bool left, bool right)
    {
        if (ReactionSeconds <= 0f)
        {
            Hold(throttle, brake, left, right);
            return;
        }
        double now = Engine.Clock.Time;
        _pending.Enqueue((now, (throttle ? 1 : 0) | (brake ? 2 : 0) | (left ? 4 : 0) | (right ? 8 : 0)));
        int keys = -1;
        while (_pending.Count > 0 && _pending.Peek().At <= now - ReactionSeconds) keys = _pending.Dequeue().Keys;
        if (keys >= 0) Hold((keys & 1) != 0, (keys & 2) != 0, (keys & 4) != 0, (keys & 8) != 0);
    }

    void Hold(bool throttle, bool brake, bool left, bool right)
    {
        var s = Engine.Input.Script;
        // Tilt steering reads a pad's stick, or without one the mouse's offset from the window centre; the autopilot
        // drives like a player with a pad at rest, so the mouse stays free for clicks.
        s.GamepadConnected = true;
        if (UsePad)
        {
            s.RightTrigger = throttle ? 1f : 0f;
            s.LeftTrigger = brake ? 1f : 0f;
            s.LeftStick = new Vector2((right ? 1f : 0f) - (left ? 1f : 0f), 0f);
            return;
        }
        s.SetHeld(Throttle, throttle);
        s.SetHeld(Brake, brake);
        s.SetHeld(Left, left);
        s.SetHeld(Right, right);
    }
}
