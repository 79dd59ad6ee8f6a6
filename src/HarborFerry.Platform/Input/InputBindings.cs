using System.Text;
using System.Text.Json;
using HarborFerry.Platform.Files;

namespace HarborFerry.Platform.Input;

/// <summary>What the player can rebind.</summary>
public enum GameAction { Throttle, Brake, SteerLeft, SteerRight, Pause, CameraView, RecentreTilt, Screenshot, Fullscreen }

/// <summary>
/// One key and one pad button for each <see cref="GameAction"/>. The arrows, the triggers and the stick
/// stay as fixed extras for driving, and Escape / pad B always go back in menus, whatever is bound.
/// Binding something already in use takes it from the other action, which gets this action's old one.
/// </summary>
public sealed class InputBindings
{
    public const string FileName = "bindings.json";
    const int FormatVersion = 1;

    static readonly (Key Key, Key Pad)[] Defaults =
    [
        (Key.W, Key.PadRB),       // Throttle (right trigger too)
        (Key.S, Key.PadLB),       // Brake (left trigger too)
        (Key.A, Key.PadLeft),     // SteerLeft (the stick too)
        (Key.D, Key.PadRight),    // SteerRight
        (Key.Escape, Key.PadStart),
        (Key.C, Key.PadY),
        (Key.R, Key.PadX),
        (Key.F9, Key.None),
        (Key.F11, Key.None),
    ];

    readonly Key[] _keys = new Key[Defaults.Length];
    readonly Key[] _pads = new Key[Defaults.Length];

    public InputBindings() => Reset();

    public static IReadOnlyList<GameAction> Actions { get; } = Enum.GetValues<GameAction>();

    public Key KeyFor(GameAction a) => _keys[(int)a];
    public Key PadFor(GameAction a) => _pads[(int)a];

    /// <summary>Raised after any change (a rebind, a reset, a load).</summary>
    public event Action? Changed;

    public void Reset()
    {
        for (int i = 0; i < Defaults.Length; i++) (_keys[i], _pads[i]) = Defaults[i];
        Changed?.Invoke();
    }

    public bool IsDefault => Actions.All(a => KeyFor(a) == Defaults[(int)a].Key && PadFor(a) == Defaults[(int)a].Pad);

    public static bool IsKeyboardKey(Key k) => k >= Key.A && k <= Key.RightAlt;
    public static bool IsPadButton(Key k) => k >= Key.PadA && k <= Key.PadRB;

    /// <summary>Binds a keyboard key or a pad button to an action; returns the action it was taken from, if any.
    /// Keys that cannot be bound (mouse, none) change nothing and return null.</summary>
    public GameAction? Bind(GameAction action, Key key)
    {
        bool pad = IsPadButton(key);
        if (!pad && !IsKeyboardKey(key)) return null;
        var slots = pad ? _pads : _keys;
        var old = slots[(int)action];
        GameAction? taken = null;
        for (int i = 0; i < slots.Length; i++)
            if (i != (int)action && slots[i] == key) { slots[i] = old; taken = (GameAction)i; }
        slots[(int)action] = key;
        Changed?.Invoke();
        return taken;
    }

    public bool Held(InputService input, GameAction a) => input.GetKey(KeyFor(a)) || (PadFor(a) != Key.None && input.GetKey(PadFor(a)));
    public bool Pressed(InputService input, GameAction a) => input.GetKeyDown(KeyFor(a)) || (PadFor(a) != Key.None && input.GetKeyDown(PadFor(a)));

    /// <summary>A short name for a key or button as the controls page shows it ("W", "Esc", "Pad RB", "-").</summary>
    public static string Describe(Key k) => k switch
    {
        Key.None => "-",
        Key.Escape => "Esc",
        >= Key.D0 and <= Key.D9 => ((int)(k - Key.D0)).ToString(),
        >= Key.PadA and <= Key.PadRB => "Pad " + k.ToString()[3..],
        _ => k.ToString(),
    };

    // ---- the file ----

    /// <summary>The file's text: {"version":1,"keys":{"Throttle":"W",...},"pad":{"Throttle":"PadRB",...}}.</summary>
    public byte[] ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("keys");
            foreach (var a in Actions) w.WriteString(a.ToString(), KeyFor(a).ToString());
            w.WriteEndObject();
            w.WriteStartObject("pad");
            foreach (var a in Actions) w.WriteString(a.ToString(), PadFor(a).ToString());
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Reads a bindings file. Returns null when it is fine (or absent); otherwise the problem, and the bindings
    /// are the defaults: a half-understood file would leave two actions on one key.
    /// </summary>
    public string? Load(string path)
    {
        Reset();
        if (!SafeFile.Exists(path)) return null;
        var text = SafeFile.TryReadText(path, 64 * 1024, out var readProblem);
        if (text == null) return readProblem;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("version", out var v) || !v.TryGetInt32(out int version) || version != FormatVersion)
                return "unknown format version";
            var keys = new Key[_keys.Length];
            var pads = new Key[_pads.Length];
            if (Read(root, "keys", keys, IsKeyboardKey, allowNone: false) is { } kp) return kp;
            if (Read(root, "pad", pads, IsPadButton, allowNone: true) is { } pp) return pp;
            keys.CopyTo(_keys, 0);
            pads.CopyTo(_pads, 0);
            Changed?.Invoke();
            return null;
        }
        catch (JsonException e) { return "not JSON: " + e.Message; }
    }

    static string? Read(JsonElement root, string name, Key[] into, Func<Key, bool> valid, bool allowNone)
    {
        if (!root.TryGetProperty(name, out var obj) || obj.ValueKind != JsonValueKind.Object) return $"no \"{name}\"";
        foreach (var a in Actions)
        {
            if (!obj.TryGetProperty(a.ToString(), out var e) || e.ValueKind != JsonValueKind.String
                || !Enum.TryParse<Key>(e.GetString(), ignoreCase: false, out var k) || !(valid(k) || (allowNone && k == Key.None)))
                return $"{name}.{a} is missing or not a {(name == "keys" ? "key" : "pad button")}";
            if (k != Key.None && Array.IndexOf(into, k, 0, (int)a) >= 0) return $"{name}: {k} is bound twice";
            into[(int)a] = k;
        }
        return null;
    }

    /// <summary>Writes the bindings durably (a crash leaves the old file or the new one, never half of one).</summary>
    public void Save(string path) => SafeFile.ReplaceAtomically(path, ToJson());

    /// <summary>Where <see cref="Persist"/> writes; null keeps the bindings for this run only (tests, a read-only folder).</summary>
    public string? FilePath { get; set; }

    /// <summary>Saves to <see cref="FilePath"/>, if any; a failure is logged and the bindings stay in force.</summary>
    public void Persist(Action<string> log)
    {
        if (FilePath == null) return;
        try { Save(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"bindings: could not save {FilePath}: {e.Message}");
        }
    }
}
