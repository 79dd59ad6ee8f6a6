using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Rendering;

namespace HarborFerry.Platform.Effects;

/// <summary>
/// A CPU particle effect: play, stop, emitting. Particles live in world space (they stay behind a moving
/// emitter) in a pool of <see cref="Capacity"/> that is allocated once and never grows; when it is full new
/// particles are skipped. Counts follow the world's render tier (<see cref="RenderQuality"/>).
/// Stop ends emission and lets live particles fade; switching the object off clears them.
/// <para>On a canvas, the painter reads positions relative to the emitter as reference pixels (y up); set
/// <see cref="Scale"/> to suit (around 60).</para>
/// </summary>
public class ParticleEffect : Behaviour
{
    /// <summary>Preset name: "spray", "splash", "wake", "burst". Unknown names fall back to spray (logged).</summary>
    public string Preset = "spray";
    public bool PlayOnEnable = true;
    /// <summary>Pool size (1..4096), fixed when the effect wakes (or at its first emission, if that comes first).</summary>
    public int Capacity = 256;
    /// <summary>Multiplies speeds, sizes and gravity (for effects on a canvas).</summary>
    public float Scale = 1f;
    /// <summary>Seed of this effect's own random stream (the game's random source is left alone).</summary>
    public uint Seed = 0x9E3779B9;

    Particle[]? _pool;
    int _count;
    float _emitDebt;
    float _burstTimer;
    uint _rng;
    ParticlePreset _preset = ParticlePresets.Spray;
    string? _resolvedName;

    // Count multiplier 0..1 of this world's render tier.
    float Quality => Math.Clamp(RenderQuality.Current(Engine).ParticleFraction, 0f, 1f);

    public bool IsEmitting { get; private set; }

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsAlive => IsEmitting || _count > 0;

    /// <summary>The live particles, for the painter.</summary>
    public ReadOnlySpan<Particle> Particles => _pool == null ? default : _pool.AsSpan(0, _count);

    public int ParticleCount => _count;

    /// <summary>Particles born since the effect was created (skipped ones, with the pool full, not counted).</summary>
    public long EmittedCount { get; private set; }

    /// <summary>The pool's size once allocated (0 before the effect wakes or first emits).</summary>
    public int PoolCapacity => _pool?.Length ?? 0;

    /// <summary>The preset in use.</summary>
    public ParticlePreset CurrentPreset => Resolve();

    /// <summary>Where particles are measured from on a canvas.</summary>
    public Vector3 EmitterPosition => Transform.Position;

    public void Play()
    {
        var p = Resolve();
        if (_rng == 0) _rng = Seed == 0 ? 1u : Seed;
        IsEmitting = true;
        _emitDebt = 0;
        _burstTimer = p.BurstInterval;
        EmitBurst(p);
    }

    public void Stop() => IsEmitting = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    // The pool is made with the scene, so the first splash in play allocates nothing.
    protected internal override void Awake() => _pool ??= new Particle[Math.Clamp(Capacity, 1, 4096)];

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Clear();
    }

    protected internal override void Update() => Simulate(Engine.Clock.Delta);

    /// <summary>Advances the effect by <paramref name="dt"/> game seconds (the engine calls it every frame).</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0) || !float.IsFinite(dt)) return;
        var p = Resolve();
        Age(dt, p);
        if (!IsEmitting) return;
        if (p.Rate > 0)
        {
            _emitDebt += p.Rate * Quality * dt;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            for (int i = 0; i < n; i++) Spawn(p);
        }
        if (p.BurstInterval > 0)
        {
            _burstTimer -= dt;
            if (_burstTimer <= 0)
            {
                _burstTimer += p.BurstInterval;
                if (_burstTimer <= 0) _burstTimer = p.BurstInterval;
                EmitBurst(p);
            }
        }
    }

    void Age(float dt, ParticlePreset p)
    {
        if (_pool == null) return;
        float gravity = p.Gravity * Scale;
        float drag = Math.Max(0f, 1f - p.Drag * dt);
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var q = ref _pool[i];
            q.Age += dt;
            if (q.Age >= q.Lifetime)
            {
                _pool[i] = _pool[--_count];
                continue;
            }
            q.Velocity = (q.Velocity - new Vector3(0, gravity * dt, 0)) * drag;
            q.Position += q.Velocity * dt;
        }
    }

    void EmitBurst(ParticlePreset p)
    {
        int n = (int)MathF.Round(p.Burst * Quality);
        for (int i = 0; i < n; i++) Spawn(p);
    }

    void Spawn(ParticlePreset p)
    {
        _pool ??= new Particle[Math.Clamp(Capacity, 1, 4096)];
        if (_count >= _pool.Length) return;
        var dir = ConeDirection(p.Direction, p.Spread);
        float speed = p.Speed * Scale * (0.75f + 0.5f * Next01());
        var rotation = Transform.Rotation;
        EmittedCount++;
        _pool[_count++] = new Particle
        {
            Position = Transform.Position,
            Velocity = Vector3.Transform(dir, rotation) * speed,
            Age = 0,
            Lifetime = p.Lifetime * (0.8f + 0.4f * Next01()),
            StartSize = p.Size * Scale,
            EndSize = p.EndSize * Scale,
        };
    }

    Vector3 ConeDirection(Vector3 axis, float spreadDegrees)
    {
        axis = axis.LengthSquared() > 0 ? Vector3.Normalize(axis) : Vector3.UnitY;
        float half = Math.Clamp(spreadDegrees, 0f, 180f) * MathF.PI / 360f;
        float cosT = 1f - Next01() * (1f - MathF.Cos(half));
        float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
        float phi = Next01() * MathF.Tau;
        var side = MathF.Abs(axis.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.UnitX;
        var up = Vector3.Cross(side, axis);
        return axis * cosT + (side * MathF.Cos(phi) + up * MathF.Sin(phi)) * sinT;
    }

    float Next01()
    {
        // xorshift32: cheap, deterministic, and independent of the game's random draws.
        uint x = _rng == 0 ? 1u : _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    ParticlePreset Resolve()
    {
        if (ReferenceEquals(_resolvedName, Preset)) return _preset;
        _resolvedName = Preset;
        var found = ParticlePresets.Find(Preset);
        if (found == null && GameObject?.Engine is { } engine)
            engine.Log.Write($"particle effect {GameObject.Path}: unknown preset '{Preset}', using spray");
        _preset = found ?? ParticlePresets.Spray;
        return _preset;
    }
}
