using HarborFerry.Ads;
using HarborFerry.Consent;
using HarborFerry.Game;
using HarborFerry.Menu;
using HarborFerry.Platform.Vehicles;

namespace HarborFerry.Tests;

/// <summary>
/// Puts the game's process-wide fields back the way a fresh process has them. Tests that write any of them
/// (or run game code that does) live in the "statics" collection and call this before and after.
/// </summary>
static class GameStatics
{
    public static void Reset()
    {
        playUI.i = 0;
        BoatController.UseAccelerometer = false;
        BoatController.UseSteeringWheel = false;
        mainMenu.isNext = false;
        AdsStarter.Instance = null;
        AdsController.Instance = null;
        UnityBannerAd.Instance = null;
        GDPRCompliance.Instance = null;
        OfflineAdDealer.Instance = null;
        GamePlayRewardChecker.Instance = null;
        GamePlayRewardChecker.rewardAmount = 0;
    }
}
