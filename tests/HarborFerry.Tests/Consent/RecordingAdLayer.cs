using HarborFerry.Consent;
using HarborFerry.Platform.Core;

namespace HarborFerry.Tests.Consent;

/// <summary>Records every call the game makes into the ad layer, with the game time it came at.</summary>
sealed class RecordingAdLayer : IAdLayer
{
    public readonly List<(string Call, double Time)> Calls = new();
    /// <summary>Runs at each call, before it is recorded, so a test can look at the world at that moment.</summary>
    public Action<string>? OnCall;
    public bool RewardedReady;

    public IEnumerable<string> Names => Calls.Select(c => c.Call);

    void Add(Engine e, string call)
    {
        OnCall?.Invoke(call);
        Calls.Add((call, e.Clock.Time));
    }

    public void InitAds(Engine e) => Add(e, "InitAds");
    public void ShowLoadingAds(Engine e) => Add(e, "ShowLoadingAds");
    public void FailPauseCompleteAds(Engine e) => Add(e, "FailPauseCompleteAds");
    public void SetConsentMetadata(Engine e, string value) => Add(e, "gdpr consent=" + value);
    public void HideBanners(Engine e) => Add(e, "HideBanners");
    public void StopAnalytics(Engine e) => Add(e, "StopAnalytics");
    public bool IsRewardedReady(Engine e) => RewardedReady;
    public void LevelStart(Engine e, int level) => Add(e, "LevelStart " + level);
    public void LevelComplete(Engine e, int level) => Add(e, "LevelComplete " + level);
    public void LevelFail(Engine e, int level) => Add(e, "LevelFail " + level);
    public void Progression(Engine e, ProgressStatus status, string name, int score) => Add(e, $"Progression {status} {name} {score}");
}
