using HarborFerry.Platform.Core;

namespace HarborFerry.Consent;

/// <summary>The game's ad layer: the persistent ad objects, the secondary network and the analytics facilities.</summary>
internal sealed class GameAdLayer : IAdLayer
{
    public static readonly GameAdLayer Shared = new();

    public void InitAds(Engine engine) { }
    public void ShowLoadingAds(Engine engine) { }
    public void FailPauseCompleteAds(Engine engine) { }
    public void SetConsentMetadata(Engine engine, string value) { }
    public bool IsRewardedReady(Engine engine) => false;
    public void LevelStart(Engine engine, int level) { }
    public void LevelComplete(Engine engine, int level) { }
    public void LevelFail(Engine engine, int level) { }
    public void Progression(Engine engine, ProgressStatus status, string name, int score) { }
}
