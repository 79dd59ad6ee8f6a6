using HarborFerry.Ads;
using HarborFerry.Consent;
using HarborFerry.Game;
using HarborFerry.Menu;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Vehicles;

namespace HarborFerry.Tests;

/// <summary>
/// The game's process-wide names (singletons' <c>Instance</c>, the steering switches, <c>playUI.i</c>,
/// <c>mainMenu.isNext</c>, the reward amount) in tests: a test class that touches them, or runs game code that
/// does, opens its own scope as its first field, so each test sees them as a fresh process has them and tests
/// run side by side.
/// </summary>
static class GameStatics
{
    /// <summary>
    /// Opens a scope of fresh values for the rest of this test: its constructor, its body and every thread or task
    /// they start (xunit builds the class and runs the test in one flow, which ends with the test).
    /// </summary>
    public static StaticScope Isolate() => StaticScope.Open();

    /// <summary>Puts the names back the way a fresh process has them, inside the test's scope.</summary>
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
