namespace HarborFerry.Platform.Ads;

/// <summary>
/// One full-screen ad of the primary network, good for one show. Showing it puts it on the overlay;
/// the player closes it after a few seconds, which raises closed. Nothing is raised once it is destroyed.
/// </summary>
public sealed class InterstitialAd
{
    readonly MobileAdsSandbox _network;
    readonly AdLoads _loads;
    FullScreenAd? _showing;

    internal InterstitialAd(MobileAdsSandbox network, string unit)
    {
        _network = network;
        _loads = new AdLoads(network, () => IsDestroyed);
        Unit = unit ?? "";
    }

    public string Unit { get; }
    public bool IsDestroyed { get; private set; }
    public bool IsShowing => _showing != null;
    /// <summary>Shows asked for that put the ad on screen.</summary>
    public int ShowCount { get; private set; }
    /// <summary>Shows asked for, whether or not anything appeared.</summary>
    public int ShowCalls { get; private set; }
    public int LoadCount => _loads.Count;
    bool _loaded;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;

    /// <summary>Loaded and not yet shown.</summary>
    public bool IsLoaded() => _loaded && !IsDestroyed;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        _loads.Start(Unit, Filled, args => OnAdFailedToLoad?.Invoke(this, args));
    }

    void Filled()
    {
        _loaded = true;
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>Shows the ad if it has loaded and no other full-screen ad is up; otherwise nothing happens.</summary>
    public void Show()
    {
        ShowCalls++;
        if (!IsLoaded() || _showing != null) return;
        var ad = new FullScreenAd(MobileAdsSandbox.NetworkName, FullScreenKind.Interstitial, Unit, _network.PersonalisedAds,
            _network.Config.InterstitialCloseAfter, 0, false, OnOverlayEnded);
        if (!_network.Overlay.Open(ad)) return;
        _loaded = false;
        _showing = ad;
        ShowCount++;
        _network.Scheduler.After(0, () => { if (!IsDestroyed) OnAdOpening?.Invoke(this, EventArgs.Empty); });
    }

    void OnOverlayEnded(ShowResult _)
    {
        _showing = null;
        if (!IsDestroyed) OnAdClosed?.Invoke(this, EventArgs.Empty);
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        _loaded = false;
        if (_showing != null) { _network.Overlay.Drop(_showing); _showing = null; }
    }

    public override string ToString() => $"InterstitialAd({Unit})";
}
