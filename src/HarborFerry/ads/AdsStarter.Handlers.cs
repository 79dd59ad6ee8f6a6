/*
 * Reacts to events from the banners and interstitials that the request methods create. Those
 * methods attach the handlers before calling LoadAd, so an early event still finds them. The
 * handlers that act ignore the sender and work through the shared ad fields or a new request.
 */
using HarborFerry.Platform.Ads;

namespace HarborFerry.Ads;

// The primary network's notifications, delivered on the main thread. Only two act: the small banner
// shows once loaded, and a closed interstitial is replaced at once.
public sealed partial class AdsStarter
{
    /// <summary>
    /// RequestBanner hides the banner right after starting its load, so without this call it would
    /// stay hidden until ShowSmallBanner.
    /// </summary>
    public void SmallBannerLoaded(object? sender, EventArgs args) => smallBanner?.Show();
    public void SmallBannerFailedToLoad(object? sender, AdFailedToLoadEventArgs args) { }
    public void SmallBannerOpened(object? sender, EventArgs args) { }
    public void SmallBannerClosed(object? sender, EventArgs args) { }
    public void SmallBannerLeavingApplication(object? sender, EventArgs args) { }

    /// <summary>
    /// Loading leaves this banner hidden; AdsController.ShowMediumBanner reveals it.
    /// </summary>
    public void MediumBannerLoaded(object? sender, EventArgs args) { }
    public void MediumBannerFailedToLoad(object? sender, AdFailedToLoadEventArgs args) { }
    public void MediumBannerOpened(object? sender, EventArgs args) { }
    public void MediumBannerClosed(object? sender, EventArgs args) { }
    public void MediumBannerLeavingApplication(object? sender, EventArgs args) { }

    public void LargeBannerLoaded(object? sender, EventArgs args) { }
    public void LargeBannerFailedToLoad(object? sender, AdFailedToLoadEventArgs args) { }
    public void LargeBannerOpened(object? sender, EventArgs args) { }
    public void LargeBannerClosed(object? sender, EventArgs args) { }
    public void LargeBannerLeavingApplication(object? sender, EventArgs args) { }

    public void ImageInterLoaded(object? sender, EventArgs args) { }
    /// <summary>
    /// A failed load is not retried here; AdsController.LoadImageInter can request another.
    /// </summary>
    public void ImageInterFailedToLoad(object? sender, AdFailedToLoadEventArgs args) { }
    public void ImageInterOpened(object? sender, EventArgs args) { }
    /// <summary>
    /// The request destroys the closed ad, then creates and loads its successor, which waits for a
    /// Show call.
    /// </summary>
    public void ImageInterClosed(object? sender, EventArgs args) => RequestImageInterstitial();
    public void ImageInterLeavingApplication(object? sender, EventArgs args) { }

    public void VideoInterLoaded(object? sender, EventArgs args) { }
    public void VideoInterFailedToLoad(object? sender, AdFailedToLoadEventArgs args) { }
    public void VideoInterOpened(object? sender, EventArgs args) { }
    /// <summary>
    /// RequestAds does not ask for a video, so this cycle begins only after a separate request such
    /// as AdsController.LoadVideoInter.
    /// </summary>
    public void VideoInterClosed(object? sender, EventArgs args) => RequestVideoInterstitial();
    public void VideoInterLeavingApplication(object? sender, EventArgs args) { }
}
