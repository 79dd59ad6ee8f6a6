using System.Numerics;
using HarborFerry.Platform.Audio;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Physics;

namespace HarborFerry.Platform.Vehicles;

/// <summary>
/// What the hull makes heard: water lapping that grows with speed and with the boat's rocking, a wake hiss at
/// speed, a splash on a hard turn, a thud when it hits something solid (louder the harder) and a scrape while
/// it slides along it. The boat's controller reports the contacts; only a fresh one thuds, so one hit is one
/// thud however long the hull then leans on the wall.
/// </summary>
public class BoatSounds : Behaviour
{
    public BoatController? Boat;
    /// <summary>Speed (m/s) at which water and wake reach full level.</summary>
    public float TopSpeed = 11f;
    public float WaterVolume = 0.5f;
    public float WakeVolume = 0.3f;
    /// <summary>Speed into the wall (m/s) that is heard at all; the thud is full at <see cref="HardHit"/>.</summary>
    public float SoftHit = 0.4f;
    public float HardHit = 6f;

    SoundSource? _water, _wake, _scrape;
    Rigidbody? _body;
    BoatController? _subscribed;
    float _slide, _sinceContact = float.MaxValue, _splashCooldown;
    bool _turning;

    /// <summary>Thuds played so far (one per fresh contact).</summary>
    public int Hits { get; private set; }

    public SoundSource? Water => _water;
    public SoundSource? WakeSource => _wake;
    public SoundSource? ScrapeSource => _scrape;

    protected internal override void Awake()
    {
        _water = GameObject.AddComponent(new SoundSource { Clip = SoundSynth.Water, Loop = true, Volume = 0 });
        _wake = GameObject.AddComponent(new SoundSource { Clip = SoundSynth.Wake, Loop = true, Volume = 0 });
        _scrape = GameObject.AddComponent(new SoundSource { Clip = SoundSynth.Scrape, Loop = true, Volume = 0 });
        Boat ??= BoatController.OnOrAbove(Transform);
        _body = Boat?.GameObject.GetComponent<Rigidbody>() ?? GetComponent<Rigidbody>();
    }

    protected internal override void OnEnable()
    {
        if (Boat == null || _subscribed == Boat) return;
        _subscribed = Boat;
        Boat.Contact += OnContact;
    }

    protected internal override void OnDisable()
    {
        if (_subscribed != null) _subscribed.Contact -= OnContact;
        _subscribed = null;
    }

    /// <summary>Loudness 0..1 of a thud for a speed into the wall (m/s); 0 below a hit.</summary>
    public float ThudLevel(float impactSpeed)
    {
        if (!float.IsFinite(impactSpeed) || impactSpeed < SoftHit) return 0f;
        return Math.Clamp(0.25f + 0.75f * (impactSpeed - SoftHit) / MathF.Max(0.01f, HardHit - SoftHit), 0f, 1f);
    }

    void OnContact(BoatContact c)
    {
        _sinceContact = 0;
        _slide = float.IsFinite(c.SlideSpeed) ? c.SlideSpeed : 0f;
        if (!c.IsNew) return;
        float level = ThudLevel(c.ImpactSpeed);
        if (level <= 0) return;
        Hits++;
        Engine.Audio.PlayOneShot(SoundSynth.Thud, level, 0.9f + 0.2f * (1 - level));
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

        // Contacts come every physics step while the hull leans on a wall; a short gap ends the scrape.
        _sinceContact += Engine.Clock.Delta;
        float scrape = _sinceContact < 0.15f ? Math.Clamp((_slide - 0.5f) / 5f, 0f, 1f) : 0f;
        _scrape.Volume = 0.5f * scrape;
        _scrape.Pitch = 0.8f + 0.4f * scrape;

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
