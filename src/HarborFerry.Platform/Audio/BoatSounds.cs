using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Physics;
using HarborFerry.Platform.Vehicles;

namespace HarborFerry.Platform.Audio;

/// <summary>
/// What the hull makes heard: water lapping that grows with speed and with the boat's rocking, a wake hiss at
/// speed, a splash on a hard turn, a thud when it hits something solid (louder the harder) and a scrape while
/// it slides along it. One thud per contact: a new one needs the hull to have come clear first.
/// </summary>
public class BoatSounds : Behaviour
{
    public BoatController? Boat;
    /// <summary>Speed (m/s) at which water and wake reach full level.</summary>
    public float TopSpeed = 11f;
    public float WaterVolume = 0.5f;
    public float WakeVolume = 0.3f;
    /// <summary>Change of velocity in one physics step (m/s) that counts as a hit; the thud is full at <see cref="HardHit"/>.</summary>
    public float SoftHit = 0.6f;
    public float HardHit = 6f;
    /// <summary>Seconds the hull must be clear of everything before another hit can sound.</summary>
    public float ClearTime = 0.3f;

    SoundSource? _water, _wake, _scrape;
    Rigidbody? _body;
    Vector3 _lastVelocity;
    bool _hasLast, _inContact, _thudded;
    float _clearFor, _scrapeLevel, _splashCooldown;
    bool _turning;

    /// <summary>Thuds played so far (one per contact).</summary>
    public int Hits { get; private set; }

    public SoundSource? Water => _water;
    public SoundSource? WakeSource => _wake;
    public SoundSource? ScrapeSource => _scrape;

    protected internal override void Awake()
    {
        _water = GameObject.AddComponent(new SoundSource { Clip = SoundSynth.Water, Loop = true, Volume = 0 });
        _wake = GameObject.AddComponent(new SoundSource { Clip = SoundSynth.Wake, Loop = true, Volume = 0 });
        _scrape = GameObject.AddComponent(new SoundSource { Clip = SoundSynth.Scrape, Loop = true, Volume = 0 });
        if (Boat == null)
            for (var t = Transform; t != null && Boat == null; t = t.Parent) Boat = t.GameObject.GetComponent<BoatController>();
        _body = Boat?.GameObject.GetComponent<Rigidbody>() ?? GetComponent<Rigidbody>();
    }

    /// <summary>Loudness 0..1 of a thud for a change of velocity in one step (m/s); 0 below a hit.</summary>
    public float ThudLevel(float deltaV)
    {
        if (!float.IsFinite(deltaV) || deltaV < SoftHit) return 0f;
        return Math.Clamp(0.25f + 0.75f * (deltaV - SoftHit) / MathF.Max(0.01f, HardHit - SoftHit), 0f, 1f);
    }

    protected internal override void FixedUpdate()
    {
        var body = _body;
        if (body == null || body.IsDestroyed || !body.IsSimulated) { _hasLast = false; return; }
        var v = body.Velocity;
        float dt = Engine.FixedDelta;
        bool touching = !body.IsKinematic && body.ContactCount > 0;
        if (touching)
        {
            if (!_inContact) { _inContact = true; _thudded = false; }
            _clearFor = 0;
            if (_hasLast && !_thudded)
            {
                var dv = v - _lastVelocity;
                float level = ThudLevel(new Vector2(dv.X, dv.Z).Length());
                if (level > 0)
                {
                    _thudded = true;
                    Hits++;
                    Engine.Audio.PlayOneShot(SoundSynth.Thud, level, 0.9f + 0.2f * (1 - level));
                }
            }
        }
        else if (_inContact && (_clearFor += dt) >= ClearTime) _inContact = false;
        float sliding = touching ? new Vector2(v.X, v.Z).Length() : 0f;
        _scrapeLevel = Math.Clamp((sliding - 0.8f) / 5f, 0f, 1f);
        _lastVelocity = v;
        _hasLast = true;
    }

    protected internal override void Update()
    {
        if (_water == null || _wake == null || _scrape == null) return;
        float dt = Engine.Clock.UnscaledDelta;
        var body = _body is { IsDestroyed: false } b ? b : null;
        var boat = Boat is { IsDestroyed: false } bc ? bc : null;
        var v = body?.Velocity ?? Vector3.Zero;
        float speed = new Vector2(v.X, v.Z).Length();
        float share = Math.Clamp(speed / MathF.Max(0.1f, TopSpeed), 0f, 1f);
        var spin = body?.AngularVelocity ?? Vector3.Zero;
        float rocking = Math.Clamp(MathF.Abs(v.Y) / 0.8f + new Vector2(spin.X, spin.Z).Length() / 0.4f, 0f, 1f);

        _water.Volume = WaterVolume * Math.Clamp(0.3f + 0.5f * share + 0.35f * rocking, 0f, 1f);
        _water.Pitch = 0.9f + 0.25f * share;
        float wake = Math.Clamp((speed - 2f) / MathF.Max(0.1f, TopSpeed - 2f), 0f, 1f);
        _wake.Volume = WakeVolume * wake;
        _wake.Pitch = 0.85f + 0.3f * wake;
        _scrape.Volume = 0.5f * _scrapeLevel;
        _scrape.Pitch = 0.8f + 0.4f * _scrapeLevel;

        _splashCooldown -= dt;
        bool hardTurn = boat is { Enabled: true } && MathF.Abs(boat.Rudder) > 0.85f && speed > 6f;
        if (hardTurn && !_turning && _splashCooldown <= 0)
        {
            Engine.Audio.PlayOneShot(SoundSynth.Splash, 0.35f + 0.45f * share, 0.9f + 0.2f * share);
            _splashCooldown = 3f;
        }
        _turning = hardTurn;
    }
}
