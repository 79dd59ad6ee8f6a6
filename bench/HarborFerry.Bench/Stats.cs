using System.Diagnostics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Hosting;

namespace HarborFerry.Bench;

static class Stats
{
    /// <summary>Mean wall time of one headless frame over <paramref name="frames"/> frames.</summary>
    public static double NsPerFrame(Engine engine, int frames)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) engine.Tick(HeadlessHost.FrameSeconds);
        return Stopwatch.GetElapsedTime(start).TotalNanoseconds / frames;
    }

    /// <summary>Mean managed bytes this thread allocates per headless frame.</summary>
    public static double BytesPerFrame(Engine engine, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) engine.Tick(HeadlessHost.FrameSeconds);
        return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
    }

    public static double Median(List<double> xs)
    {
        var copy = new List<double>(xs);
        copy.Sort();
        return copy.Count == 0 ? double.NaN : copy[copy.Count / 2];
    }

    /// <summary>Peak resident set of this process so far (VmHWM), in MB; NaN where /proc is missing.</summary>
    public static double PeakResidentMb() => ProcStatusKb("VmHWM:") / 1024.0;

    public static double ResidentMb() => ProcStatusKb("VmRSS:") / 1024.0;

    static double ProcStatusKb(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(field, StringComparison.Ordinal))
                    return double.Parse(line.AsSpan(field.Length).Trim().ToString().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        return double.NaN;
    }
}
