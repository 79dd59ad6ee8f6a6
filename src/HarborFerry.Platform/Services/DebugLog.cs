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
        line = WithoutHome(OneLine(line));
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

    /// <summary>
    /// The line with line breaks and other control characters shown escaped: messages quote bad input
    /// (a parser's excerpt of a file or a payload), which must not split a line or forge the next one.
    /// </summary>
    public static string OneLine(string line)
    {
        int i = 0;
        while (i < line.Length && !NeedsEscape(line[i])) i++;
        if (i == line.Length) return line;
        var sb = new System.Text.StringBuilder(line.Length + 8).Append(line, 0, i);
        for (; i < line.Length; i++)
        {
            char c = line[i];
            if (!NeedsEscape(c)) sb.Append(c);
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    // The home folder's path names the player (/home/NAME); lines show it as "~". Exception messages carry
    // full paths too, so this is done here rather than by each writer.
    static readonly string? Home = HomeFolder();

    static string? HomeFolder()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        home = home?.TrimEnd('/');
        return string.IsNullOrEmpty(home) || home.Length < 2 ? null : home;
    }

    /// <summary>The line with the home folder's path written as "~".</summary>
    public static string WithoutHome(string line) =>
        Home != null && line.Contains(Home, StringComparison.Ordinal) ? line.Replace(Home, "~", StringComparison.Ordinal) : line;

    static bool NeedsEscape(char c) => c < ' ' && c != '\t' || c == '\u007f' || c == '\u2028' || c == '\u2029' || c == '\u0085';
}
