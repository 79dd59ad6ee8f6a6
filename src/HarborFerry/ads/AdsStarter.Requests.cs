using HarborFerry.Platform.Ads;

namespace HarborFerry.Ads;

// Start-up of the ad layer and the primary network's requests.
public sealed partial class AdsStarter
{
    /// <summary>Starts both networks and the progression analytics service (called once consent is stored).</summary>
    public void InitAds()
    {
        Engine.Ads.Primary.Initialize(HandleInitCompleteAction);
        Engine.Ads.Secondary.Initialize(unityAppID, unityTestMode);
        Engine.Analytics.Progression.Initialize();
    }

    // Arrives on a worker thread; the requests run on the main thread at the next frame update.
    void HandleInitCompleteAction(InitStatus initstatus)
    {
        Engine.Ads.Primary.Dispatcher.Enqueue(RequestAds);
    }

    void RequestAds()
    {
        RequestSmallBanner();
        RequestImageInterstitial();
    }

    void RequestSmallBanner() =>
        RequestBanner(ref smallBanner, "SmallBanner is Requested", smallBannerWidth, smallBannerHeight, smallBannerID,
            smallBannerPosition, SmallBannerLoaded, SmallBannerFailedToLoad, SmallBannerOpened, SmallBannerClosed);

    void RequestMediumBanner() =>
        RequestBanner(ref mediumBanner, null, mediumBannerWidth, mediumBannerHeight, mediumBannerID,
            mediumBannerPosition, MediumBannerLoaded, MediumBannerFailedToLoad, MediumBannerOpened, MediumBannerClosed);

    void RequestLargeBanner() =>
        RequestBanner(ref largeBanner, null, largeBannerWidth, largeBannerHeight, largeBannerID,
            largeBannerPosition, LargeBannerLoaded, LargeBannerFailedToLoad, LargeBannerOpened, LargeBannerClosed);

    public void RequestImageInterstitial() =>
        RequestInterstitial(ref imageInterstitial, "Inter is Requested", imageInterID,
            ImageInterLoaded, ImageInterFailedToLoad, ImageInterOpened, ImageInterClosed);

    public void RequestVideoInterstitial() =>
        RequestInterstitial(ref videoInterstitial, null, videoInterID,
            VideoInterLoaded, VideoInterFailedToLoad, VideoInterOpened, VideoInterClosed);

    // A banner is replaced, never reused; the new one loads hidden until it is asked to show.
    void RequestBanner(ref BannerView? banner, string? requestedLine, int width, int height, string unitId, AdPosition position,
        EventHandler<EventArgs> loaded, EventHandler<AdFailedToLoadEventArgs> failedToLoad,
        EventHandler<EventArgs> opened, EventHandler<EventArgs> closed)
    {
        banner?.Destroy();
        if (requestedLine != null) Engine.Log.Write(requestedLine);
        var size = new AdSize(width, height);
        string unit = adMobTestMode ? admobBannerTestId : unitId;
        banner = Engine.Ads.Primary.CreateBannerView(unit, size, position);
        banner.OnAdLoaded += loaded;
        banner.OnAdFailedToLoad += failedToLoad;
        banner.OnAdOpening += opened;
        banner.OnAdClosed += closed;
        banner.LoadAd(new AdRequest.Builder().Build());
        banner.Hide();
    }

    // An interstitial is good for one show, so every request makes a new one.
    void RequestInterstitial(ref InterstitialAd? interstitial, string? requestedLine, string unitId,
        EventHandler<EventArgs> loaded, EventHandler<AdFailedToLoadEventArgs> failedToLoad,
        EventHandler<EventArgs> opened, EventHandler<EventArgs> closed)
    {
        if (requestedLine != null) Engine.Log.Write(requestedLine);
        string unit = adMobTestMode ? admobInterTestId : unitId;
        interstitial?.Destroy();
        interstitial = Engine.Ads.Primary.CreateInterstitial(unit);
        interstitial.OnAdLoaded += loaded;
        interstitial.OnAdFailedToLoad += failedToLoad;
        interstitial.OnAdOpening += opened;
        interstitial.OnAdClosed += closed;
        interstitial.LoadAd(new AdRequest.Builder().Build());
    }
}
