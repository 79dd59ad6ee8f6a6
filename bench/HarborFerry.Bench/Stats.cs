namespace HarborFerry.Bench;

static class Stats
{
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
