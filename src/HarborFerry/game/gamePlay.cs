using System.Collections;
using System.Numerics;
using HarborFerry.Platform.Animation;
using HarborFerry.Platform.Audio;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Scenes;
using HarborFerry.Platform.Physics;
using HarborFerry.Platform.Timing;
using HarborFerry.Platform.Vehicles;
using HarborFerry.State;

namespace HarborFerry.Game;

/// <summary>
/// The ferry on the boat "Ship": steering set-up, water effects by speed, parking at the pick-up and drop-off
/// volumes by counting stay notifications, release once everyone sits, and the end-of-level routine.
/// Route and progress steps are in gamePlay.Route.cs.
/// </summary>
[LooksUp("Ship")]
[LooksUp("roadMap")]
public partial class gamePlay : Behaviour, ITriggerReceiver
{
    public int parkingWait;
    public int passengerSite;
    public int dropWait;
    public int totalPassenger = 2;
    public bool isDrop = true;
    public GameObject? levelCompletePannel;
    public GameObject? hudCanvas;

    BoatController? Vehicle => GetComponent<BoatController>();
    playUI? Countdown => Engine.Objects.FindFirst<playUI>();
    Rigidbody? Body => GetComponent<Rigidbody>();

    protected override void Start()
    {
        int code = SteeringSwitch.FromControlNumber(Engine.Settings.GetInt(Keys.ControlNumber));
        if (code >= 0)
        {
            playUI.i = code;
            SteeringSwitch.ApplySwitches(code);
        }
        // The player's chosen method wins over the never-written number, whichever first-frame step runs last.
        SteeringSwitch.ApplyStoredControl(Engine.Settings);
        ReserveForBoarding();
        _levelEnd = PrepareRoutine(destroypassenger());
    }

    /// <summary>The end of the level after the drop-off, made with the level.</summary>
    Routine? _levelEnd;

    /// <summary>The boat's glide onto its parking pose after each park.</summary>
    public ParkingGlide Glide { get; } = new();
    bool _glideFromPickUp;

    protected override void Update()
    {
        if (Glide.Active)
        {
            // At the pick-up the passengers are still on the quay, walking: the boat glides in under them. At the
            // drop-off they sit aboard and ride along.
            if (_glideFromPickUp) Glide.Advance(Transform, Engine.Clock.Delta, Transform.Find(ObjectNames.Female), Transform.Find(ObjectNames.Male));
            else Glide.Advance(Transform, Engine.Clock.Delta, null, null);
        }
        var vehicle = Vehicle;
        if (vehicle == null) return;
        float s = vehicle.Speed;
        if (s > 10f) SetWaterEffects(fast: true);
        else if (s < 10f) SetWaterEffects(fast: false);
    }

    void SetWaterEffects(bool fast)
    {
        Transform.Find(ObjectNames.Spray)?.GameObject.SetActive(fast);
        Transform.Find(ObjectNames.Spray2)?.GameObject.SetActive(fast);
        Transform.Find(ObjectNames.Splash)?.GameObject.SetActive(!fast);
    }

    public void OnTriggerStay(Collider other)
    {
        if (other?.GameObject is not { IsDestroyed: false } v) return;
        if (v.Tag == Tags.PickUp)
        {
            if (parkingWait > 30) ParkAtPickUp(v);
            parkingWait++;
        }
        else if (v.Tag == Tags.DropOff && isDrop)
        {
            if (dropWait > 20)
            {
                SetLeaving(Transform.Find(ObjectNames.Male));
                SetLeaving(Transform.Find(ObjectNames.Female));
                if (dropWait > 50) ParkAtDropOff(v);
            }
            dropWait++;
        }
    }

    void ParkAtPickUp(GameObject v)
    {
        GlideOnto(v);
        _glideFromPickUp = true;
        StopVehicle();
        Engine.Audio.Volume = 0f;
        Freeze();
        Transform.Find(ObjectNames.Arrow)?.GameObject.SetActive(false);
        var female = v.Transform.Find(ObjectNames.Female)?.GameObject;
        var male = v.Transform.Find(ObjectNames.Male)?.GameObject;
        SetEnabled<lookAt>(female, false);
        SetEnabled<lookAt>(male, false);
        female?.GetComponent<AnimationController>()?.SetBool(AnimParams.ReachAtShip, true);
        male?.GetComponent<AnimationController>()?.SetBool(AnimParams.ReachAtShip, true);
        SetEnabled<passengerMoveAndSite>(female, true);
        SetEnabled<passengerMoveAndSite>(male, true);
        female?.Transform.SetParent(Transform, keepWorldPose: true);
        male?.Transform.SetParent(Transform, keepWorldPose: true);
        Destroy(v);
    }

    void ParkAtDropOff(GameObject v)
    {
        // A level that already timed out stays failed: no second result.
        if (Countdown is { } ui && !ui.StopCountdown()) return;
        GlideOnto(v);
        _glideFromPickUp = false;
        StopVehicle();
        Freeze();
        var male = Transform.Find(ObjectNames.Male)?.GameObject;
        var female = Transform.Find(ObjectNames.Female)?.GameObject;
        SetEnabled<passengerMoveAndSite>(male, false);
        SetEnabled<passengerMoveAndSite>(female, false);
        SetEnabled<passengerDrop>(male, true);
        SetEnabled<passengerDrop>(female, true);
        Destroy(v);
        if (_levelEnd is { } ready) StartRoutine(ready);
        else StartRoutine(nameof(destroypassenger));
        _levelEnd = null;
    }

    // The volume's pose is the parking pose; the boat eases onto it from the velocity it came in with.
    void GlideOnto(GameObject v)
    {
        var arrival = Body is { IsSimulated: true, IsKinematic: false } body ? body.Velocity : Vector3.Zero;
        Glide.Begin(Transform, v.Transform.Position, v.Transform.Rotation, arrival);
    }

    static void SetLeaving(Transform? passenger)
    {
        var anim = passenger?.GameObject.GetComponent<AnimationController>();
        if (anim == null) return;
        anim.SetBool(AnimParams.Drop, true);
        anim.SetBool(AnimParams.ReachAtSeat, false);
    }

    static void SetEnabled<T>(GameObject? go, bool on) where T : Behaviour
    {
        var b = go?.GetComponent<T>();
        if (b != null) b.Enabled = on;
    }

    void StopVehicle()
    {
        var vehicle = Vehicle;
        if (vehicle == null) return;
        vehicle.Enabled = false;
        vehicle.Speed = 0f;
    }

    void Freeze()
    {
        var body = Body;
        if (body == null) return;
        body.IsKinematic = true;
        body.Constraints = RigidbodyConstraints.FreezeAll;
    }

    void Release()
    {
        Glide.Finish(Transform);
        var vehicle = Vehicle;
        if (vehicle != null) vehicle.Enabled = true;
        var body = Body;
        if (body != null) body.IsKinematic = false;
    }

    /// <summary>Called by each boarding walker once seated; the last one releases the boat.</summary>
    public void AllPassengersSit()
    {
        passengerSite++;
        if (passengerSite != totalPassenger) return;
        stopPoint();
        Release();
        Engine.Audio.Volume = Engine.Settings.GetFloat(Keys.Sound, Keys.DefaultVolume);
        var body = Body;
        if (body != null) body.Constraints = RigidbodyConstraints.None;
    }

    IEnumerator destroypassenger()
    {
        isDrop = false;
        yield return Wait.Seconds(5);
        levelManager();
        levelComplete();
        yield return Wait.Seconds(13);
        var male = Find(ObjectNames.Male);
        if (male != null) Destroy(male);
        var female = Find(ObjectNames.Female);
        if (female != null) Destroy(female);
        Release();
        var body = Body;
        if (body != null) body.Constraints = RigidbodyConstraints.None;
    }
}
