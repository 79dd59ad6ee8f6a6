using HarborFerry.Platform.Core;
using HarborFerry.Platform.Audio;

namespace HarborFerry.Platform.Vehicles;

/// <summary>
/// The boat's engine: three looping layers on this object, an idle burble, a harder note under load and a
/// gearbox whine for reverse. Revs follow the throttle at once and the speed over time, so pushing the lever
/// lifts the note before the boat gets going and letting go drops it; the load layer fades in with the
/// throttle, the whine with reverse thrust. The boat is <see cref="Boat"/> or the first BoatController on
/// this object or an ancestor.
/// </summary>
public class EngineSound : Behaviour
{
    public BoatController? Boat;
    public float IdlePitch = 0.75f;
    public float TopPitch = 2f;
    /// <summary>Speed through the water (m/s) at which the revs top out.</summary>
    public float TopSpeed = 11f;
    /// <summary>Share of the revs the lever alone gives, before the boat picks up speed.</summary>
    public float ThrottleRevs = 0.35f;
    public float Volume = 0.55f;
    /// <summary>Revs climb this fast (per second) and fall <see cref="FallResponse"/> fast.</summary>
    public float RiseResponse = 2.5f;
    public float FallResponse = 5f;

    SoundSource? _idle, _load, _gear;
    float _revs, _load01, _reverse01;

    /// <summary>0 at idle .. 1 flat out.</summary>
    public float Revs => _revs;

    public SoundSource? Idle => _idle;
    public SoundSource? Load => _load;
    public SoundSource? Gear => _gear;

    protected internal override void Awake()
    {
        _idle = GameObject.AddComponent(new SoundSource { Clip = SoundSynth.Engine, Loop = true, Volume = 0 });
        _load = GameObject.AddComponent(new SoundSource { Clip = SoundSynth.EngineLoad, Loop = true, Volume = 0 });
        _gear = GameObject.AddComponent(new SoundSource { Clip = SoundSynth.EngineGear, Loop = true, Volume = 0 });
        Boat ??= BoatController.OnOrAbove(Transform);
    }

    /// <summary>The revs (0..1) the engine settles at for a throttle (-1..1) and a speed through the water (m/s).</summary>
    public float TargetRevs(float throttle, float speed)
    {
        float lever = float.IsFinite(throttle) ? MathF.Abs(Math.Clamp(throttle, -1f, 1f)) : 0f;
        float share = TopSpeed > 0 && float.IsFinite(speed) ? Math.Clamp(MathF.Abs(speed) / TopSpeed, 0f, 1f) : 0f;
        return Math.Clamp(ThrottleRevs * lever + (1 - ThrottleRevs) * share, 0f, 1f);
    }

    protected internal override void Update()
    {
        if (_idle == null || _load == null || _gear == null) return;
        var boat = Boat is { IsDestroyed: false } b ? b : null;
        // A boat switched off (parked) sits at idle whatever its last throttle was.
        bool driving = boat is { Enabled: true };
        float throttle = driving ? boat!.Throttle : 0f;
        float speed = boat?.ForwardSpeed ?? 0f;
        float dt = Engine.Clock.UnscaledDelta;
        float target = TargetRevs(throttle, speed);
        float rate = target > _revs ? RiseResponse : FallResponse;
        _revs += (target - _revs) * Math.Clamp(rate * dt, 0f, 1f);
        _load01 += (Math.Clamp(throttle, 0f, 1f) - _load01) * Math.Clamp(8f * dt, 0f, 1f);
        _reverse01 += (Math.Clamp(-throttle, 0f, 1f) - _reverse01) * Math.Clamp(6f * dt, 0f, 1f);

        float pitch = float.Lerp(IdlePitch, TopPitch, _revs);
        // Astern the engine turns lower for the same lever and the gearbox sings over it.
        float astern = 1f - 0.12f * _reverse01;
        _idle.Pitch = _load.Pitch = pitch * astern;
        _gear.Pitch = pitch;
        float body = Volume * (0.55f + 0.45f * _revs);
        _idle.Volume = body * (1f - 0.6f * _load01);
        _load.Volume = body * _load01 * 0.9f;
        _gear.Volume = body * _reverse01 * 0.8f;
    }
}
