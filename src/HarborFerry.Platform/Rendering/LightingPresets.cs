/*
 * Turns a JSON file of lighting presets into records looked up by name, with a built-in noon
 * standing in for whatever cannot be had. Load seeds that noon, reads the text and hands it to
 * Parse, which has Read build one record per entry. Read starts from the noon values, overrides
 * the keys it finds, and throws FormatException on values it does not accept. Load turns such a
 * failure into a log line and a set holding noon alone, so one bad value costs the whole file's
 * presets.
 */
using System.Numerics;
using System.Text.Json;

namespace HarborFerry.Platform.Rendering;

/// <summary>Sun, sky, fog and water colours of one time of day and weather (colours linear 0..1).</summary>
public sealed record LightingPreset
{
    /// <summary>Towards the sun, normalised.</summary>
    public Vector3 SunDirection { get; init; } = Vector3.Normalize(new Vector3(-0.45f, 0.62f, 0.38f));
    /// <summary>
    /// This default and the ones around it serve twice: they make up the built-in noon, and they
    /// fill in whatever keys a preset in the file leaves out. Changing one also changes those
    /// presets.
    /// </summary>
    public Vector3 SunColor { get; init; } = new(1.0f, 0.93f, 0.8f);
    public Vector3 SkyAmbient { get; init; } = new(0.52f, 0.6f, 0.72f);
    public Vector3 GroundAmbient { get; init; } = new(0.3f, 0.28f, 0.25f);
    public Vector3 Zenith { get; init; } = new(0.24f, 0.46f, 0.78f);
    public Vector3 Horizon { get; init; } = new(0.68f, 0.8f, 0.9f);
    public Vector3 Fog { get; init; } = new(0.74f, 0.82f, 0.88f);
    /// <summary>Fog density against the clear day's: 2 halves how far one sees.</summary>
    public float FogThickness { get; init; } = 1f;
    /// <summary>Brightness of the sun's disc and glow in the sky (0 behind cloud).</summary>
    public float SunDisc { get; init; } = 1f;
    public Vector3 WaterDeep { get; init; } = new(0.02f, 0.16f, 0.25f);
    public Vector3 WaterShallow { get; init; } = new(0.06f, 0.34f, 0.40f);
    /// <summary>Share of facade windows lit from inside.</summary>
    public float WindowLights { get; init; } = 0.18f;
}

/// <summary>
/// The named lighting presets, read from the game's data file; a missing or bad file, or a preset missing
/// from it, falls back to the clear noon built in here, with one log line.
/// </summary>
public sealed class LightingPresets
{
    public const string Default = "noon";
    public static readonly string[] Names = ["dawn", "noon", "dusk", "overcast", "fog"];
    /// <summary>
    /// Get returns this built-in record for an unknown name, even when the file has replaced the
    /// "noon" entry in the dictionary.
    /// </summary>
    public static readonly LightingPreset Noon = new();

    /// <summary>
    /// Ordinal keys make names case-sensitive: "Noon" does not match "noon".
    /// </summary>
    readonly Dictionary<string, LightingPreset> _presets = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, LightingPreset> All => _presets;

    /// <summary>The preset of that name, else noon.</summary>
    public LightingPreset Get(string? name) => name != null && _presets.TryGetValue(name, out var p) ? p : Noon;

    public bool Contains(string? name) => name != null && _presets.ContainsKey(name);

    public static string FileIn(string baseDirectory) => Path.Combine(baseDirectory, "content", "lighting", "presets.json");

    /// <summary>Reads the file; problems go to <paramref name="log"/> as one line each and leave the built-in noon.</summary>
    public static LightingPresets Load(string path, Action<string> log)
    {
        var result = new LightingPresets();
        // Seeded before reading, so the early return below still hands back a set with noon in it,
        // and a file that omits noon keeps this one.
        result._presets[Default] = Noon;
        if (Files.SafeFile.TryReadText(path, 1024 * 1024, out var problem, followLinks: true) is not { } text)
        {
            log($"lighting: {path} not read ({problem}), using the clear noon");
            return result;
        }
        try { result.Parse(text); }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            // Parse fills the dictionary as it goes, so a failure in the third entry would leave
            // the first two behind; clearing drops them.
            result._presets.Clear();
            result._presets[Default] = Noon;
            log($"lighting: {path} is not valid: {e.Message}; using the clear noon");
        }
        foreach (var name in Names)
            if (!result._presets.ContainsKey(name)) log($"lighting: preset '{name}' missing from {path}, drawn as noon");
        return result;
    }

    void Parse(string text)
    {
        // The document can be disposed on leaving, since Read copies the values into records and
        // keeps no JsonElement.
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // A root that is not an object makes TryGetProperty throw InvalidOperationException, one
        // of the types Load catches.
        if (!doc.RootElement.TryGetProperty("presets", out var presets) || presets.ValueKind != JsonValueKind.Object)
            throw new FormatException("no \"presets\" object");
        foreach (var p in presets.EnumerateObject())
            _presets[p.Name] = Read(p.Name, p.Value);
    }

    static LightingPreset Read(string name, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"preset '{name}' is not an object");
        var p = new LightingPreset();
        foreach (var f in e.EnumerateObject())
        {
            // Each arm copies the record with one value replaced, so a repeated key takes its last
            // value.
            p = f.Name switch
            {
                "sunDirection" => p with { SunDirection = Vector3.Normalize(Colour(name, f)) },
                "sunColor" => p with { SunColor = Colour(name, f) },
                "skyAmbient" => p with { SkyAmbient = Colour(name, f) },
                "groundAmbient" => p with { GroundAmbient = Colour(name, f) },
                "zenith" => p with { Zenith = Colour(name, f) },
                "horizon" => p with { Horizon = Colour(name, f) },
                "fog" => p with { Fog = Colour(name, f) },
                "fogThickness" => p with { FogThickness = Number(name, f, 0.1f, 20f) },
                "sunDisc" => p with { SunDisc = Number(name, f, 0f, 4f) },
                "waterDeep" => p with { WaterDeep = Colour(name, f) },
                "waterShallow" => p with { WaterShallow = Colour(name, f) },
                "windowLights" => p with { WindowLights = Number(name, f, 0f, 1f) },
                _ => throw new FormatException($"preset '{name}': unknown key \"{f.Name}\""),
            };
        }
        // Normalising [0, 0, 0] gives NaN, which gets past the <= 0 test, so the finite check is
        // what rejects it. [1, 0, 0] fails because its Y is 0.
        if (p.SunDirection.Y <= 0 || !float.IsFinite(p.SunDirection.Y)) throw new FormatException($"preset '{name}': the sun must be above the horizon");
        return p;
    }

    /// <summary>
    /// Also reads the sun direction, whose components may be negative, as the default X of -0.45
    /// is.
    /// </summary>
    static Vector3 Colour(string preset, JsonProperty f)
    {
        var v = f.Value;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw new FormatException($"preset '{preset}': \"{f.Name}\" must be [x, y, z]");
        var c = new Vector3(Component(v[0]), Component(v[1]), Component(v[2]));
        return c;

        float Component(JsonElement x) =>
            x.ValueKind == JsonValueKind.Number && x.GetSingle() is var n && float.IsFinite(n) && MathF.Abs(n) <= 4f
                ? n : throw new FormatException($"preset '{preset}': \"{f.Name}\" holds a value that is not a number within -4..4");
    }

    /// <summary>
    /// Both bounds are inclusive: sunDisc takes 0 and 4. A number too large for a float reads as
    /// infinity and fails against max.
    /// </summary>
    static float Number(string preset, JsonProperty f, float min, float max) =>
        f.Value.ValueKind == JsonValueKind.Number && f.Value.GetSingle() is var n && n >= min && n <= max
            ? n : throw new FormatException($"preset '{preset}': \"{f.Name}\" must be a number from {min} to {max}");
}
