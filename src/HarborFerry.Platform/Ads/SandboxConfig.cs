using HarborFerry.Platform.Files;
using System.Text.Json;

namespace HarborFerry.Platform.Ads;

/// <summary>A latency range in real seconds; each use draws uniformly from it.</summary>
public readonly record struct LatencyRange(double Min, double Max)
{
    public double Draw(Random random) => Max <= Min ? Min : Min + random.NextDouble() * (Max - Min);
}

/// <summary>One placement the secondary network serves.</summary>
public sealed record PlacementDefinition(string Id, FullScreenKind Kind, bool IsBanner);

/// <summary>
/// How the two sandbox networks behave: latencies, fill and the secondary network's placements.
/// Loaded from content/ads/sandbox.json; every missing value keeps its default.
/// </summary>
public sealed record SandboxConfig
{
    public const string SampleBannerUnit = "ca-app-pub-3940256099942544/6300978111";
    public const string SampleInterstitialUnit = "ca-app-pub-3940256099942544/1033173712";

    /// <summary>Seed of the networks' own random draws (latency, fill), so runs replay.</summary>
    public int Seed { get; init; } = 7;
    public LatencyRange PrimaryInitLatency { get; init; } = new(0.2, 0.6);
    /// <summary>Fill latency of the published sample units, which always fill.</summary>
    public LatencyRange SampleFillLatency { get; init; } = new(0.3, 1.0);
    /// <summary>Fill latency of any other unit.</summary>
    public LatencyRange FillLatency { get; init; } = new(0.3, 1.0);
    /// <summary>Chance in [0, 1] that a unit other than the samples fills.</summary>
    public double FillRate { get; init; } = 1.0;
    /// <summary>Seconds before a primary interstitial can be closed.</summary>
    public double InterstitialCloseAfter { get; init; } = 3.0;

    public LatencyRange SecondaryInitLatency { get; init; } = new(0.2, 0.6);
    /// <summary>Time for a placement to become ready once the network has started, and again after each show.</summary>
    public LatencyRange PlacementReadyLatency { get; init; } = new(0.5, 1.5);
    public double ImageCloseAfter { get; init; } = 3.0;
    public double VideoSkipAfter { get; init; } = 5.0;
    public double VideoLength { get; init; } = 15.0;
    public double RewardedLength { get; init; } = 15.0;

    public IReadOnlyList<PlacementDefinition> Placements { get; init; } =
    [
        new("video", FullScreenKind.Video, false),
        new("rewardedVideo", FullScreenKind.Rewarded, false),
        new("image", FullScreenKind.Image, false),
        new("banner", FullScreenKind.Image, true),
    ];

    /// <summary>Far above any real config; a larger file is not read.</summary>
    public const long MaxBytes = 1024 * 1024;

    /// <summary>Reads a config file. A missing or bad file gives the defaults and one log line.</summary>
    public static SandboxConfig Load(string? path, Action<string> log)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return new SandboxConfig();
        try { return Parse(SafeFile.TryReadText(path, MaxBytes, out var problem, followLinks: true) ?? throw new InvalidDataException(problem)); }
        catch (Exception e) when (e is JsonException or IOException or InvalidDataException or InvalidOperationException or KeyNotFoundException or FormatException or UnauthorizedAccessException)
        {
            log($"ads: sandbox config {path} ignored: {e.Message}");
            return new SandboxConfig();
        }
    }

    /// <summary>Parses the config text; throws (JsonException, InvalidDataException, InvalidOperationException for a wrong type) on bad data.</summary>
    public static SandboxConfig Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not an object");
        var d = new SandboxConfig();
        return d with
        {
            Seed = root.TryGetProperty("seed", out var s) ? s.GetInt32() : d.Seed,
            PrimaryInitLatency = Range(root, "primaryInitLatency", d.PrimaryInitLatency),
            SampleFillLatency = Range(root, "sampleFillLatency", d.SampleFillLatency),
            FillLatency = Range(root, "fillLatency", d.FillLatency),
            FillRate = Math.Clamp(Number(root, "fillRate", d.FillRate), 0, 1),
            InterstitialCloseAfter = Number(root, "interstitialCloseAfter", d.InterstitialCloseAfter),
            SecondaryInitLatency = Range(root, "secondaryInitLatency", d.SecondaryInitLatency),
            PlacementReadyLatency = Range(root, "placementReadyLatency", d.PlacementReadyLatency),
            ImageCloseAfter = Number(root, "imageCloseAfter", d.ImageCloseAfter),
            VideoSkipAfter = Number(root, "videoSkipAfter", d.VideoSkipAfter),
            VideoLength = Number(root, "videoLength", d.VideoLength),
            RewardedLength = Number(root, "rewardedLength", d.RewardedLength),
            Placements = root.TryGetProperty("placements", out var p) ? ReadPlacements(p) : d.Placements,
        };
    }

    static double Number(JsonElement root, string name, double fallback)
    {
        if (!root.TryGetProperty(name, out var v)) return fallback;
        double x = v.GetDouble();
        if (!double.IsFinite(x) || x < 0) throw new InvalidDataException($"{name} must be a number >= 0");
        return x;
    }

    static LatencyRange Range(JsonElement root, string name, LatencyRange fallback)
    {
        if (!root.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) throw new InvalidDataException($"{name} must be [min, max]");
        double a = v[0].GetDouble(), b = v[1].GetDouble();
        if (!double.IsFinite(a) || !double.IsFinite(b) || a < 0 || b < a) throw new InvalidDataException($"{name} must be [min, max] with 0 <= min <= max");
        return new LatencyRange(a, b);
    }

    static List<PlacementDefinition> ReadPlacements(JsonElement p)
    {
        if (p.ValueKind != JsonValueKind.Array) throw new InvalidDataException("placements must be a list");
        var list = new List<PlacementDefinition>();
        foreach (var e in p.EnumerateArray())
        {
            string id = e.GetProperty("id").GetString() ?? throw new InvalidDataException("placement id missing");
            string kind = e.GetProperty("kind").GetString() ?? "";
            list.Add(kind switch
            {
                "image" => new PlacementDefinition(id, FullScreenKind.Image, false),
                "video" => new PlacementDefinition(id, FullScreenKind.Video, false),
                "rewarded" => new PlacementDefinition(id, FullScreenKind.Rewarded, false),
                "banner" => new PlacementDefinition(id, FullScreenKind.Image, true),
                _ => throw new InvalidDataException($"placement '{id}': kind must be image, video, rewarded or banner"),
            });
        }
        return list;
    }
}
