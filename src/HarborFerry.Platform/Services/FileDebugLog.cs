using System.Globalization;
using System.Text;
using HarborFerry.Platform.Files;

namespace HarborFerry.Platform.Services;

/// <summary>
/// The debug log of the real game: every line goes to the console and to <c>debug.log</c> in the state
/// folder, where it starts with its UTC time stamp (the line itself follows unchanged after one space).
/// A run starts with one header line. The file rotates at <see cref="MaxBytes"/>: debug.log.1 is the
/// previous file, debug.log.2 the one before; older ones are dropped. Each line is flushed as it is written
/// (lines are rare), so a crash loses nothing. A link or anything but a regular file in the log's place is
/// not written through; the log then goes to the console only.
/// </summary>
public sealed class FileDebugLog : DebugLog, IDisposable
{
    public const int KeptFiles = 3;
    public const string StampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";

    readonly object _fileGate = new();
    readonly string? _path;
    readonly bool _echo;
    readonly long _maxBytes;
    readonly Func<DateTime> _utcNow;
    StreamWriter? _writer;
    long _size;

    /// <param name="path">The log file, or null to keep the log in memory and on the console (a run that cannot save).</param>
    /// <param name="header">Written as the run's first line in the file (not a line of the game's own).</param>
    public FileDebugLog(string? path, bool echoToConsole = true, long maxBytes = 1024 * 1024, string? header = null, Func<DateTime>? utcNow = null)
    {
        _path = path;
        _echo = echoToConsole;
        _maxBytes = maxBytes;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        if (_path == null) return;
        Open();
        if (header != null) lock (_fileGate) Append(Bounded(header));
    }

    public long MaxBytes => _maxBytes;

    /// <summary>The time stamp a file line starts with.</summary>
    public static string Stamp(DateTime utc) => utc.ToString(StampFormat, CultureInfo.InvariantCulture);

    /// <summary>The line as written in the file, without its time stamp (null when it has none).</summary>
    public static string? Unstamped(string fileLine) =>
        fileLine.Length > StampFormat.Length && fileLine[StampFormat.Length - 1] == 'Z' && fileLine[StampFormat.Length] == ' '
            ? fileLine[(StampFormat.Length + 1)..] : null;

    protected override void WriteOut(string line)
    {
        if (_echo) Console.WriteLine(line);
        lock (_fileGate) Append(line);
    }

    void Append(string line)
    {
        if (_writer == null) return;
        string text = Stamp(_utcNow()) + " " + line + "\n";
        long bytes = Encoding.UTF8.GetByteCount(text);
        if (_size > 0 && _size + bytes > _maxBytes) Rotate();
        if (_writer == null) return;
        try
        {
            _writer.Write(text);
            _writer.Flush();
            _size += bytes;
        }
        catch (IOException e) { Lose(e); }
    }

    public override void Flush()
    {
        lock (_fileGate)
        {
            try { _writer?.Flush(); }
            catch (IOException e) { Lose(e); }
        }
    }

    public void Dispose()
    {
        lock (_fileGate)
        {
            try { _writer?.Dispose(); }
            catch (IOException) { }
            _writer = null;
        }
    }

    void Open()
    {
        try
        {
            var stream = SafeFile.OpenAppend(_path!);
            _size = stream.Length;
            _writer = new StreamWriter(stream, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writer = null;
            Console.Error.WriteLine(WithoutHome($"debug log file unavailable ({_path}): {e.Message}; logging to the console only"));
        }
    }

    void Rotate()
    {
        try
        {
            _writer?.Dispose();
            _writer = null;
            // Renames move links themselves, never what they point at.
            for (int i = KeptFiles - 1; i >= 1; i--)
            {
                string from = i == 1 ? _path! : $"{_path}.{i - 1}";
                if (SafeFile.Exists(from)) File.Move(from, $"{_path}.{i}", overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(WithoutHome($"debug log rotation failed: {e.Message}"));
        }
        Open();
    }

    void Lose(Exception e)
    {
        Console.Error.WriteLine(WithoutHome($"debug log file write failed: {e.Message}; logging to the console only"));
        try { _writer?.Dispose(); } catch (IOException) { }
        _writer = null;
    }
}
