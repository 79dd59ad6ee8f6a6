using HarborFerry.Ads;
using HarborFerry.Platform.Ads;
using HarborFerry.Platform.Core;
using static HarborFerry.Tests.Ads.AdTestKit;

namespace HarborFerry.Tests.Ads;

public sealed class SecondaryBehaviourTests : IDisposable
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    readonly Engine _engine;
    readonly AdsStarter _starter;

    public SecondaryBehaviourTests()
    {
        GameStatics.Reset();
        _engine = NewEngine(Quick() with { RewardedLength = 1.0 });
        _starter = NewStarter();
        _engine.Spawn(new GameObject("Ads", _starter));
        _engine.Remote("{}");
    }

    public void Dispose()
    {
        GameStatics.Reset();
        _engine.Dispose();
    }

    SecondaryAds Net => _engine.Ads.Secondary;

    [Theory]
    [InlineData(1f, 1.2, 3)]       // at once, then after 0.5 and 1.0 game seconds
    [InlineData(1f, 2.2, 5)]
    [InlineData(0.001f, 2.0, 1)]   // a paused level: the next try is 500 real seconds away
    public void BannerRoutineLogsNotReadyEveryHalfGameSecond(float timeScale, double realSeconds, int expectedLines)
    {
        _starter.unityBannerID = "no-such-placement";
        var banner = new UnityBannerAd();
        _engine.Spawn(new GameObject("UnityBanner", banner));
        banner.StartBannerAd();
        _engine.Clock.TimeScale = timeScale;
        banner.ShowUnityBannerAd();
        _engine.Seconds(realSeconds);
        Assert.Equal(expectedLines, _engine.Log.CountRecent("UnityBannerIsNotReady"));
        Assert.False(Net.Banner.IsOnScreen);
    }

    [Fact]
    public void BannerIsAnchoredBottomCentreAndShownWithinTheCallWhenReady()
    {
        _engine.Remote("""{ "unityBannerPos": "topLeft", "unityAppID": "g-7", "unityTestMode": true }""");
        var banner = new UnityBannerAd();
        _engine.Spawn(new GameObject("UnityBanner", banner));
        banner.StartBannerAd();
        Assert.Equal(("g-7", true), (Net.GameId, Net.TestMode));
        Assert.Equal(BannerPosition.BottomCenter, Net.Banner.Position);
        Assert.True(Net.Banner.IsLoaded);
        Assert.False(Net.Banner.IsShown);
        _engine.Seconds(0.5);
        Assert.True(Net.IsReady("banner"));
        banner.ShowUnityBannerAd();
        Assert.True(Net.Banner.IsOnScreen);
        Assert.Equal(0, _engine.Log.CountRecent("UnityBannerIsNotReady"));
        Assert.Equal(ScreenAnchor.BottomCenter, Assert.Single(_engine.Ads.Overlay.Banners).Anchor);

        banner.HideUnityBanner();
        Assert.False(Net.Banner.IsOnScreen);
        Assert.True(Net.Banner.IsLoaded);
        banner.ShowUnityBannerAd();
        banner.DestroyUnityBanner();
        Assert.False(Net.Banner.IsLoaded);
        Assert.Empty(_engine.Ads.Overlay.Banners);
    }

    [Fact]
    public void ASecondBannerBehaviourIsDestroyedWhileTheFirstLives()
    {
        var first = new UnityBannerAd();
        _engine.Spawn(new GameObject("B1", first));
        var second = new GameObject("B2", new UnityBannerAd());
        _engine.Spawn(second);
        Assert.Same(first, UnityBannerAd.Instance);
        Assert.True(second.IsDestroyed);
        _engine.Destroy(first.GameObject);
        var third = new UnityBannerAd();
        _engine.Spawn(new GameObject("B3", third));
        Assert.Same(third, UnityBannerAd.Instance);
    }

    [Fact]
    public void ShowAdStoresTheRewardAtOnceEvenIfTheVideoNeverComes()
    {
        _starter.unityRewardedID = "never";
        var rewarded = new UnityRewarded();
        _engine.Spawn(new GameObject("Rewarded", rewarded));
        rewarded.ShowAd("coins");
        Assert.Equal("coins", _engine.Settings.GetString("Reward"));
        Net.Initialize("g", true);
        _engine.Seconds(2);
        Assert.Null(_engine.Ads.Overlay.FullScreen);
    }

    [Fact]
    public void ShowAdWithTheVideoReadyShowsWithinTheCall()
    {
        var rewarded = new UnityRewarded();
        _engine.Spawn(new GameObject("Rewarded", rewarded));
        Net.Initialize("g", true);
        _engine.Seconds(0.5);
        rewarded.ShowAd("gems");
        Assert.Equal(FullScreenKind.Rewarded, _engine.Ads.Overlay.FullScreen?.Kind);
        var shown = _engine.Ads.Overlay.FullScreen!;
        Assert.False(shown.CanSkip || shown.CanClose);
    }

    [Fact]
    public void TwoWaitingRoutinesEachShowTheVideo()
    {
        var rewarded = new UnityRewarded();
        _engine.Spawn(new GameObject("Rewarded", rewarded));
        rewarded.ShowAd("a");
        rewarded.ShowAd("b");
        Assert.Equal("b", _engine.Settings.GetString("Reward"));
        Net.Initialize("g", true);
        _engine.Seconds(0.4);
        Assert.Equal(["rewardedVideo"], Net.ShownPlacements);
        // The first video plays out (1 s here), the placement reloads, and the second routine shows it.
        _engine.Seconds(1.5);
        Assert.Equal(["rewardedVideo", "rewardedVideo"], Net.ShownPlacements);
    }
}
