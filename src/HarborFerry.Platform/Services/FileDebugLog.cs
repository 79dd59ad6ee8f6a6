using System.Text;

namespace HarborFerry.Platform.Services;

/// <summary>
/// The debug log of the real game: every line goes to the console and to <c>debug.log</c> in the state
/// folder. The file rotates at <see cref="MaxBytes"/>: debug.log.1 is the previous file, debug.log.2 the
/// one before; older ones are dropped. Each line is flushed as it is written (lines are rare), so a crash
/// loses nothing.
/// </summary>
public sealed class FileDebugLog : DebugLog, IDisposable
{
    public const int KeptFiles = 3;

    readonly object _fileGate = new();
    readonly string _path;
    readonly bool _echo;
    readonly long _maxBytes;
    StreamWriter? _writer;
    long _size;

    public FileDebugLog(string path, bool echoToConsole = true, long maxBytes = 1024 * 1024)
    {
        _path = path;
        _echo = echoToConsole;
        _maxBytes = maxBytes;
        Open();
    }

    public long MaxBytes => _maxBytes;

    protected override void WriteOut(string line)
    {
        if (_echo) Console.WriteLine(line);
        lock (_fileGate)
        {
            if (_writer == null) return;
            long bytes = Encoding.UTF8.GetByteCount(line) + 1;
            if (_size > 0 && _size + bytes > _maxBytes) Rotate();
            if (_writer == null) return;
            try
            {
                _writer.Write(line);
                _writer.Write('\n');
                _writer.Flush();
                _size += bytes;
            }
            catch (IOException e) { Lose(e); }
        }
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
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
            _size = stream.Length;
            _writer = new StreamWriter(stream, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writer = null;
            Console.Error.WriteLine($"debug log file unavailable ({_path}): {e.Message}; logging to the console only");
        }
    }

    void Rotate()
    {
        try
        {
            _writer?.Dispose();
            _writer = null;
            for (int i = KeptFiles - 1; i >= 1; i--)
            {
                string from = i == 1 ? _path : $"{_path}.{i - 1}";
                if (File.Exists(from)) File.Move(from, $"{_path}.{i}", overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"debug log rotation failed: {e.Message}");
        }
        Open();
    }

    void Lose(Exception e)
    {
        Console.Error.WriteLine($"debug log file write failed: {e.Message}; logging to the console only");
        try { _writer?.Dispose(); } catch (IOException) { }
        _writer = null;
    }
}
