namespace HarborFerry.Platform.Ads;

/// <summary>
/// The mock advert a sandbox network fills with: picture (a sprite name), headline, one line of copy and a
/// call to action, in the network's colours. The unit or placement never appears on screen; it goes to the log.
/// </summary>
public sealed record AdCreative(string Picture, string Headline, string Body, string CallToAction, string Accent);

/// <summary>One creative per network and format, so every test ad on screen says what it is and where it came from.</summary>
public static class AdCreatives
{
    public const string BadgeText = "Test ad";

    static readonly AdCreative PrimaryBanner = new("ad_cafe", "Quayside Café", "Fresh fish and chips by the water", "Open", "#e0662a");
    static readonly AdCreative PrimaryInterstitial = new("ad_cafe", "Quayside Café",
        "Fresh fish and chips, right where the ferries tie up. Show this screen for a free tea.", "Find us", "#e0662a");
    static readonly AdCreative SecondaryBanner = new("ad_kites", "Gull Kites", "Kites that love a sea breeze", "Shop", "#2a7fbf");
    static readonly AdCreative SecondaryImage = new("ad_kites", "Gull Kites",
        "Hand-sewn kites for a windy beach. Twenty colours, one stubborn seagull on every tail.", "Shop now", "#2a7fbf");
    static readonly AdCreative SecondaryVideo = new("ad_island", "Island Hopper",
        "Tour the seven islands by sailboat. Book before the tide turns.", "Book a trip", "#2f9e6e");
    static readonly AdCreative SecondaryRewarded = new("ad_island", "Island Hopper",
        "Watch to the end to earn your harbour bonus.", "Learn more", "#2f9e6e");

    /// <summary>The creative of a banner from this network.</summary>
    public static AdCreative Banner(string network) => network == SecondaryAds.NetworkName ? SecondaryBanner : PrimaryBanner;

    /// <summary>The creative of a full-screen ad of this kind from this network.</summary>
    public static AdCreative FullScreen(string network, FullScreenKind kind) => kind switch
    {
        FullScreenKind.Image => SecondaryImage,
        FullScreenKind.Video => SecondaryVideo,
        FullScreenKind.Rewarded => SecondaryRewarded,
        _ => network == SecondaryAds.NetworkName ? SecondaryImage : PrimaryInterstitial,
    };

    /// <summary>What the network line under an ad reads: "Primary network".</summary>
    public static string NetworkLine(string network) => network + " network";

    /// <summary>The format as a player reads it.</summary>
    public static string FormatName(FullScreenKind kind) => kind switch
    {
        FullScreenKind.Image => "Image ad",
        FullScreenKind.Video => "Video ad",
        FullScreenKind.Rewarded => "Rewarded video",
        _ => "Interstitial",
    };
}
