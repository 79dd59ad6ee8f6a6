using HarborFerry.Ads;
using HarborFerry.Consent;

namespace HarborFerry.Tests.Host;

/// <summary>Clears the game's process-wide fields before a whole game runs inside the test process.</summary>
static class GameStatics
{
    public static void Reset()
    {
        AdsStarter.Instance = null;
        AdsController.Instance = null;
        UnityBannerAd.Instance = null;
        GDPRCompliance.Instance = null;
        OfflineAdDealer.Instance = null;
        GamePlayRewardChecker.Instance = null;
        HarborFerry.Tests.Game.Statics.Reset();
    }
}
