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

    /// <summary>Longest line kept, in characters; the rest is cut and the cut marked.</summary>
    public const int MaxLineChars = 2000;

    public void Write(string line)
    {
        line = Bounded(line);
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

    /// <summary>The line with the home folder's path written as "~" (it names the player; exception messages carry full paths).</summary>
    public static string WithoutHome(string line) => UserHome.Shorten(line);

    /// <summary>
    /// One line of at most <see cref="MaxLineChars"/> characters plus the cut mark: escaped, home shortened, and
    /// cut before any of that work so a value of many megabytes costs no more than a short one.
    /// </summary>
    public static string Bounded(string line)
    {
        int length = line.Length;
        bool cut = false;
        if (line.Length > MaxLineChars) { line = Cut(line, MaxLineChars); cut = true; }
        line = WithoutHome(OneLine(line));
        if (line.Length > MaxLineChars) { line = Cut(line, MaxLineChars); cut = true; }
        return cut ? line + $" …[cut, {length} characters in all]" : line;
    }

    static string Cut(string s, int max)
    {
        int n = max;
        if (char.IsHighSurrogate(s[n - 1])) n--;
        return s[..n];
    }

    static bool NeedsEscape(char c) => c < ' ' && c != '\t' || c == '\u007f' || c == '\u2028' || c == '\u2029' || c == '\u0085';
}
