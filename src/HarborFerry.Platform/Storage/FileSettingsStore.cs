using System.Globalization;
using System.Text.Json;
using HarborFerry.Platform.Files;
using HarborFerry.Platform.Services;

namespace HarborFerry.Platform.Storage;

/// <summary>
/// The settings store kept in one JSON file, each value with its type: <c>{"level": {"t": "i", "v": 3}}</c>.
/// Every write replaces the file atomically (a uniquely named temporary file in the same folder, flushed to
/// disk, renamed over the old one), so a crash leaves either the old or the new file. Loading keeps every
/// good entry: a bad one is dropped with a log line and the original file is kept aside byte for byte as
/// <c>settings.json.corrupt-N</c>. A file that cannot be read at all is moved aside and the store starts
/// from defaults. Saves write what this process holds and re-read nothing.
/// </summary>
public sealed class FileSettingsStore : SettingsStore
{
    /// <summary>Far above anything the game writes; a larger file is not read.</summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    readonly DebugLog _log;
    bool _canSave;
    bool _writeFailed;

    /// <param name="canSave">False for a run that must not write (a read-only data folder): values hold in memory only.</param>
    public FileSettingsStore(string path, DebugLog log, bool canSave = true)
    {
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        _canSave = canSave;
        Load();
    }

    public string Path { get; }

    /// <summary>False when this run keeps its values in memory only.</summary>
    public bool CanSave => _canSave;

    string Name => System.IO.Path.GetFileName(Path);

    void Load()
    {
        // A leftover temporary file is a write that never returned; the real file still holds the last good state.
        if (_canSave) SafeFile.RemoveLeftovers(Path);
        var outcome = SafeFile.TryRead(Path, MaxBytes, out var bytes, out var problem);
        if (outcome == ReadOutcome.Missing) return;
        if (outcome == ReadOutcome.Read)
        {
            var dropped = new List<string>();
            problem = SettingsFileFormat.Read(bytes, Values, dropped);
            if (problem == null)
            {
                if (dropped.Count > 0) KeepGoodEntries(bytes, dropped);
                return;
            }
            Values.Clear();
        }
        SetAside(problem);
    }

    // The file as a whole is unusable: it moves aside (never deleted) and the store starts from defaults.
    void SetAside(string problem)
    {
        if (!_canSave)
        {
            _log.Write($"settings file unreadable ({problem}); left as it is, starting from defaults");
            return;
        }
        try
        {
            string moved = SafeFile.MoveToNextFree(Path, "corrupt");
            _log.Write($"settings file unreadable ({problem}); moved to {System.IO.Path.GetFileName(moved)}, starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saving now would replace a file nobody could look at again.
            _canSave = false;
            _log.Write($"settings file unreadable ({problem}); could not move it aside ({e.Message}), starting from defaults without saving");
        }
    }

    // Some entries are bad: the rest stays in force, the original is copied aside, and the file is rewritten
    // without the bad entries so the next start does not copy it again.
    void KeepGoodEntries(byte[] original, List<string> dropped)
    {
        string kept = "left as it is";
        if (_canSave)
        {
            try { kept = "the original is kept as " + System.IO.Path.GetFileName(SafeFile.WriteNextFree(Path, "corrupt", original)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _canSave = false;
                kept = $"could not keep a copy of the original ({e.Message}), so nothing is saved this run";
            }
        }
        foreach (var d in dropped) _log.Write($"settings: dropped {d}; {kept}");
        if (_canSave) Persist();
    }

    protected override void Persist()
    {
        if (!_canSave) return;
        try
        {
            SafeFile.ReplaceAtomically(Path, SettingsFileFormat.Write(Values));
            _writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the value in memory for this run; say so once until a write succeeds again.
            if (!_writeFailed) _log.Write($"settings could not be saved: {e.Message}");
            _writeFailed = true;
        }
    }
}

/// <summary>The settings file's shape: one object, each key mapping to <c>{"t": "i"|"f"|"s", "v": value}</c>.</summary>
static class SettingsFileFormat
{
    /// <summary>
    /// Fills <paramref name="into"/> with every good entry and names each bad one in <paramref name="dropped"/>;
    /// returns null, or what makes the whole file unusable. A UTF-8 byte-order mark is skipped.
    /// </summary>
    public static string? Read(byte[] bytes, Dictionary<string, object> into, List<string>? dropped = null)
    {
        JsonDocument doc;
        var text = SafeFile.WithoutBom(bytes).ToArray();
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e) { return "not JSON: " + e.Message; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string name;
                // The reader checks UTF-8 only when a string is taken out.
                try { name = p.Name; }
                catch (InvalidOperationException) { dropped?.Add("an entry whose key is not valid UTF-8"); continue; }
                var e = p.Value;
                object? value = null;
                try
                {
                    if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("t", out var t) && e.TryGetProperty("v", out var v) && t.ValueKind == JsonValueKind.String)
                        value = ReadValue(t.GetString(), v);
                }
                catch (InvalidOperationException) { }
                if (value == null) { dropped?.Add($"key '{name}' ({Describe(e)})"); continue; }
                into[name] = value;
            }
        }
        return null;
    }

    // What a bad entry holds, short: enough to see why it was dropped without quoting a huge value.
    static string Describe(JsonElement e)
    {
        try { return DescribeEntry(e); }
        catch (InvalidOperationException) { return "text that is not valid UTF-8"; }
    }

    static string DescribeEntry(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("t", out var t) || !e.TryGetProperty("v", out var v))
            return "not {\"t\", \"v\"}";
        string type = t.ValueKind == JsonValueKind.String ? t.GetRawText() : "a " + t.ValueKind.ToString().ToLowerInvariant();
        string raw = v.ValueKind == JsonValueKind.String ? "a string" : v.ValueKind == JsonValueKind.Number ? v.GetRawText() : v.ValueKind.ToString().ToLowerInvariant();
        if (raw.Length > 40) raw = raw[..40] + "…";
        return $"type {type} with value {raw}: a bad type or value";
    }

    static object? ReadValue(string? type, JsonElement v) => type switch
    {
        "i" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) => i,
        "f" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f) => f,
        "f" when v.ValueKind == JsonValueKind.String => v.GetString() switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => null,
        },
        "s" when v.ValueKind == JsonValueKind.String => v.GetString(),
        _ => null,
    };

    public static byte[] Write(Dictionary<string, object> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var key in keys)
            {
                w.WriteStartObject(key);
                switch (values[key])
                {
                    case int i: w.WriteString("t", "i"); w.WriteNumber("v", i); break;
                    case float f: w.WriteString("t", "f"); WriteFloat(w, f); break;
                    case string s: w.WriteString("t", "s"); w.WriteString("v", s); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f))
        {
            // "R" is the shortest text that parses back to the same float, -0 included.
            w.WritePropertyName("v");
            w.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture));
        }
        else w.WriteString("v", float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
    }
}
