using System.Diagnostics;

namespace HarborFerry.Platform.Hosting;

/// <summary>
/// Paces a window's frames when the display does not: it times the first frames, and if presenting
/// did not wait for the display's refresh (a virtual screen, a driver that ignores vsync) it holds each
/// frame to the refresh interval, and to a slower one while nothing moves (menus, panels, a paused game).
/// When vsync is honoured it never waits, so it cannot fight the display's own timing.
/// </summary>
public sealed class FramePacer
{
    /// <summary>Used when the display does not say its refresh rate.</summary>
    public const double DefaultRefreshHz = 60;
    /// <summary>Frames per second while nothing moves: menus still answer the mouse without delay a player sees.</summary>
    public const double IdleHz = 20;
    /// <summary>Frames timed before deciding (the very first ones load and compile, so they are skipped).</summary>
    public const int ProbeFrames = 24, SkippedFrames = 6;

    readonly Func<double> _now;
    readonly Action<TimeSpan> _sleep;
    readonly double[] _probe = new double[ProbeFrames];
    // Sorted copy of the probe: while frames stay slow the check repeats every ProbeFrames frames.
    readonly double[] _sorted = new double[ProbeFrames];
    int _probed, _seen;
    double _last = double.NaN, _frameStart = double.NaN;

    /// <param name="refreshHz">The display's refresh rate; 0 or less when unknown (60 Hz is assumed).</param>
    /// <param name="now">Seconds on a monotonic clock (tests pass their own).</param>
    /// <param name="sleep">Blocks for about that long (tests pass their own).</param>
    public FramePacer(double refreshHz, Func<double>? now = null, Action<TimeSpan>? sleep = null)
    {
        RefreshHz = refreshHz > 1 && double.IsFinite(refreshHz) ? refreshHz : DefaultRefreshHz;
        var sw = Stopwatch.StartNew();
        _now = now ?? (() => sw.Elapsed.TotalSeconds);
        _sleep = sleep ?? Thread.Sleep;
    }

    public double RefreshHz { get; }

    /// <summary>Null until the first frames have been timed; then whether presenting waited for the display.</summary>
    public bool? VsyncHonoured { get; private set; }

    /// <summary>Off: never waits (benchmarks time the bare frame).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// Call right after a frame was presented. While probing it only records; afterwards, when capping, it
    /// waits until the next frame is due: at the refresh rate, or at <see cref="IdleHz"/> when <paramref name="idle"/>.
    /// </summary>
    public void FramePresented(bool idle)
    {
        double now = _now();
        if (VsyncHonoured != false)
        {
            // Slow frames look like vsync, so the check goes on: one run of fast frames proves it is not honoured.
            if (!double.IsNaN(_last) && ++_seen > SkippedFrames) _probe[_probed++] = now - _last;
            _last = now;
            if (_probed == ProbeFrames) { VsyncHonoured = Decide(_probe, _sorted, 1 / RefreshHz); _probed = 0; }
            if (VsyncHonoured != false) return;
        }
        if (!Enabled) return;
        double interval = 1 / (idle ? Math.Min(IdleHz, RefreshHz) : RefreshHz);
        // Frames start at least one interval apart; a frame that ran late is followed at once, neither
        // held to the next slot of a fixed grid (that would halve the rate) nor rushed to catch up.
        double due = double.IsNaN(_frameStart) ? now : _frameStart + interval;
        WaitUntil(due);
        _frameStart = Math.Max(now, due);
    }

    /// <summary>Vsync is honoured when the median frame took at least most of a refresh interval.</summary>
    static bool Decide(double[] intervals, double[] sorted, double period)
    {
        intervals.CopyTo(sorted, 0);
        Array.Sort(sorted);
        return sorted[sorted.Length / 2] >= 0.8 * period;
    }

    void WaitUntil(double deadline)
    {
        // Sleep for most of it, then yield (a zero sleep) for the last millisecond: sleeps overshoot by up to one.
        for (double left = deadline - _now(); left > 0; left = deadline - _now())
            _sleep(left > 0.0015 ? TimeSpan.FromSeconds(left - 0.001) : TimeSpan.Zero);
    }
}
