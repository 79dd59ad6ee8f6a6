using System.Text.Json;
using HarborFerry.Platform.Analytics;

namespace HarborFerry.Tests.Ads;

/// <summary>Reads back what the analytics service wrote, as a crash-tolerant reader would.</summary>
static class AnalyticsLog
{
    /// <summary>The event files, oldest first: the kept older ones, then the current file.</summary>
    public static IEnumerable<string> Files(string path)
    {
        for (int i = AnalyticsService.KeptFiles; i >= 1; i--)
            if (File.Exists($"{path}.{i}")) yield return $"{path}.{i}";
        if (File.Exists(path)) yield return path;
    }

    /// <summary>One JSON object a line; a torn or bad line is skipped.</summary>
    public static List<JsonElement> Read(string path)
    {
        var list = new List<JsonElement>();
        if (!File.Exists(path)) return list;
        foreach (var line in File.ReadLines(path))
        {
            if (line.Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                if (doc.RootElement.ValueKind == JsonValueKind.Object) list.Add(doc.RootElement.Clone());
            }
            catch (JsonException) { }
        }
        return list;
    }
}
