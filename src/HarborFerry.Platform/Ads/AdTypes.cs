namespace HarborFerry.Platform.Ads;

/// <summary>Where a banner sits on screen; what the overlay and the painter work with.</summary>
public enum ScreenAnchor { TopCenter, BottomCenter, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>The primary network's banner anchor. The zero value is top centre, so an unset field means top centre.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>The secondary network's banner anchor.</summary>
public enum BannerPosition { TopLeft, TopCenter, TopRight, BottomLeft, BottomCenter, BottomRight, Center }

/// <summary>A banner size in density-independent pixels (dp).</summary>
public readonly record struct AdSize(int Width, int Height);

/// <summary>What a full-screen ad is: it decides when the player may close or skip it.</summary>
public enum FullScreenKind { Interstitial, Image, Video, Rewarded }

/// <summary>How a secondary network full-screen ad ended.</summary>
public enum ShowResult { Finished, Skipped, Failed }

/// <summary>Maps the networks' own anchor types onto screen anchors.</summary>
public static class AnchorMap
{
    public static ScreenAnchor From(AdPosition p) => p switch
    {
        AdPosition.Bottom => ScreenAnchor.BottomCenter,
        AdPosition.TopLeft => ScreenAnchor.TopLeft,
        AdPosition.TopRight => ScreenAnchor.TopRight,
        AdPosition.BottomLeft => ScreenAnchor.BottomLeft,
        AdPosition.BottomRight => ScreenAnchor.BottomRight,
        AdPosition.Center => ScreenAnchor.Center,
        _ => ScreenAnchor.TopCenter,
    };

    public static ScreenAnchor From(BannerPosition p) => p switch
    {
        BannerPosition.TopLeft => ScreenAnchor.TopLeft,
        BannerPosition.TopRight => ScreenAnchor.TopRight,
        BannerPosition.BottomLeft => ScreenAnchor.BottomLeft,
        BannerPosition.BottomCenter => ScreenAnchor.BottomCenter,
        BannerPosition.BottomRight => ScreenAnchor.BottomRight,
        BannerPosition.Center => ScreenAnchor.Center,
        _ => ScreenAnchor.TopCenter,
    };
}

/// <summary>An ad request. The game builds it empty: no targeting, keywords, extras or test devices.</summary>
public sealed class AdRequest
{
    AdRequest() { }

    /// <summary>Builds an <see cref="AdRequest"/>; nothing can be added, which is all the game needs.</summary>
    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}

/// <summary>The primary network's start-up status: one state per adapter.</summary>
public sealed class InitStatus(IReadOnlyDictionary<string, string> adapterStates)
{
    /// <summary>Adapter name → "Ready" or "NotReady".</summary>
    public IReadOnlyDictionary<string, string> AdapterStates { get; } = adapterStates;
}

/// <summary>Details of a failed load.</summary>
public sealed class AdFailedToLoadEventArgs(int code, string message) : EventArgs
{
    public int Code { get; } = code;
    public string Message { get; } = message;
    public override string ToString() => $"code {Code}: {Message}";
}
