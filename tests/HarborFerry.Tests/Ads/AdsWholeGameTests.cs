/*
 * Runs the complete game without a window from a scripted scenario and judges it by the exit code
 * and the log it leaves. The scenario gives consent, waits for the banner and interstitial, then
 * shows and closes the latter.
 */
using HarborFerry.Platform.Core;
namespace HarborFerry.Tests.Ads;

/// <summary>The shipped game, headless: consent starts the ad layer, test ads come up and close.</summary>
public sealed class AdsWholeGameTests : IDisposable
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    readonly string _dir = Directory.CreateTempSubdirectory("hf-ads-game").FullName;

    public AdsWholeGameTests() => GameStatics.Reset();

    public void Dispose()
    {
        GameStatics.Reset();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void ConsentBringsTheTestBannerAndAnInterstitialThatThePlayerCloses()
    {
        string scenario = Path.Combine(_dir, "ads.txt");
        // The wait of 1.5 s lets the interstitial load before it is shown. The first Escape comes
        // too early and must leave it up; the second, 3.5 s later, must close it.
        File.WriteAllText(scenario, """
            # Nothing of the ad layer runs before consent.
            wait 1
            expect field AdsStarter.smallBanner = null
            call GDPRCompliance.ConsentGiven
            until field AdsStarter.smallBanner.IsOnScreen = true timeout 5
            expect field AdsStarter.adMobTestMode = true
            expect field AdsStarter.smallBanner.Unit = "ca-app-pub-3940256099942544/6300978111"
            until field AdsStarter.imageInterstitial.LoadCount = 1 timeout 5
            wait 1.5
            call AdsController.ShowLoadingAds
            expect field AdsStarter.imageInterstitial.IsShowing = true
            press Escape
            expect field AdsStarter.imageInterstitial.IsShowing = true
            wait 3.5
            press Escape
            expect field AdsStarter.imageInterstitial.IsShowing = false
            expect setting Privacy = 1
            """);
        var output = new StringWriter();
        // The data folder is new, so no stored consent leaks in. Output is captured to explain a
        // non-zero code, which means the scenario failed.
        int code = HarborFerry.GameBootstrap.Run(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--scenario", scenario], output, output);
        Assert.True(code == 0, output.ToString());
        var log = File.ReadAllText(Path.Combine(_dir, "data", "state", "debug.log"));
        // The log confirms the start-up order: banner first, then interstitial.
        Assert.True(log.IndexOf("SmallBanner is Requested", StringComparison.Ordinal) < log.IndexOf("Inter is Requested", StringComparison.Ordinal), log);
    }
}
