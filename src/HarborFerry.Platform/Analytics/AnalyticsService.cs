using System.Globalization;
using System.Text;
using System.Text.Json;
using HarborFerry.Platform.Services;
using HarborFerry.Platform.Files;

namespace HarborFerry.Platform.Analytics;

/// <summary>Status of a progression event.</summary>
public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>One recorded event: its name and fields (level index, status, score, extra data).</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, object?> Fields);

/// <summary>
/// The game's analytics: the standard level events and the progression service. Events go as JSON lines
/// (time, session, event, fields) to analytics.jsonl in the data folder, in batches of 20 or every
/// 10 real seconds, and at quit. Nothing leaves the machine and nothing identifies the player: the
/// session id is random per run. Nothing is recorded until the progression service is started, which
/// the game does only once consent is stored. The file rolls over at <see cref="MaxFileBytes"/>, keeping
/// <see cref="KeptFiles"/> older ones (analytics.jsonl.1 the newest), so the events never take more than
/// <see cref="TotalCapBytes"/>; an event line longer than <see cref="MaxEventBytes"/> is dropped.
/// </summary>
public sealed class AnalyticsService
{
    public const string FileName = "analytics.jsonl";
    public const int BatchSize = 20;
    public const double BatchSeconds = 10;
    public const long MaxFileBytes = 1024 * 1024;
    public const int KeptFiles = 3;
    public const int MaxEventBytes = 16 * 1024;
    /// <summary>The most the event files take together: the current file and the kept ones, each at most one file's size.</summary>
    public const long TotalCapBytes = (KeptFiles + 1) * MaxFileBytes;

    readonly DebugLog _log;
    readonly Func<DateTime> _utcNow;
    readonly List<string> _queue = new(BatchSize);
    readonly List<AnalyticsEvent> _recent = new();
    double _now;
    double _firstQueuedAt = -1;
    bool _writeFailReported;

    public AnalyticsService(string? dataFolder, DebugLog log, Func<DateTime>? utcNow = null)
    {
        _log = log;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        FilePath = string.IsNullOrEmpty(dataFolder) ? null : Path.Combine(dataFolder, FileName);
        Progression = new ProgressionService(this);
    }

    /// <summary>The event log file, or null when events are kept in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>A random id for this run; events keep it.</summary>
    public string SessionId { get; } = Guid.NewGuid().ToString("N");

    /// <summary>True once the progression service has been started (after consent).</summary>
    public bool Started { get; internal set; }

    public ProgressionService Progression { get; }

    /// <summary>Events recorded this run (the last 1000), oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Recorded => _recent;

    public void LevelStart(int levelIndex, IDictionary<string, object>? extra = null) => Level("levelStart", levelIndex, extra);
    public void LevelComplete(int levelIndex, IDictionary<string, object>? extra = null) => Level("levelComplete", levelIndex, extra);
    public void LevelFail(int levelIndex, IDictionary<string, object>? extra = null) => Level("levelFail", levelIndex, extra);

    void Level(string name, int levelIndex, IDictionary<string, object>? extra)
    {
        var fields = new Dictionary<string, object?>(StringComparer.Ordinal) { ["levelIndex"] = levelIndex };
        if (extra is { Count: > 0 }) fields["extra"] = new Dictionary<string, object>(extra, StringComparer.Ordinal);
        Record(name, fields);
    }

    /// <summary>Stops recording (consent withdrawn): events recorded while consent held are written first, nothing after.</summary>
    public void Stop()
    {
        Flush();
        Started = false;
    }

    internal void Record(string name, Dictionary<string, object?> fields)
    {
        if (!Started) return;
        var ev = new AnalyticsEvent(name, fields);
        if (_recent.Count == 1000) _recent.RemoveAt(0);
        _recent.Add(ev);
        string line = Format(ev);
        if (Encoding.UTF8.GetByteCount(line) > MaxEventBytes)
        {
            _log.Write($"analytics: event {name} dropped (longer than {MaxEventBytes} bytes)");
            return;
        }
        _queue.Add(line);
        if (_firstQueuedAt < 0) _firstQueuedAt = _now;
        if (_queue.Count >= BatchSize) Flush();
    }

    string Format(AnalyticsEvent ev)
    {
        using var ms = new MemoryStream(256);
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", _utcNow().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteString("session", SessionId);
            w.WriteString("event", ev.Name);
            foreach (var (k, v) in ev.Fields) { w.WritePropertyName(k); WriteValue(w, v); }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }

    static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case IDictionary<string, object> map:
                w.WriteStartObject();
                foreach (var (k, x) in map) { w.WritePropertyName(k); WriteValue(w, x); }
                w.WriteEndObject();
                break;
            default: w.WriteStringValue(Convert.ToString(v, CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>Writes the queued events now (the game calls this at quit). Append, then flush to disk.</summary>
    public void Flush()
    {
        _firstQueuedAt = -1;
        if (_queue.Count == 0) return;
        if (FilePath == null) { _queue.Clear(); return; }
        try
        {
            var sb = new StringBuilder();
            foreach (var line in _queue) sb.Append(line).Append('\n');
            byte[] batch = Encoding.UTF8.GetBytes(sb.ToString());
            using var fs = OpenForBatch(batch.Length);
            // A crash can leave a torn last line; start on a fresh line so it cannot swallow the next event.
            if (fs.Length > 0)
            {
                Span<byte> last = stackalloc byte[1];
                if (RandomAccess.Read(fs.SafeFileHandle, last, fs.Length - 1) == 1 && last[0] != '\n') fs.WriteByte((byte)'\n');
            }
            fs.Write(batch);
            fs.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailReported) _log.Write($"analytics: cannot write {FilePath}: {e.Message}");
            _writeFailReported = true;
        }
        _queue.Clear();
    }

    // The current file, rolled over first when the batch would take it past its size.
    FileStream OpenForBatch(long batchBytes)
    {
        var fs = SafeFile.OpenAppend(FilePath!, readable: true);
        if (fs.Length == 0 || fs.Length + batchBytes + 1 <= MaxFileBytes) return fs;
        fs.Dispose();
        // Renames move whole files, so a crash in between loses no event: at worst a number is skipped.
        for (int i = KeptFiles; i >= 1; i--)
        {
            string from = i == 1 ? FilePath! : $"{FilePath}.{i - 1}";
            if (SafeFile.Exists(from)) File.Move(from, $"{FilePath}.{i}", overwrite: true);
        }
        return SafeFile.OpenAppend(FilePath!, readable: true);
    }

    /// <summary>Writes a batch once its oldest event is 10 real seconds old.</summary>
    internal void Pump(double unscaledNow)
    {
        _now = unscaledNow;
        if (_firstQueuedAt >= 0 && _now - _firstQueuedAt >= BatchSeconds) Flush();
    }
}

/// <summary>The progression service: started after consent; status, one progression name and a score.</summary>
public sealed class ProgressionService
{
    readonly AnalyticsService _owner;

    internal ProgressionService(AnalyticsService owner) => _owner = owner;

    /// <summary>Starts recording (the game calls it once consent is stored). Calling it again changes nothing.</summary>
    public void Initialize()
    {
        InitializeCount++;
        _owner.Started = true;
    }

    public int InitializeCount { get; private set; }

    public void AddProgressionEvent(ProgressionStatus status, string progression01, int score) =>
        _owner.Record("progression", new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["status"] = status.ToString(),
            ["progression01"] = progression01 ?? "",
            ["score"] = score,
        });
}
