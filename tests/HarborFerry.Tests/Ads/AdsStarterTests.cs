/*
 * Checks how AdsStarter turns remote settings into working values and those into ad requests. A
 * completed payload sets each working value from its key or, when the key is absent, from the
 * scene default; a later request copies unit and position into a new ad object. Tests therefore
 * deliver a payload first, then request ads, then tick the engine until the sandbox has filled or
 * refused them. NewStarter gives the defaults recognisable values, so an assertion shows which
 * source won.
 */
using HarborFerry.Ads;
using HarborFerry.Platform.Ads;
using HarborFerry.Platform.Core;
using static HarborFerry.Tests.Ads.AdTestKit;

namespace HarborFerry.Tests.Ads;

public sealed class AdsStarterTests : IDisposable
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    readonly Engine _engine;
    readonly AdsStarter _starter;

    public AdsStarterTests()
    {
        GameStatics.Reset();
        _engine = NewEngine();
        _starter = NewStarter();
        // Spawning registers the starter as the instance and lets it hear remote completions, so
        // it precedes any payload.
        _engine.Spawn(new GameObject("Ads", _starter));
    }

    public void Dispose()
    {
        GameStatics.Reset();
        _engine.Dispose();
    }

    [Fact]
    public void NoKeysGiveEverySceneDefault()
    {
        _engine.Remote("{}");
        Assert.Equal("app-default", _starter.admobAppID);
        Assert.Equal("game-default", _starter.unityAppID);
        Assert.False(_starter.adMobTestMode);
        Assert.True(_starter.unityTestMode);
        Assert.True(_starter.usingUnityBanner);
        Assert.Equal("small-default", _starter.SmallBannerUnit);
        Assert.Equal("image-default", _starter.ImageInterUnit);
        Assert.Equal("banner", _starter.unityBannerID);
        Assert.Equal("rewarded-default", _starter.AdmobRewardedID);
        Assert.Equal("rewardedVideo", _starter.unityRewardedID);
        Assert.Equal(AdPosition.BottomLeft, _starter.SmallBannerAnchor);
        Assert.Equal(AdPosition.Center, _starter.MediumBannerAnchor);
        Assert.Equal(AdPosition.TopRight, _starter.LargeBannerAnchor);
    }

    [Fact]
    public void PresentKeysWinAndAnEmptyValueIsAValue()
    {
        // Keys are matched with their exact case: adMobAppID supplies the value and admobAppID is
        // ignored. The empty smallBannerID counts as present, so small-default is not used.
        _engine.Remote("""{ "adMobAppID": "app-remote", "AdmobRewardedID": "rw-remote", "smallBannerID": "", "unityTestMode": false, "admobAppID": "wrong-case" }""");
        Assert.Equal("app-remote", _starter.admobAppID);
        Assert.Equal("rw-remote", _starter.AdmobRewardedID);
        Assert.Equal("", _starter.SmallBannerUnit);
        Assert.False(_starter.unityTestMode);
    }

    [Theory]
    [InlineData("topLeft", AdPosition.TopLeft)]
    [InlineData("topRight", AdPosition.TopRight)]
    [InlineData("topCenter", AdPosition.Top)]
    [InlineData("bottomLeft", AdPosition.BottomLeft)]
    [InlineData("bottomRight", AdPosition.BottomRight)]
    [InlineData("bottomCenter", AdPosition.Bottom)]
    [InlineData("center", AdPosition.Center)]
    public void PositionStringsSetTheirAnchor(string pos, AdPosition expected)
    {
        // With two dollar signs only doubled braces are filled in, so the JSON's single braces
        // stay literal.
        _engine.Remote($$"""{ "smallBannerPos": "{{pos}}", "mediumBannerPos": "{{pos}}", "largeBannerPos": "{{pos}}" }""");
        Assert.Equal(expected, _starter.SmallBannerAnchor);
        Assert.Equal(expected, _starter.MediumBannerAnchor);
        Assert.Equal(expected, _starter.LargeBannerAnchor);
    }

    /// <summary>
    /// Each value differs from an accepted one only by case or a space; matching neither trims nor
    /// ignores case.
    /// </summary>
    [Theory]
    [InlineData("BottomCenter")]
    [InlineData("bottom Center")]
    [InlineData("bottomcenter")]
    [InlineData(" center")]
    public void NearMissesLeaveTheAnchorAsItWas(string nearMiss)
    {
        // The key is present, so the scene default Center is not used, and its text is unknown, so
        // nothing is assigned. The anchor keeps its initial Top here, and BottomRight after the
        // valid payload below.
        _engine.Remote($$"""{ "mediumBannerPos": "{{nearMiss}}" }""");
        Assert.Equal(AdPosition.Top, _starter.MediumBannerAnchor); // never assigned
        _engine.Remote("""{ "mediumBannerPos": "bottomRight" }""");
        _engine.Remote($$"""{ "mediumBannerPos": "{{nearMiss}}" }""");
        Assert.Equal(AdPosition.BottomRight, _starter.MediumBannerAnchor);
    }

    [Fact]
    public void AKeyRemovedBetweenCompletionsFallsBackToTheSceneDefault()
    {
        _engine.Remote("""{ "largeBannerPos": "bottomLeft", "unityAppID": "g1" }""");
        Assert.Equal(AdPosition.BottomLeft, _starter.LargeBannerAnchor);
        // Every completion works the values out afresh: without its key, BottomLeft gives way to
        // the default TopRight rather than lingering.
        _engine.Remote("{}");
        Assert.Equal(AdPosition.TopRight, _starter.LargeBannerAnchor);
        Assert.Equal("game-default", _starter.unityAppID);
    }

    [Fact]
    public void UnityBannerPosChangesNoAnchor()
    {
        _engine.Remote("""{ "unityBannerPos": "center" }""");
        // The text is kept as a string only; the anchor stays at its enum default, and the other
        // three banners take their scene defaults.
        Assert.Equal("center", _starter.UnityBannerPositionString);
        Assert.Equal(default, _starter.UnityBannerAnchor);
        Assert.Equal((AdPosition.BottomLeft, AdPosition.Center, AdPosition.TopRight),
            (_starter.SmallBannerAnchor, _starter.MediumBannerAnchor, _starter.LargeBannerAnchor));
    }

    [Fact]
    public void StartUpRequestsSmallBannerThenImageInterstitialAtTheNextFrame()
    {
        _engine.Remote("{}");
        _starter.InitAds();
        // InitAds only starts initialisation, which completes on another thread; the requests
        // follow in a later frame, both in the same one, so the interstitial exists as soon as the
        // banner does.
        _engine.TickUntil(() => _starter.smallBanner != null, "the start-up requests");
        Assert.NotNull(_starter.imageInterstitial);
        Assert.Null(_starter.videoInterstitial);
        Assert.Null(_starter.mediumBanner);
        Assert.Null(_starter.largeBanner);
        var lines = _engine.Log.Recent().ToList();
        int banner = lines.IndexOf("SmallBanner is Requested"), inter = lines.IndexOf("Inter is Requested");
        // IndexOf gives -1 for a missing line; requiring banner >= 0 and inter > banner proves
        // both lines exist and in which order.
        Assert.True(banner >= 0 && inter > banner, string.Join(" | ", lines));
        Assert.True(_engine.Analytics.Started);
    }

    [Fact]
    public void TestModeUsesTheSampleUnitsWhateverTheWorkingIds()
    {
        _engine.Remote("""{ "adMobTestMode": true, "smallBannerID": "prod-small", "mediumBannerID": "prod-m", "largeBannerID": "prod-l", "imageInterID": "prod-i", "videoInterID": "prod-v" }""");
        // Looked up by name through reflection, whatever their visibility, so renaming one of
        // these methods breaks the test at run time, not at compile time.
        foreach (var request in new[] { "RequestSmallBanner", "RequestMediumBanner", "RequestLargeBanner", "RequestImageInterstitial", "RequestVideoInterstitial" })
            Call(_starter, request);
        Assert.All(new[] { _starter.smallBanner!, _starter.mediumBanner!, _starter.largeBanner! },
            b => Assert.Equal("ca-app-pub-3940256099942544/6300978111", b.Unit));
        // Image and video interstitials share one sample unit, just as the three banner sizes
        // share another.
        Assert.Equal("ca-app-pub-3940256099942544/1033173712", _starter.imageInterstitial!.Unit);
        Assert.Equal("ca-app-pub-3940256099942544/1033173712", _starter.videoInterstitial!.Unit);
        Assert.Equal(new AdSize(320, 100), _starter.mediumBanner!.Size);
        Assert.Equal(new AdSize(300, 250), _starter.largeBanner!.Size);
    }

    [Fact]
    public void SmallBannerShowsOnLoadButTheMediumBannerStaysHidden()
    {
        _engine.Remote("""{ "adMobTestMode": true, "smallBannerPos": "bottomCenter" }""");
        Call(_starter, "RequestSmallBanner");
        Call(_starter, "RequestMediumBanner");
        Assert.False(_starter.smallBanner!.IsOnScreen);
        // About 18 frames, past the 0.1 s fill. Both banners are loaded by then, so the medium one
        // is off screen because nobody showed it, not because it is late.
        _engine.Seconds(0.3);
        Assert.True(_starter.smallBanner.IsLoaded && _starter.smallBanner.IsOnScreen);
        Assert.True(_starter.mediumBanner!.IsLoaded);
        Assert.False(_starter.mediumBanner.IsOnScreen);
        var shown = Assert.Single(_engine.Ads.Overlay.Banners);
        Assert.Equal(ScreenAnchor.BottomCenter, shown.Anchor);
        Assert.Equal(new AdSize(320, 50), shown.Size);
    }

    [Fact]
    public void SmallBannerThatFailsStaysHiddenAndIsNotAskedAgain()
    {
        _engine.Remote("""{ "smallBannerID": "" }""");
        Call(_starter, "RequestSmallBanner");
        var failures = new List<AdFailedToLoadEventArgs>();
        // Attached before any frame runs, so the failure cannot slip by unseen.
        _starter.smallBanner!.OnAdFailedToLoad += (_, e) => failures.Add(e);
        _engine.Seconds(2);
        var failure = Assert.Single(failures);
        Assert.Contains("invalid unit", failure.Message);
        Assert.False(_starter.smallBanner.IsOnScreen);
        // Two seconds is many times the fill latency, so a retry would have raised the count above
        // one.
        Assert.Equal(1, _starter.smallBanner.LoadCount);
        Assert.Empty(_engine.Ads.Overlay.Banners);
    }

    [Fact]
    public void AClosedInterstitialIsReplacedBeforeTheCloseHandlerReturns()
    {
        _engine.Remote("""{ "adMobTestMode": true }""");
        _starter.RequestImageInterstitial();
        var first = _starter.imageInterstitial!;
        bool checkedInside = false;
        // Handlers run in the order they were added. The starter added its own during the request,
        // so by the time this one runs the replacement must already be in place.
        first.OnAdClosed += (_, _) =>
        {
            // Runs after AdsStarter's own handler, still inside the close notification.
            Assert.True(first.IsDestroyed);
            Assert.NotSame(first, _starter.imageInterstitial);
            Assert.Equal(1, _starter.imageInterstitial!.LoadCount);
            checkedInside = true;
        };
        _engine.Seconds(1.1);
        Assert.True(first.IsLoaded());
        first.Show();
        // Escape closes the ad only after it has been up for a while, hence the wait before the
        // tap.
        _engine.Seconds(3.1);
        _engine.Input.Script.Tap(HarborFerry.Platform.Input.Key.Escape);
        _engine.Tick(Frame);
        // Without this flag the test would pass even if the close event never came.
        Assert.True(checkedInside);
        // One request made by the test and one made by the close handler.
        Assert.Equal(2, _engine.Log.CountRecent("Inter is Requested"));
        Assert.Null(_engine.Ads.Overlay.FullScreen);
    }

    [Fact]
    public void RequestingTheSmallBannerTwiceDestroysTheFirst()
    {
        _engine.Remote("""{ "adMobTestMode": true }""");
        Call(_starter, "RequestSmallBanner");
        var first = _starter.smallBanner!;
        Call(_starter, "RequestSmallBanner");
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, _starter.smallBanner);
        _engine.Seconds(1);
        // The first banner's load was still pending when it was destroyed; its fill time has now
        // passed and it must not appear.
        Assert.False(first.IsOnScreen);
        Assert.True(_starter.smallBanner!.IsOnScreen);
        Assert.Single(_engine.Ads.Overlay.Banners);
    }

    [Fact]
    public void InitAdsBeforeAnyCompletionUsesEmptyIdsAndTestModeOff()
    {
        // No payload has completed, so even the scene defaults are not in effect: the game id is
        // empty rather than game-default, and test mode is off although its default is true.
        _starter.InitAds();
        Assert.Equal("", _engine.Ads.Secondary.GameId);
        Assert.False(_engine.Ads.Secondary.TestMode);
        _engine.TickUntil(() => _starter.smallBanner != null, "the start-up requests");
        Assert.Equal("", _starter.smallBanner!.Unit);
        Assert.Equal(AdPosition.Top, _starter.smallBanner.Position);
        Assert.Equal("", _starter.imageInterstitial!.Unit);
    }

    [Fact]
    public void ACompletionAfterTheBannerExistsLeavesItsUnitAndAnchor()
    {
        _engine.Remote("""{ "smallBannerID": "one", "smallBannerPos": "topLeft" }""");
        Call(_starter, "RequestSmallBanner");
        var banner = _starter.smallBanner!;
        // Unit and position were fixed when the banner was created; new settings reach only
        // banners requested afterwards.
        _engine.Remote("""{ "smallBannerID": "two", "smallBannerPos": "bottomRight" }""");
        Assert.Same(banner, _starter.smallBanner);
        Assert.Equal(("one", AdPosition.TopLeft), (banner.Unit, banner.Position));
    }

    [Fact]
    public void ASecondStarterDestroysItsObjectAndLeavesTheFirst()
    {
        var second = new GameObject("Ads2", NewStarter());
        _engine.Spawn(second);
        Assert.Same(_starter, AdsStarter.Instance);
        // The duplicate goes during the spawn itself, before any frame has run.
        Assert.True(second.IsDestroyed);
        Assert.True(_starter.GameObject.Persistent);
        // The surviving starter must still be listening after the duplicate's removal.
        _engine.Remote("""{ "unityAppID": "g" }""");
        Assert.Equal("g", _starter.unityAppID);
    }
}
