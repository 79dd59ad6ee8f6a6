using HarborFerry.Platform.Analytics;
using HarborFerry.Platform.Services;
using HarborFerry.Platform.Storage;

namespace HarborFerry.WriteLoops;

/// <summary>
/// The crash test's writer: continues a numbered series in DIR until the process is killed.
/// Each step stores "n" and a payload derived from it in the settings file, records a level event carrying n
/// through the analytics service and flushes it, then prints "wrote n": everything up to a printed n is on disk.
/// </summary>
public static class CrashWriteLoop
{
    public static int Run(string dir, TextWriter output)
    {
        var log = new DebugLog();
        var store = new FileSettingsStore(Path.Combine(dir, "settings.json"), log);
        var analytics = new AnalyticsService(dir, log);
        analytics.Progression.Initialize();
        int n = store.GetInt("n");
        while (true)
        {
            n++;
            store.SetInt("n", n);
            store.SetString("payload", SettingsWriteLoop.Payload(n));
            analytics.LevelStart(n);
            analytics.Flush();
            output.WriteLine("wrote " + n);
            output.Flush();
        }
    }
}
