namespace HarborFerry.Platform.Ads;

/// <summary>
/// The secondary sandbox network: start-up with a game id and test mode, placements (image, video,
/// rewarded, banner) that become ready after a latency, full-screen shows on the overlay, one banner,
/// and consent metadata that decides whether its ads are personalised. Real time throughout.
/// </summary>
public sealed class SecondaryAds
{
    public const string NetworkName = "Secondary";

    sealed class Placement(PlacementDefinition def)
    {
        public readonly PlacementDefinition Def = def;
        public bool Ready;
        public bool Pending;
    }

    readonly AdScheduler _scheduler;
    readonly AdOverlay _overlay;
    readonly Random _random;
    readonly Dictionary<string, Placement> _placements = new(StringComparer.Ordinal);
    readonly Dictionary<string, MetaData> _metadata = new(StringComparer.Ordinal);
    readonly List<string> _shown = new();

    internal SecondaryAds(SandboxConfig config, AdScheduler scheduler, AdOverlay overlay, Random random)
    {
        Config = config;
        _scheduler = scheduler;
        _overlay = overlay;
        _random = random;
        foreach (var p in config.Placements) _placements[p.Id] = new Placement(p);
        Banner = new SecondaryBanner(this, overlay);
    }

    public SandboxConfig Config { get; }
    public SecondaryBanner Banner { get; }

    /// <summary>The game id and test mode of the latest start-up call ("" and false before any).</summary>
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }
    public int InitializeCount { get; private set; }
    public bool IsInitialized { get; private set; }

    /// <summary>Placements put on screen, in order (for tests and scenarios).</summary>
    public IReadOnlyList<string> ShownPlacements => _shown;

    /// <summary>Starts the network; placements begin loading once the start-up latency has passed. A second call only records its values.</summary>
    public void Initialize(string gameId, bool testMode)
    {
        InitializeCount++;
        GameId = gameId ?? "";
        TestMode = testMode;
        if (InitializeCount > 1) return;
        _scheduler.After(Config.SecondaryInitLatency.Draw(_random), () =>
        {
            IsInitialized = true;
            foreach (var p in _placements.Values) Reload(p);
        });
    }

    /// <summary>True when the placement has an ad ready to show. Costs a dictionary look-up; fine every frame.</summary>
    public bool IsReady(string placementId) =>
        IsInitialized && placementId != null && _placements.TryGetValue(placementId, out var p) && p.Ready;

    /// <summary>Shows a ready full-screen placement; <paramref name="onFinished"/> (optional) hears how it ended.</summary>
    public void Show(string placementId, Action<ShowResult>? onFinished = null)
    {
        if (!IsReady(placementId) || _placements[placementId].Def.IsBanner || _overlay.FullScreen != null)
        {
            if (onFinished != null) _scheduler.After(0, () => onFinished(ShowResult.Failed));
            return;
        }
        var p = _placements[placementId];
        var (closeAfter, length, skippable) = p.Def.Kind switch
        {
            FullScreenKind.Video => (Config.VideoSkipAfter, Config.VideoLength, true),
            FullScreenKind.Rewarded => (Config.RewardedLength, Config.RewardedLength, false),
            _ => (Config.ImageCloseAfter, 0.0, false),
        };
        var ad = new FullScreenAd(NetworkName, p.Def.Kind, placementId, Personalised, closeAfter, length, skippable, result =>
        {
            Reload(p);
            onFinished?.Invoke(result);
        });
        if (!_overlay.Open(ad)) return;
        p.Ready = false;
        _shown.Add(placementId);
    }

    /// <summary>Keeps a metadata record (the latest per category); honoured by every later ad.</summary>
    public void SetMetaData(MetaData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var copy = new MetaData(record.Category);
        foreach (var (k, v) in record.Entries) copy.Set(k, v);
        _metadata[record.Category] = copy;
        MetaDataCount++;
    }

    /// <summary>Metadata records received so far.</summary>
    public int MetaDataCount { get; private set; }

    public MetaData? GetMetaData(string category) => _metadata.TryGetValue(category, out var m) ? m : null;

    /// <summary>Personalised only with an explicit "gdpr"/"consent" = "true"; without the flag ads are contextual.</summary>
    public bool Personalised => GetMetaData("gdpr")?.Get("consent") == "true";

    internal bool IsBannerPlacement(string id) => _placements.TryGetValue(id, out var p) && p.Def.IsBanner;

    void Reload(Placement p)
    {
        if (p.Pending) return;
        p.Ready = false;
        p.Pending = true;
        _scheduler.After(Config.PlacementReadyLatency.Draw(_random), () =>
        {
            p.Pending = false;
            p.Ready = true;
        });
    }

    internal void Pump() => Banner.Refresh();
}
