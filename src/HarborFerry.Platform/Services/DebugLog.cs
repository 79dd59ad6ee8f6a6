namespace HarborFerry.Platform.Services;

/// <summary>The game's one log: plain lines, no levels. Keeps every distinct line written in the run for conditions.</summary>
public class DebugLog
{
    readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    readonly List<string> _recent = new(256);
    readonly object _gate = new();

    /// <summary>Raised for every line, on the writing thread.</summary>
    public event Action<string>? LineWritten;

    public int LineCount { get; private set; }

    public void Write(string line)
    {
        lock (_gate)
        {
            LineCount++;
            _seen.Add(line);
            if (_recent.Count == 256) _recent.RemoveAt(0);
            _recent.Add(line);
        }
        WriteOut(line);
        LineWritten?.Invoke(line);
    }

    /// <summary>Where a line goes besides memory (console and file in the real game).</summary>
    protected virtual void WriteOut(string line) { }

    /// <summary>True when exactly this line has been written during the run.</summary>
    public bool HasLine(string line) { lock (_gate) return _seen.Contains(line); }

    /// <summary>The last lines written (at most 256), oldest first.</summary>
    public IReadOnlyList<string> Recent() { lock (_gate) return _recent.ToArray(); }

    /// <summary>How many times a line appears among the recent lines.</summary>
    public int CountRecent(string line) { lock (_gate) return _recent.Count(l => l == line); }

    public virtual void Flush() { }
}
