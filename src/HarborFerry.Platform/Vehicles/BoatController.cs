using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Input;
using HarborFerry.Platform.Physics;
using HarborFerry.Platform.UI;

namespace HarborFerry.Platform.Vehicles;

/// <summary>
/// The boat's vehicle controller: buoyancy at hull sample points against the shared wave function, water drag
/// (strong across the hull, weaker along it), thrust and rudder, all on the object's <see cref="Rigidbody"/>.
/// <see cref="Behaviour.Enabled"/> switches driving on and off; the hull still floats and slows in the water
/// while off (and stays put while its body is frozen). Keys (W/S or Up/Down, A/D or Left/Right) and a gamepad
/// (left stick X, right trigger, left trigger) drive it in every steering method; the on-screen controls in
/// <see cref="Controls"/> are read as the two global switches choose (see <see cref="SteeringMethod"/>).
/// </summary>
public partial class BoatController : Behaviour, IPhysicsPreStep
{
    /// <summary>Steering by tilt (gamepad stick or mouse offset). Global, as the steering switches are.</summary>
    public static bool UseAccelerometer { get => useAccelerometerSlot.Value; set => useAccelerometerSlot.Value = value; }
    static readonly ProcessStatic<bool> useAccelerometerSlot = new();

    /// <summary>Steering by the on-screen wheel. Both switches off: on-screen buttons.</summary>
    public static bool UseSteeringWheel { get => useSteeringWheelSlot.Value; set => useSteeringWheelSlot.Value = value; }
    static readonly ProcessStatic<bool> useSteeringWheelSlot = new();

    /// <summary>Which on-screen steering the switches choose; tilt wins when both are on.</summary>
    public static SteeringMethod SteeringMethod =>
        UseAccelerometer ? SteeringMethod.Tilt : UseSteeringWheel ? SteeringMethod.Wheel : SteeringMethod.Buttons;

    /// <summary>Reported speed in km/h, recomputed every physics step while enabled; the game reads it and may overwrite it.</summary>
    public float Speed;

    /// <summary>Handling numbers; replace the whole record to retune.</summary>
    public BoatTuning Tuning = BoatTuning.Default;

    /// <summary>State of the on-screen controls (the HUD's buttons and wheel write it).</summary>
    public BoatControls Controls { get; } = new();

    /// <summary>Applied throttle, -1 (full brake/reverse) .. 1, after smoothing.</summary>
    public float Throttle { get; private set; }

    /// <summary>Applied rudder, -1 (full left) .. 1 (full right), after smoothing.</summary>
    public float Rudder { get; private set; }

    /// <summary>The rudder the inputs ask for this step, before smoothing.</summary>
    public float SteerInput { get; private set; }

    /// <summary>Speed along the hull, m/s (negative astern).</summary>
    public float ForwardSpeed { get; private set; }

    public Rigidbody? Body { get; private set; }

    float _tiltSmoothed;
    float _tiltCentre; // share of half the window width that counts as neutral (recentred with R)
    float _buttonSteer;
    Vector2? _firstPointer;
    bool _pointerMoved;

    /// <summary>The first controller on this transform's object or an ancestor's (the boat a part belongs to).</summary>
    public static BoatController? OnOrAbove(Transform? t)
    {
        for (; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<BoatController>() is { } boat) return boat;
        return null;
    }

    // ---- on-screen controls (bound by the HUD) ----
    public void PressThrottle(bool down) => Controls.Throttle = down;
    public void PressBrake(bool down) => Controls.Brake = down;
    public void PressLeft(bool down) => Controls.Left = down;
    public void PressRight(bool down) => Controls.Right = down;
    public void SetWheel(float angle) => Controls.WheelAngle = angle;

    /// <summary>Takes the mouse's current horizontal position as neutral for tilt steering.</summary>
    public void RecentreTilt()
    {
        var input = Engine.Input;
        float half = MathF.Max(1f, input.WindowSize.X * 0.5f);
        _tiltCentre = Math.Clamp((input.PointerPosition.X - half) / half, -1f, 1f);
    }

    protected internal override void Awake()
    {
        Body = GameObject.GetComponent<Rigidbody>();
        if (Body != null)
        {
            if (Body.Layer == PhysicsLayer.Default) Body.Layer = PhysicsLayer.Boat;
            Body.ContinuousCollision = true; // never through a quay at top speed
            Body.LinearDamping = 0f;          // the water's drag is ours
            Body.Friction = 0.1f;             // fendered hull: slides along a quay instead of pinning to it
        }
        else Engine.Log.Write($"physics: {GameObject.Path}#BoatController has no Rigidbody; it will not move");
        Engine.Physics.AddPreStep(this);
    }

    protected internal override void OnDestroy() => Engine.Physics.RemovePreStep(this);

    protected internal override void FixedUpdate()
    {
        float dt = Engine.FixedDelta;
        var t = Tuning;
        ReadInputs(dt, out float throttle, out float brake, out float steer);
        SteerInput = steer;
        float k = 1f - MathF.Exp(-t.ControlResponse * dt);
        float wantThrottle = throttle > 0 ? throttle : -brake;
        Throttle += (wantThrottle - Throttle) * k;
        Rudder += (steer - Rudder) * k;
        if (Body != null) SenseContact(dt, Body);
        if (Body != null) Drive(dt, Body);
        if (Body != null) Speed = HorizontalSpeed(Body) * 3.6f;
    }

    protected internal override void Update()
    {
        // Key presses last one frame, which may hold no physics step: read them here.
        var input = Engine.Input;
        if (input.Captured == null && input.Bindings.Pressed(input, GameAction.RecentreTilt)) RecentreTilt();
    }

    void ReadInputs(float dt, out float throttle, out float brake, out float steer)
    {
        var input = Engine.Input;
        var t = Tuning;
        var c = Controls;
        bool blocked = input.Captured != null; // a full-screen ad owns the input
        throttle = c.Throttle ? 1f : 0f;
        brake = c.Brake ? 1f : 0f;
        float keySteer = 0;
        if (!blocked)
        {
            var keys = input.Bindings;
            if (keys.Held(input, GameAction.Throttle) || input.GetKey(Key.Up)) throttle = 1f;
            if (keys.Held(input, GameAction.Brake) || input.GetKey(Key.Down)) brake = 1f;
            throttle = MathF.Max(throttle, Clamp01(input.RightTrigger));
            brake = MathF.Max(brake, Clamp01(input.LeftTrigger));
            if (keys.Held(input, GameAction.SteerRight) || input.GetKey(Key.Right)) keySteer += 1f;
            if (keys.Held(input, GameAction.SteerLeft) || input.GetKey(Key.Left)) keySteer -= 1f;
            float stick = input.LeftStick.X;
            if (float.IsFinite(stick)) keySteer += Math.Clamp(stick, -1f, 1f);
        }
        float screen = 0;
        switch (SteeringMethod)
        {
            case SteeringMethod.Buttons:
                float want = (c.Right ? 1f : 0f) - (c.Left ? 1f : 0f);
                float step = t.ButtonRate * dt;
                _buttonSteer = want == 0 ? 0 : Math.Clamp(_buttonSteer + Math.Sign(want - _buttonSteer) * MathF.Min(step, MathF.Abs(want - _buttonSteer)), -1f, 1f);
                screen = _buttonSteer;
                break;
            case SteeringMethod.Wheel:
                screen = c.WheelAngle;
                break;
            case SteeringMethod.Tilt:
                // The stick is already read above; without a pad the mouse's offset from the centre tilts.
                float raw = blocked || input.GamepadConnected ? 0f : MouseTilt(input, t);
                _tiltSmoothed += (raw - _tiltSmoothed) * (1f - MathF.Exp(-t.TiltSmoothing * dt));
                screen = _tiltSmoothed;
                break;
        }
        // Keys and the stick take over from the on-screen control while they are used.
        steer = Math.Clamp(MathF.Abs(keySteer) > 0.05f ? keySteer : screen, -1f, 1f);
    }

    float MouseTilt(InputService input, BoatTuning t)
    {
        float half = input.WindowSize.X * 0.5f;
        if (!(half > 1f)) return 0f;
        var pointer = input.PointerPosition;
        float x = pointer.X;
        if (!float.IsFinite(x) || !float.IsFinite(pointer.Y)) return 0f;
        if (Engine.Ui.PointerOnControl(pointer, input.WindowSize)) return 0f;
        // A pointer that has never moved (headless, or the mouse resting where the window opened) does not tilt.
        if (!_pointerMoved)
        {
            if (_firstPointer is not { } first) { _firstPointer = pointer; return 0f; }
            if (Vector2.DistanceSquared(first, pointer) < 4f) return 0f;
            _pointerMoved = true;
        }
        float off = (x - half) / half - _tiltCentre;
        float mag = MathF.Abs(off);
        if (mag <= t.TiltDeadZone) return 0f;
        float span = MathF.Max(1e-3f, t.TiltFullLock - t.TiltDeadZone);
        return MathF.Sign(off) * MathF.Min(1f, (mag - t.TiltDeadZone) / span);
    }

    static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    static float HorizontalSpeed(Rigidbody rb)
    {
        var v = rb.Velocity;
        return MathF.Sqrt(v.X * v.X + v.Z * v.Z);
    }

    /// <summary>Heading along the water (forward flattened) and the hull's right hand.</summary>
    internal static void Frame(Transform tr, out Vector3 forward, out Vector3 right)
    {
        var f = tr.Forward;
        f.Y = 0;
        forward = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
        right = Vector3.Cross(forward, Vector3.UnitY);
    }
}
