namespace HarborFerry.Platform.Ads;

/// <summary>The secondary network's single banner, addressed by placement: anchor, load, show, hide (and destroy).</summary>
public sealed class SecondaryBanner
{
    readonly SecondaryAds _network;
    readonly AdOverlay _overlay;
    readonly OverlayBanner _entry = new(SecondaryAds.NetworkName);

    internal SecondaryBanner(SecondaryAds network, AdOverlay overlay)
    {
        _network = network;
        _overlay = overlay;
        _entry.Size = new AdSize(320, 50);
    }

    public BannerPosition Position { get; private set; } = BannerPosition.BottomCenter;
    /// <summary>The placement loaded or shown last; null when none or destroyed.</summary>
    public string? Placement { get; private set; }
    public bool IsLoaded { get; private set; }
    public bool IsShown { get; private set; }
    public bool IsOnScreen { get; private set; }

    public void SetPosition(BannerPosition position)
    {
        Position = position;
        _entry.Anchor = AnchorMap.From(position);
    }

    /// <summary>Loads the placement; the banner stays as shown or hidden as it was.</summary>
    public void Load(string placementId)
    {
        Placement = placementId ?? "";
        IsLoaded = true;
        Refresh();
    }

    /// <summary>Shows the banner for the placement; it appears while that placement is ready.</summary>
    public void Show(string placementId)
    {
        Placement = placementId ?? "";
        IsLoaded = true;
        IsShown = true;
        Refresh();
    }

    /// <summary>Hides the banner; with <paramref name="destroy"/> it is unloaded too.</summary>
    public void Hide(bool destroy = false)
    {
        IsShown = false;
        if (destroy) { IsLoaded = false; Placement = null; }
        Refresh();
    }

    internal void Refresh()
    {
        bool on = IsShown && IsLoaded && Placement != null && _network.IsBannerPlacement(Placement) && _network.IsReady(Placement);
        bool was = IsOnScreen;
        if (on && !was)
        {
            _entry.Unit = Placement!;
            _entry.Personalised = _network.Personalised;
            _overlay.ShowBanner(_entry);
            IsOnScreen = true;
        }
        else if (!on && was)
        {
            _overlay.HideBanner(_entry);
            IsOnScreen = false;
        }
    }
}
