/*
 * Routes the menu and consent behaviours' requests to the ad objects, the secondary network and
 * analytics. It keeps no state: ad objects are looked up through their static Instance on each
 * call, while the network and analytics come from the engine passed in. Without an ad object, its
 * requests do nothing.
 */
using HarborFerry.Ads;
using HarborFerry.Platform.Ads;
using HarborFerry.Platform.Analytics;
using HarborFerry.Platform.Core;

namespace HarborFerry.Consent;

/// <summary>The game's ad layer: the persistent ad objects, the secondary network and the analytics facilities.</summary>
internal sealed class GameAdLayer : IAdLayer
{
    public static readonly GameAdLayer Shared = new();

    public void InitAds(Engine engine) => AdsStarter.Instance?.InitAds();

    public void ShowLoadingAds(Engine engine) => AdsController.Instance?.ShowLoadingAds();

    public void FailPauseCompleteAds(Engine engine) => AdsController.Instance?.FailPauseCompleteAds();

    /// <summary>
    /// When consent is newly given, GDPRCompliance calls this before the routine that runs InitAds,
    /// so the record is set first.
    /// </summary>
    public void SetConsentMetadata(Engine engine, string value)
    {
        var record = new MetaData("gdpr");
        record.Set("consent", value);
        engine.Ads.Secondary.SetMetaData(record);
    }

    /// <summary>
    /// False without a starter, which keeps GamePlayRewardChecker waiting.
    /// </summary>
    public bool IsRewardedReady(Engine engine) =>
        AdsStarter.Instance is { } starter && engine.Ads.Secondary.IsReady(starter.unityRewardedID);

    public void HideBanners(Engine engine)
    {
        // Destroyed rather than hidden, so a banner still loading cannot show itself afterwards.
        var s = AdsStarter.Instance;
        s?.smallBanner?.Destroy();
        s?.mediumBanner?.Destroy();
        s?.largeBanner?.Destroy();
        // Ends the ShowUnityBanner loop, which retries every half second and could otherwise show
        // the banner after the Hide below.
        UnityBannerAd.Instance?.StopAllRoutines();
        engine.Ads.Secondary.Banner.Hide(destroy: true);
    }

    public void StopAnalytics(Engine engine) => engine.Analytics.Stop();

    public void LevelStart(Engine engine, int level) => engine.Analytics.LevelStart(level);

    public void LevelComplete(Engine engine, int level) => engine.Analytics.LevelComplete(level);

    public void LevelFail(Engine engine, int level) => engine.Analytics.LevelFail(level);

    /// <summary>
    /// Any status other than Start or Complete is reported as Fail.
    /// </summary>
    public void Progression(Engine engine, ProgressStatus status, string name, int score) =>
        engine.Analytics.Progression.AddProgressionEvent(status switch
        {
            ProgressStatus.Start => ProgressionStatus.Start,
            ProgressStatus.Complete => ProgressionStatus.Complete,
            _ => ProgressionStatus.Fail,
        }, name, score);
}
