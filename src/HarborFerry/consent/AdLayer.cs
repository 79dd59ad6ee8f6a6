using HarborFerry.Platform.Core;

namespace HarborFerry.Consent;

/// <summary>Progression status of a level as the analytics service takes it.</summary>
internal enum ProgressStatus { Start, Complete, Fail }

/// <summary>
/// What the menu and consent behaviours ask of the ad networks and the two analytics facilities.
/// One seam keeps those behaviours independent of how the ad layer is wired; tests install a recorder.
/// </summary>
internal interface IAdLayer
{
    void InitAds(Engine engine);
    void ShowLoadingAds(Engine engine);
    void FailPauseCompleteAds(Engine engine);
    /// <summary>Hands the secondary network a "gdpr" record with "consent" = <paramref name="value"/> ("true"/"false").</summary>
    void SetConsentMetadata(Engine engine, string value);
    bool IsRewardedReady(Engine engine);
    /// <summary>Takes every banner of both networks off the screen for good (consent withdrawn).</summary>
    void HideBanners(Engine engine);
    /// <summary>Stops analytics recording and drops queued events (consent withdrawn).</summary>
    void StopAnalytics(Engine engine);
    void LevelStart(Engine engine, int level);
    void LevelComplete(Engine engine, int level);
    void LevelFail(Engine engine, int level);
    void Progression(Engine engine, ProgressStatus status, string name, int score);
}

internal static class AdLayer
{
    /// <summary>The ad layer of this engine: an installed one, else the game's own.</summary>
    public static IAdLayer For(Engine engine) => engine.FindExtension<IAdLayer>() ?? GameAdLayer.Shared;

    public static void Install(Engine engine, IAdLayer layer) => engine.SetExtension(layer);
}
