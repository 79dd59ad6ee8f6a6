namespace HarborFerry.Platform.Ads;

/// <summary>
/// One banner of the primary network. It is on screen while it has loaded, is shown and not destroyed.
/// Notifications are raised on the main thread; none are raised once it is destroyed.
/// </summary>
public sealed class BannerView
{
    readonly MobileAdsSandbox _network;
    readonly OverlayBanner _entry = new(MobileAdsSandbox.NetworkName);
    readonly AdLoads _loads;

    internal BannerView(MobileAdsSandbox network, string unit, AdSize size, AdPosition position)
    {
        _network = network;
        _loads = new AdLoads(network, () => IsDestroyed);
        Unit = unit ?? "";
        Size = size;
        Position = position;
        _entry.Unit = Unit;
        _entry.Size = size;
        _entry.Anchor = AnchorMap.From(position);
    }

    public string Unit { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    /// <summary>Shown (not hidden); on screen once loaded too.</summary>
    public bool IsShown { get; private set; } = true;
    public bool IsDestroyed { get; private set; }
    /// <summary>Loads asked for so far.</summary>
    public int LoadCount => _loads.Count;
    /// <summary>True while the banner is drawn.</summary>
    public bool IsOnScreen => IsLoaded && IsShown && !IsDestroyed;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        _loads.Start(Unit, Filled, args => OnAdFailedToLoad?.Invoke(this, args));
    }

    void Filled()
    {
        IsLoaded = true;
        _entry.Personalised = _network.PersonalisedAds;
        Refresh();
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    public void Show() { if (IsDestroyed) return; IsShown = true; Refresh(); }

    public void Hide() { if (IsDestroyed) return; IsShown = false; Refresh(); }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Refresh();
    }

    /// <summary>Opens the banner's landing page (a click); raises opening now and closed a moment later.</summary>
    public void Click()
    {
        if (!IsOnScreen) return;
        _network.Scheduler.After(0, () => { if (!IsDestroyed) OnAdOpening?.Invoke(this, EventArgs.Empty); });
        _network.Scheduler.After(0.5, () => { if (!IsDestroyed) OnAdClosed?.Invoke(this, EventArgs.Empty); });
    }

    void Refresh()
    {
        if (IsOnScreen) _network.Overlay.ShowBanner(_entry);
        else _network.Overlay.HideBanner(_entry);
    }

    public override string ToString() => $"BannerView({Unit}, {Size.Width}x{Size.Height}, {Position})";
}
