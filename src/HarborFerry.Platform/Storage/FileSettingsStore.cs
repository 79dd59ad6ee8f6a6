using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using HarborFerry.Platform.Services;

namespace HarborFerry.Platform.Storage;

/// <summary>
/// The settings store kept in one JSON file, each value with its type: <c>{"level": {"t": "i", "v": 3}}</c>.
/// Every write replaces the file atomically (temporary file in the same folder, flushed to disk, renamed
/// over the old one), so a crash leaves either the old or the new file. A file that cannot be read is moved
/// aside as <c>settings.json.corrupt-N</c>, never deleted, and the store starts from defaults.
/// </summary>
public sealed class FileSettingsStore : SettingsStore
{
    readonly DebugLog _log;
    bool _writeFailed;

    public FileSettingsStore(string path, DebugLog log)
    {
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        Load();
    }

    public string Path { get; }
    string TempPath => Path + ".tmp";

    void Load()
    {
        // A leftover temporary file is a write that never returned; the real file still holds the last good state.
        TryDelete(TempPath);
        if (!File.Exists(Path)) return;
        string? problem;
        try { problem = SettingsFileFormat.Read(File.ReadAllBytes(Path), Values); }
        catch (IOException e) { problem = e.Message; }
        catch (UnauthorizedAccessException e) { problem = e.Message; }
        if (problem == null) return;
        Values.Clear();
        string moved = MoveAside();
        _log.Write($"settings file unreadable ({problem}); moved to {System.IO.Path.GetFileName(moved)}, starting from defaults");
    }

    string MoveAside()
    {
        for (int n = 1; ; n++)
        {
            string target = $"{Path}.corrupt-{n}";
            if (File.Exists(target)) continue;
            try
            {
                File.Move(Path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target)) { } // raced with another name taker; try the next number
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"(nowhere: {e.Message})";
            }
        }
    }

    protected override void Persist()
    {
        try
        {
            byte[] bytes = SettingsFileFormat.Write(Values);
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(TempPath, Path, overwrite: true);
            SyncDirectory(System.IO.Path.GetDirectoryName(Path)!);
            _writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the value in memory for this run; say so once until a write succeeds again.
            if (!_writeFailed) _log.Write($"settings could not be saved: {e.Message}");
            _writeFailed = true;
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // The rename is durable only once the folder's entry is on disk too. False where that cannot be done.
    internal static bool SyncDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return false;
        try
        {
            int fd = open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return false;
            int rc = fsync(fd);
            close(fd);
            return rc == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", SetLastError = true)] static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true)] static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)] static extern int close(int fd);
}

/// <summary>The settings file's shape: one object, each key mapping to <c>{"t": "i"|"f"|"s", "v": value}</c>.</summary>
static class SettingsFileFormat
{
    /// <summary>Fills <paramref name="into"/>; returns null on success or what is wrong.</summary>
    public static string? Read(byte[] bytes, Dictionary<string, object> into)
    {
        JsonDocument doc;
        // Strings are checked for UTF-8 only when read, so check the whole file first.
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) return "not valid UTF-8 text";
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException e) { return "not JSON: " + e.Message; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var e = p.Value;
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("t", out var t) || !e.TryGetProperty("v", out var v))
                    return $"key '{p.Name}' is not {{\"t\", \"v\"}}";
                object? value = t.ValueKind == JsonValueKind.String ? ReadValue(t.GetString(), v) : null;
                if (value == null) return $"key '{p.Name}' has a bad type or value";
                into[p.Name] = value;
            }
        }
        return null;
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
