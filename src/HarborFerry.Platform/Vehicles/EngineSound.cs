using HarborFerry.Platform.Core;
using HarborFerry.Platform.Audio;

namespace HarborFerry.Platform.Vehicles;

/// <summary>
/// The boat's engine hum: pitch (and a little volume) follow the boat's reported speed. Uses the
/// <see cref="SoundSource"/> on its object, adding a looping "engine" one when there is none; the boat is
/// <see cref="Boat"/> or the first BoatController on this object or an ancestor.
/// </summary>
public class EngineSound : Behaviour
{
    public BoatController? Boat;
    public float IdlePitch = 0.6f;
    public float TopPitch = 1.8f;
    /// <summary>Speed (km/h) at which the pitch reaches <see cref="TopPitch"/>.</summary>
    public float TopSpeed = 40f;
    public float IdleVolume = 0.5f;
    public float TopVolume = 1f;
    /// <summary>How fast the pitch catches up with the speed, per second.</summary>
    public float Response = 4f;

    SoundSource? _source;

    public SoundSource? Source => _source;

    protected internal override void Awake()
    {
        _source = GetComponent<SoundSource>() ?? GameObject.AddComponent(new SoundSource { Clip = "engine", Loop = true });
        if (Boat == null)
            for (var t = Transform; t != null && Boat == null; t = t.Parent) Boat = t.GameObject.GetComponent<BoatController>();
        _source.Pitch = IdlePitch;
    }

    /// <summary>The pitch the hum settles at for a speed in km/h (reverse counts as forward).</summary>
    public float TargetPitch(float speed)
    {
        float share = TopSpeed > 0 && float.IsFinite(speed) ? Math.Clamp(MathF.Abs(speed) / TopSpeed, 0f, 1f) : 0f;
        return float.Lerp(IdlePitch, TopPitch, share);
    }

    protected internal override void Update()
    {
        if (_source == null || _source.IsDestroyed) return;
        float speed = Boat is { IsDestroyed: false } b ? b.Speed : 0f;
        float target = TargetPitch(speed);
        float k = Math.Clamp(Response * Engine.Clock.UnscaledDelta, 0f, 1f);
        _source.Pitch = float.Lerp(_source.Pitch, target, k);
        float share = TopPitch > IdlePitch ? (_source.Pitch - IdlePitch) / (TopPitch - IdlePitch) : 0f;
        _source.Volume = float.Lerp(IdleVolume, TopVolume, Math.Clamp(share, 0f, 1f));
    }
}
