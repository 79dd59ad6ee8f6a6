/*
 * Drives AdsController against a sandboxed engine in which AdsStarter owns the ad objects and the
 * controller decides which of them to show. Each test gets a fresh engine with both components on
 * one object and one remote payload already delivered. Tests then request ads through the starter,
 * tick the engine past the sandbox's short latencies, call the controller and read the result from
 * the overlay, the secondary network's list of shown placements or the log. Nothing loads until
 * the engine ticks, so the number of frames run before a call decides whether an ad is still
 * loading, loaded or failed.
 */
using HarborFerry.Ads;
using HarborFerry.Platform.Ads;
using HarborFerry.Platform.Core;
using static HarborFerry.Tests.Ads.AdTestKit;

namespace HarborFerry.Tests.Ads;

public sealed class AdsControllerTests : IDisposable
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    readonly Engine _engine;
    readonly AdsStarter _starter;
    readonly AdsController _controller;

    public AdsControllerTests()
    {
        // Must come before the spawn: a starter that finds another one already registered as the
        // instance destroys its own object.
        GameStatics.Reset();
        _engine = NewEngine(scenes: new EmptyScenes("Start", "Loading", "Menu"));
        _starter = NewStarter();
        _controller = new AdsController();
        _engine.Spawn(new GameObject("Ads", _starter, _controller));
        // Turns test mode on over the starter's scene default of false, so later requests use the
        // sample units unless a test delivers another payload.
        _engine.Remote("""{ "adMobTestMode": true }""");
    }

    public void Dispose()
    {
        GameStatics.Reset();
        _engine.Dispose();
    }

    SecondaryAds Secondary => _engine.Ads.Secondary;

    /// <summary>
    /// Half a second is about 30 frames, well past the 0.05 s initialisation and 0.1 s placement
    /// latency of the quick sandbox.
    /// </summary>
    void SecondaryReady()
    {
        Secondary.Initialize("g", true);
        _engine.Seconds(0.5);
    }

    public static TheoryData<bool, string, string, string?> FallBackCases => new()
    {
        // video placement, image placement (an id the sandbox lacks is never ready), expected show
        { true, "video", "image", "video" },
        { true, "missing", "image", "image" },
        { true, "missing", "missing-too", null },
        { false, "video", "image", "video" },
        { false, "missing", "image", "image" },
        { false, "missing", "missing-too", null },
    };

    [Theory]
    [MemberData(nameof(FallBackCases))]
    public void WithoutAnImageInterstitialTheSecondaryVideoThenImageIsShown(bool loadingScreen, string video, string image, string? expected)
    {
        // Set straight on the working fields, after the constructor's payload; another completion
        // would overwrite them. No interstitial has been requested here, which is what opens the
        // way to the secondary network.
        _starter.unityVideoID = video;
        _starter.unityImageID = image;
        SecondaryReady();
        int logLines = _engine.Log.LineCount;
        if (loadingScreen) _controller.ShowLoadingAds(); else _controller.FailPauseCompleteAds();
        Assert.Equal(expected, _engine.Ads.Overlay.FullScreen?.Unit);
        Assert.Equal(expected == null ? [] : [expected], Secondary.ShownPlacements);
        // The facade writes nothing of its own; the only line is the overlay naming the unit it put up.
        Assert.Equal(logLines + (expected == null ? 0 : 1), _engine.Log.LineCount);
        if (expected != null) Assert.EndsWith(", unit " + expected, _engine.Log.Recent()[^1]);
    }

    [Theory]
    [InlineData(true, "prod-unit")]   // still loading
    [InlineData(false, "")]           // failed: empty unit
    public void AnExistingImageInterstitialIsAlwaysChosenLoadedOrNot(bool loadingScreen, string unit)
    {
        SecondaryReady();
        // This payload lacks adMobTestMode, so the flag falls back to false and the request uses
        // the given unit instead of the sample one.
        _engine.Remote($$"""{ "imageInterID": "{{unit}}" }""");
        _starter.RequestImageInterstitial();
        var inter = _starter.imageInterstitial!;
        bool failed = false;
        inter.OnAdFailedToLoad += (_, _) => failed = true;
        // Only the empty unit is given time to fail. The other case runs no frame after the
        // request, so its ad is still loading when shown.
        if (unit.Length == 0) _engine.Seconds(0.2);
        Assert.Equal(unit.Length == 0, failed);
        Assert.False(inter.IsLoaded());
        if (loadingScreen) _controller.ShowLoadingAds(); else _controller.FailPauseCompleteAds();
        _controller.FailPauseCompleteAds();
        // Both calls reached the interstitial although it could display nothing: its mere
        // existence keeps the secondary network out, even after a failed load.
        Assert.Equal(2, inter.ShowCalls);
        Assert.Empty(Secondary.ShownPlacements);
        Assert.Null(_engine.Ads.Overlay.FullScreen);
    }

    [Fact]
    public void ShowAdMobImageShowsOnlyOnceLoaded()
    {
        _starter.RequestImageInterstitial();
        _controller.ShowAdMobImage();
        // The count stays at zero because this method asks whether the ad is loaded first, unlike
        // the loading and pause paths, which call show regardless.
        Assert.Equal(0, _starter.imageInterstitial!.ShowCalls);
        _engine.Seconds(1.1);
        _controller.ShowAdMobImage();
        Assert.Equal(FullScreenKind.Interstitial, _engine.Ads.Overlay.FullScreen?.Kind);
        // While the ad is up the overlay holds the input capture, so clicks and keys go to it.
        Assert.Same(_engine.Ads.Overlay, _engine.Input.Captured);
    }

    [Fact]
    public void LoadImageInterReplacesALoadedInterstitialThatWaitsUnshown()
    {
        _starter.RequestImageInterstitial();
        _engine.Seconds(1.1);
        var loaded = _starter.imageInterstitial!;
        Assert.True(loaded.IsLoaded());
        _controller.LoadImageInter();
        Assert.True(loaded.IsDestroyed);
        // The replacement has been asked to load once, but no frame has run since, so it cannot be
        // ready yet.
        Assert.False(_starter.imageInterstitial!.IsLoaded());
        Assert.Equal(1, _starter.imageInterstitial.LoadCount);
    }

    [Fact]
    public void OperationsOnAdsThatDoNotExistAreQuiet()
    {
        int lines = _engine.Log.LineCount;
        foreach (var op in new Action[] { _controller.ShowSmallBanner, _controller.HideMediumBanner, _controller.DestroyLargeBanner,
                     _controller.ShowAdMobVideo, _controller.DestoryVideoInter, _controller.DestoryImageInter, _controller.ShowAdMobImage })
            op();
        Assert.Equal(lines, _engine.Log.LineCount);
    }

    [Fact]
    public void ConsentWithdrawnStoresZeroAndReloadsTheFirstSceneWithoutMetadata()
    {
        _engine.Settings.SetInt("Privacy", 1);
        // Leaves scene 0 first, so that finding index 0 active at the end proves a reload
        // happened.
        _engine.Scenes.LoadScene("Menu");
        _engine.Tick(Frame);
        _controller.ConsentWithDrawn();
        Assert.Equal(0, _engine.Settings.GetInt("Privacy", -1));
        // The stored answer changes at once, but the scene switch waits for the next frame.
        _engine.Tick(Frame);
        Assert.Equal(0, _engine.Scenes.ActiveSceneIndex);
        Assert.Equal(0, Secondary.MetaDataCount);
        Assert.False(_controller.IsDestroyed);
        Assert.False(_starter.IsDestroyed);
    }

    [Fact]
    public void WithdrawingConsentTakesEveryBannerDownAtOnceAndForGood()
    {
        _starter.InitAds();
        SecondaryReady();
        Secondary.Banner.Show("banner");
        _engine.Seconds(3);
        // One banner comes from the starter's start-up request, the other from the secondary
        // network.
        Assert.Equal(2, _engine.Ads.Overlay.Banners.Count);

        _controller.ConsentWithDrawn();
        Assert.Empty(_engine.Ads.Overlay.Banners);
        // Three more seconds cover any load or scene change still under way; none may bring a
        // banner back.
        _engine.Seconds(3);
        Assert.Empty(_engine.Ads.Overlay.Banners);
    }
}
