using System.Diagnostics;

namespace HarborFerry.Raylib;

/// <summary>
/// Milliseconds spent in each start-up section of <see cref="RaylibHost.Run"/> up to the first
/// presented frame (benchmarks print them). Recorded once per run, so it may allocate.
/// </summary>
public sealed class StartupProfile
{
    readonly Stopwatch _sw = Stopwatch.StartNew();
    readonly List<(string Name, double Ms)> _sections = new();
    double _last;

    /// <summary>The sections in order, each with the milliseconds since the previous mark.</summary>
    public IReadOnlyList<(string Name, double Ms)> Sections => _sections;

    public void Mark(string name)
    {
        double now = _sw.Elapsed.TotalMilliseconds;
        _sections.Add((name, now - _last));
        _last = now;
    }

    /// <summary>"window 120, shaders 40, ..." rounded to whole milliseconds.</summary>
    public override string ToString() =>
        string.Join(", ", _sections.Select(s => $"{s.Name} {s.Ms.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)}"));
}
