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
        Engine.Ads.Primary.Dispatcher.Enqueue(() =>
        {
            RequestSmallBanner();
            RequestImageInterstitial();
        });
    }

    void RequestAds()
    {
        RequestSmallBanner();
        RequestImageInterstitial();
    }

    void RequestSmallBanner()
    {
        smallBanner?.Destroy();
        Engine.Log.Write("SmallBanner is Requested");
        var size = new AdSize(smallBannerWidth, smallBannerHeight);
        string unit = adMobTestMode ? admobBannerTestId : smallBannerID;
        smallBanner = Engine.Ads.Primary.CreateBannerView(unit, size, smallBannerPosition);
        smallBanner.OnAdLoaded += SmallBannerLoaded;
        smallBanner.OnAdFailedToLoad += SmallBannerFailedToLoad;
        smallBanner.OnAdOpening += SmallBannerOpened;
        smallBanner.OnAdClosed += SmallBannerClosed;
        smallBanner.LoadAd(new AdRequest.Builder().Build());
        smallBanner.Hide();
    }

    void RequestMediumBanner()
    {
        mediumBanner?.Destroy();
        var size = new AdSize(mediumBannerWidth, mediumBannerHeight);
        string unit = adMobTestMode ? admobBannerTestId : mediumBannerID;
        mediumBanner = Engine.Ads.Primary.CreateBannerView(unit, size, mediumBannerPosition);
        mediumBanner.OnAdLoaded += MediumBannerLoaded;
        mediumBanner.OnAdFailedToLoad += MediumBannerFailedToLoad;
        mediumBanner.OnAdOpening += MediumBannerOpened;
        mediumBanner.OnAdClosed += MediumBannerClosed;
        mediumBanner.LoadAd(new AdRequest.Builder().Build());
        mediumBanner.Hide();
    }

    void RequestLargeBanner()
    {
        largeBanner?.Destroy();
        var size = new AdSize(largeBannerWidth, largeBannerHeight);
        string unit = adMobTestMode ? admobBannerTestId : largeBannerID;
        largeBanner = Engine.Ads.Primary.CreateBannerView(unit, size, largeBannerPosition);
        largeBanner.OnAdLoaded += LargeBannerLoaded;
        largeBanner.OnAdFailedToLoad += LargeBannerFailedToLoad;
        largeBanner.OnAdOpening += LargeBannerOpened;
        largeBanner.OnAdClosed += LargeBannerClosed;
        largeBanner.LoadAd(new AdRequest.Builder().Build());
        largeBanner.Hide();
    }

    public void RequestImageInterstitial()
    {
        Engine.Log.Write("Inter is Requested");
        string unit = adMobTestMode ? admobInterTestId : imageInterID;
        imageInterstitial?.Destroy();
        imageInterstitial = Engine.Ads.Primary.CreateInterstitial(unit);
        imageInterstitial.OnAdLoaded += ImageInterLoaded;
        imageInterstitial.OnAdFailedToLoad += ImageInterFailedToLoad;
        imageInterstitial.OnAdOpening += ImageInterOpened;
        imageInterstitial.OnAdClosed += ImageInterClosed;
        imageInterstitial.LoadAd(new AdRequest.Builder().Build());
    }

    public void RequestVideoInterstitial()
    {
        string unit = adMobTestMode ? admobInterTestId : videoInterID;
        videoInterstitial?.Destroy();
        videoInterstitial = Engine.Ads.Primary.CreateInterstitial(unit);
        videoInterstitial.OnAdLoaded += VideoInterLoaded;
        videoInterstitial.OnAdFailedToLoad += VideoInterFailedToLoad;
        videoInterstitial.OnAdOpening += VideoInterOpened;
        videoInterstitial.OnAdClosed += VideoInterClosed;
        videoInterstitial.LoadAd(new AdRequest.Builder().Build());
    }
}
