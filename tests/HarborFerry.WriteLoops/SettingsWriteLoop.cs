using HarborFerry.Platform.Services;
using HarborFerry.Platform.Storage;

namespace HarborFerry.WriteLoops;

/// <summary>
/// The settings crash test's writer: continues a numbered series of writes in DIR until the
/// process is killed. Each step writes "n" and then a payload derived from it, so a reader can tell whether
/// a file is whole: the payload belongs to n or to n - 1.
/// </summary>
public static class SettingsWriteLoop
{
    public static int Run(string dir, TextWriter output)
    {
        var log = new DebugLog();
        var store = new FileSettingsStore(Path.Combine(dir, "settings.json"), log);
        int n = store.GetInt("n");
        bool announced = false;
        while (true)
        {
            n++;
            store.SetInt("n", n);
            store.SetString("payload", Payload(n));
            store.SetFloat("ratio", n / 7f);
            if (!announced)
            {
                output.WriteLine("writing");
                output.Flush();
                announced = true;
            }
        }
    }

    /// <summary>A few kilobytes that differ for every n, so a torn write cannot look whole.</summary>
    public static string Payload(int n) => string.Create(4096, n, static (span, seed) =>
    {
        uint x = (uint)seed * 2654435761u + 1;
        for (int i = 0; i < span.Length; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            span[i] = (char)('a' + x % 26);
        }
    });
}
