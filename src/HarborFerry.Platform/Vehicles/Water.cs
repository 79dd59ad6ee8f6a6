using System.Numerics;
using HarborFerry.Platform.Maps;

namespace HarborFerry.Platform.Vehicles;

/// <summary>One Gerstner wave. Direction is the heading of travel in degrees (0 = +X, 90 = +Z).</summary>
public readonly record struct GerstnerWave(float Amplitude, float Wavelength, float Speed, float DirectionDegrees, float Steepness)
{
    public float K => 2f * MathF.PI / Wavelength;
    public Vector2 Direction => new(MathF.Cos(DirectionDegrees * MathF.PI / 180f), MathF.Sin(DirectionDegrees * MathF.PI / 180f));
}

/// <summary>
/// The sea's numbers, shared by buoyancy and the water shader so that what floats matches what is drawn.
/// Exactly three waves (the shader has three uniform slots).
/// </summary>
public sealed record WaveSettings(GerstnerWave Wave1, GerstnerWave Wave2, GerstnerWave Wave3, float HarbourCalm = 0.2f, float SeaLevel = 0f)
{
    /// <summary>A light chop: about half a metre crest to trough in open water.</summary>
    public static WaveSettings Default { get; } = new(
        new GerstnerWave(0.22f, 28f, 6.6f, 20f, 0.5f),
        new GerstnerWave(0.12f, 14f, 4.7f, 75f, 0.5f),
        new GerstnerWave(0.05f, 6f, 3.1f, -40f, 0.4f));

    /// <summary>Flat water at <see cref="SeaLevel"/> (tests).</summary>
    public static WaveSettings Flat { get; } = new(default, default, default);
}

/// <summary>
/// The wave function. A rest point p = (x, z) of the surface moves, at time t, to
/// <code>
///   for each wave i (A amplitude, L wavelength, c speed, D unit direction, Q steepness):
///     k = 2π / L;   θ = k·dot(D, p) − k·c·t
///     offset.xz += s · Q·A · D · cos θ
///     offset.y  += s · A · sin θ
///   position = (p.x, SeaLevel, p.z) + offset
///   normal   = normalize(−s·Σ D.x·k·A·cos θ,  1 − s·Σ Q·k·A·sin θ,  −s·Σ D.z·k·A·cos θ)
/// </code>
/// where s is the calm factor at p: 1 on open water, <see cref="WaveSettings.HarbourCalm"/> on harbour cells,
/// blended bilinearly between cell centres (the shader can sample a one-texel-per-cell texture made from
/// <see cref="CalmAtCell"/> with linear filtering; without a map s = 1). The shader displaces its grid vertices
/// with this formula; <see cref="Height"/> inverts the horizontal offset so a hull samples the same surface.
/// Waves with zero amplitude or wavelength are skipped.
/// </summary>
public sealed class Water
{
    // Per-wave numbers that do not change between samples, worked out once per settings (a hull takes
    // dozens of height samples a step, each several wave evaluations).
    readonly record struct Derived(float K, float Dx, float Dz, float Omega, float Amplitude, float Steepness, bool Live)
    {
        public static Derived Of(in GerstnerWave w)
        {
            if (w.Amplitude == 0 || w.Wavelength <= 0) return default;
            float k = w.K;
            var d = w.Direction;
            return new Derived(k, d.X, d.Y, k * w.Speed, w.Amplitude, w.Steepness, true);
        }
    }

    WaveSettings _settings = WaveSettings.Default;
    Derived _w1 = Derived.Of(WaveSettings.Default.Wave1), _w2 = Derived.Of(WaveSettings.Default.Wave2), _w3 = Derived.Of(WaveSettings.Default.Wave3);

    public WaveSettings Settings
    {
        get => _settings;
        set
        {
            _settings = value;
            _w1 = Derived.Of(value.Wave1);
            _w2 = Derived.Of(value.Wave2);
            _w3 = Derived.Of(value.Wave3);
        }
    }

    /// <summary>When set, harbour cells of this map are calm.</summary>
    public TileMap? Map { get; set; }

    /// <summary>Calm factor of one map cell (1 open water, <see cref="WaveSettings.HarbourCalm"/> harbour).</summary>
    public float CalmAtCell(int x, int z)
    {
        var map = Map;
        if (map == null) return 1f;
        return map[x, z].Kind is CellKind.Water or CellKind.Bridge ? 1f : Settings.HarbourCalm;
    }

    /// <summary>The calm factor s at a world point, blended between cell centres.</summary>
    public float Calm(float x, float z)
    {
        var map = Map;
        if (map == null) return 1f;
        float fx = (x - map.Origin.X) / map.CellSize, fz = (z - map.Origin.Z) / map.CellSize;
        int x0 = (int)MathF.Floor(fx), z0 = (int)MathF.Floor(fz);
        float tx = fx - x0, tz = fz - z0;
        float a = CalmAtCell(x0, z0), b = CalmAtCell(x0 + 1, z0), c = CalmAtCell(x0, z0 + 1), d = CalmAtCell(x0 + 1, z0 + 1);
        return (a + (b - a) * tx) * (1 - tz) + (c + (d - c) * tx) * tz;
    }

    /// <summary>Where the rest point (x, z) is at time t: the horizontal offset and the height (sea level included).</summary>
    public Vector3 Displace(float x, float z, float time)
    {
        float s = Calm(x, z);
        var off = Vector3.Zero;
        Add(_w1, x, z, time, s, ref off);
        Add(_w2, x, z, time, s, ref off);
        Add(_w3, x, z, time, s, ref off);
        return new Vector3(off.X, _settings.SeaLevel + off.Y, off.Z);
    }

    static void Add(in Derived w, float x, float z, float t, float s, ref Vector3 off)
    {
        if (!w.Live) return;
        float theta = w.K * (w.Dx * x + w.Dz * z) - w.Omega * t;
        float c = MathF.Cos(theta), sn = MathF.Sin(theta);
        float qa = s * w.Steepness * w.Amplitude;
        off.X += qa * w.Dx * c;
        off.Z += qa * w.Dz * c;
        off.Y += s * w.Amplitude * sn;
    }

    /// <summary>Surface height at world (x, z): finds the rest point that moves there, then takes its height.</summary>
    public float Height(float x, float z, float time)
    {
        var rest = RestPoint(x, z, time);
        return Displace(rest.X, rest.Y, time).Y;
    }

    // The rest point (x, y = world z) that the waves carry to world (x, z): four fixed-point steps.
    Vector2 RestPoint(float x, float z, float time)
    {
        float px = x, pz = z;
        for (int i = 0; i < 4; i++)
        {
            var d = Displace(px, pz, time);
            px = x - d.X;
            pz = z - d.Z;
        }
        return new Vector2(px, pz);
    }

    /// <summary>Surface normal (unit, pointing up) at world (x, z).</summary>
    public Vector3 Normal(float x, float z, float time)
    {
        var rest = RestPoint(x, z, time);
        float px = rest.X, pz = rest.Y;
        float s = Calm(px, pz);
        var n = new Vector3(0, 1, 0);
        AddNormal(_w1, px, pz, time, s, ref n);
        AddNormal(_w2, px, pz, time, s, ref n);
        AddNormal(_w3, px, pz, time, s, ref n);
        return Vector3.Normalize(n);
    }

    static void AddNormal(in Derived w, float x, float z, float t, float s, ref Vector3 n)
    {
        if (!w.Live) return;
        float theta = w.K * (w.Dx * x + w.Dz * z) - w.Omega * t;
        float c = MathF.Cos(theta), sn = MathF.Sin(theta);
        float ka = s * w.K * w.Amplitude;
        n.X -= w.Dx * ka * c;
        n.Z -= w.Dz * ka * c;
        n.Y -= w.Steepness * ka * sn;
    }
}
