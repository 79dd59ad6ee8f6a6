using System.Numerics;
using HarborFerry.Platform.Ads;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Input;
using static HarborFerry.Tests.Ads.AdTestKit;

namespace HarborFerry.Tests.Ads;

public sealed class SandboxNetworkTests : IDisposable
{
    readonly Engine _engine = NewEngine();

    public void Dispose() => _engine.Dispose();

    InterstitialAd LoadedInterstitial()
    {
        var inter = _engine.Ads.Primary.CreateInterstitial(SandboxConfig.SampleInterstitialUnit);
        inter.LoadAd(new AdRequest.Builder().Build());
        _engine.Seconds(0.2);
        Assert.True(inter.IsLoaded());
        return inter;
    }

    [Fact]
    public void StartUpCompletesOnAWorkerAndTheDispatcherRunsOnTheMainThreadAtTheNextFrame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int completionThread = -1, dispatchedThread = -1;
        long dispatchedFrame = -1, enqueuedBefore = -1;
        var primary = _engine.Ads.Primary;
        primary.Initialize(_ =>
        {
            completionThread = Environment.CurrentManagedThreadId;
            Volatile.Write(ref enqueuedBefore, _engine.FrameCount);
            primary.Dispatcher.Enqueue(() => { dispatchedThread = Environment.CurrentManagedThreadId; dispatchedFrame = _engine.FrameCount; });
        });
        _engine.TickUntil(() => dispatchedThread != -1, "the dispatched action");
        Assert.NotEqual(mainThread, completionThread);
        Assert.Equal(mainThread, dispatchedThread);
        // The frame waits for the callback, so its queued work runs exactly one frame later, every run.
        Assert.Equal(Volatile.Read(ref enqueuedBefore) + 1, dispatchedFrame);
        Assert.True(primary.IsInitialized);
    }

    [Fact]
    public void AWindowFrameGoesOnWithoutAStartUpCallbackThatHangsAndItsWorkLandsLater()
    {
        using var engine = new Engine();
        engine.ConfigureAds(new AdsSetup { Sandbox = Quick(), FetchRemoteSettings = false, StartupCallbackWait = MobileAdsSandbox.WindowCallbackWait });
        using var release = new ManualResetEventSlim(false);
        bool landed = false;
        var primary = engine.Ads.Primary;
        primary.Initialize(_ =>
        {
            release.Wait();
            primary.Dispatcher.Enqueue(() => landed = true);
        });
        engine.Seconds(0.5);
        Assert.Equal(1, primary.SlowCallbacks);
        Assert.False(landed);

        release.Set();
        engine.TickUntil(() => landed, "the late callback's work");
    }

    [Fact]
    public void AStartUpCallbackThatThrowsIsLoggedOnTheMainThread()
    {
        _engine.StrictFaults = false;
        _engine.Ads.Primary.Initialize(_ => throw new InvalidOperationException("callback broke"));
        _engine.Seconds(0.2);
        Assert.Contains(_engine.Log.Recent(), l => l.Contains("callback broke"));
    }

    [Theory]
    [InlineData(SandboxConfig.SampleBannerUnit, 0.0, true)]
    [InlineData("prod/unit", 1.0, true)]
    [InlineData("prod/unit", 0.0, false)]
    [InlineData("", 1.0, false)]
    public void FillFollowsTheUnitAndTheConfiguredRate(string unit, double fillRate, bool fills)
    {
        using var engine = NewEngine(Quick(fillRate));
        var banner = engine.Ads.Primary.CreateBannerView(unit, new AdSize(320, 50), AdPosition.Bottom);
        string outcome = "";
        banner.OnAdLoaded += (_, _) => outcome += "loaded";
        banner.OnAdFailedToLoad += (_, e) => outcome += "failed";
        banner.LoadAd(new AdRequest.Builder().Build());
        Assert.Equal("", outcome); // never within the call
        engine.Seconds(0.5);
        Assert.Equal(fills ? "loaded" : "failed", outcome);
        Assert.Equal(fills, banner.IsOnScreen);
    }

    [Fact]
    public void LatencyRunsOnRealTimeWhileTheGameClockCrawls()
    {
        _engine.Clock.TimeScale = 0.00001f;
        var banner = _engine.Ads.Primary.CreateBannerView(SandboxConfig.SampleBannerUnit, new AdSize(320, 50), AdPosition.Top);
        banner.LoadAd(new AdRequest.Builder().Build());
        _engine.Seconds(0.3);
        Assert.True(banner.IsLoaded);
    }

    [Fact]
    public void ADestroyedAdRaisesNothing()
    {
        var banner = _engine.Ads.Primary.CreateBannerView(SandboxConfig.SampleBannerUnit, new AdSize(320, 50), AdPosition.Top);
        var inter = _engine.Ads.Primary.CreateInterstitial("");
        int raised = 0;
        banner.OnAdLoaded += (_, _) => raised++;
        inter.OnAdFailedToLoad += (_, _) => raised++;
        banner.LoadAd(new AdRequest.Builder().Build());
        inter.LoadAd(new AdRequest.Builder().Build());
        banner.Destroy();
        inter.Destroy();
        _engine.Seconds(1);
        Assert.Equal(0, raised);
        Assert.Empty(_engine.Ads.Overlay.Banners);
    }

    [Fact]
    public void InterstitialClosesOnlyAfterItsWaitAndReleasesTheInput()
    {
        var inter = LoadedInterstitial();
        var events = new List<string>();
        inter.OnAdOpening += (_, _) => events.Add("opening");
        inter.OnAdClosed += (_, _) => events.Add("closed");
        inter.Show();
        Assert.Same(_engine.Ads.Overlay, _engine.Input.Captured);
        _engine.Tick(Frame);
        _engine.Input.Script.Tap(Key.Escape);
        _engine.Tick(Frame);
        Assert.NotNull(_engine.Ads.Overlay.FullScreen); // too early
        Assert.False(inter.IsLoaded());                 // a shown ad is spent
        _engine.Seconds(3);
        Assert.True(_engine.Ads.Overlay.FullScreen!.CanClose);
        _engine.Input.Script.Tap(Key.PadB);
        _engine.Tick(Frame);
        Assert.Null(_engine.Ads.Overlay.FullScreen);
        Assert.Null(_engine.Input.Captured);
        Assert.Equal(["opening", "closed"], events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClickClosesOnlyOnTheCloseControl(bool onControl)
    {
        _engine.Input.SetWindowSize(new Vector2(1920, 1080));
        var inter = LoadedInterstitial();
        inter.Show();
        _engine.Seconds(3.1);
        var r = AdLayout.CloseRect(new Vector2(1920, 1080));
        var point = onControl ? new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2) : new Vector2(960, 540);
        _engine.Input.Script.Click(point);
        _engine.Ticks(2);
        Assert.Equal(onControl, _engine.Ads.Overlay.FullScreen == null);
    }

    [Theory]
    [InlineData("image", FullScreenKind.Image, 2.9, false, 3.1, ShowResult.Finished)]
    [InlineData("video", FullScreenKind.Video, 4.9, false, 5.1, ShowResult.Skipped)]
    [InlineData("rewardedVideo", FullScreenKind.Rewarded, 14.9, false, 15.1, ShowResult.Finished)]
    public void SecondaryFullScreenAdsCloseSkipOrFinishOnTime(string placement, FullScreenKind kind, double before, bool closableBefore, double after, ShowResult expected)
    {
        var net = _engine.Ads.Secondary;
        net.Initialize("g", true);
        _engine.Seconds(0.5);
        ShowResult? result = null;
        net.Show(placement, r => result = r);
        var ad = _engine.Ads.Overlay.FullScreen!;
        Assert.Equal(kind, ad.Kind);
        Assert.False(net.IsReady(placement));
        _engine.Seconds(before);
        Assert.Equal(closableBefore, ad.CanClose || ad.CanSkip);
        _engine.Input.Script.Tap(Key.Escape);
        _engine.Tick(Frame);
        Assert.Null(result);
        _engine.Seconds(after - before);
        if (_engine.Ads.Overlay.FullScreen != null)
        {
            _engine.Input.Script.Tap(Key.Escape);
            _engine.Tick(Frame);
        }
        Assert.Equal(expected, result);
        _engine.Seconds(0.3);
        Assert.True(net.IsReady(placement)); // reloaded
    }

    [Fact]
    public void VideoPlayedToTheEndFinishesByItself()
    {
        var net = _engine.Ads.Secondary;
        net.Initialize("g", true);
        _engine.Seconds(0.5);
        ShowResult? result = null;
        net.Show("video", r => result = r);
        _engine.Seconds(15.1);
        Assert.Equal(ShowResult.Finished, result);
        Assert.Null(_engine.Input.Captured);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("TRUE", false)]
    public void ConsentMetadataDecidesPersonalisation(string? consent, bool personalised)
    {
        var net = _engine.Ads.Secondary;
        if (consent != null)
        {
            var meta = new MetaData("gdpr");
            meta.Set("consent", consent);
            net.SetMetaData(meta); // before start-up as well as after
            meta.Set("consent", "changed after handing over");
        }
        net.Initialize("g", true);
        _engine.Seconds(0.5);
        net.Show("image");
        Assert.Equal(personalised, _engine.Ads.Overlay.FullScreen!.Personalised);
    }

    [Fact]
    public void NothingChainsOnTopOfAFullScreenAd()
    {
        var net = _engine.Ads.Secondary;
        net.Initialize("g", true);
        _engine.Seconds(0.5);
        net.Show("image");
        var inter = LoadedInterstitial();
        inter.Show();
        net.Show("video");
        Assert.Equal("image", _engine.Ads.Overlay.FullScreen!.Unit);
        Assert.True(inter.IsLoaded());
        Assert.True(net.IsReady("video"));
    }

    [Fact]
    public void AHandlerThatThrowsIsLoggedAndTheFrameGoesOn()
    {
        _engine.StrictFaults = false;
        var banner = _engine.Ads.Primary.CreateBannerView(SandboxConfig.SampleBannerUnit, new AdSize(320, 50), AdPosition.Top);
        banner.OnAdLoaded += (_, _) => throw new InvalidOperationException("boom");
        banner.LoadAd(new AdRequest.Builder().Build());
        _engine.Seconds(0.3);
        Assert.Contains(_engine.Log.Recent(), l => l.Contains("boom"));
        Assert.True(banner.IsOnScreen);
    }

    [Fact]
    public void BadSandboxConfigGivesTheDefaultsAndOneLine()
    {
        string dir = Directory.CreateTempSubdirectory("hf-ads").FullName;
        try
        {
            string path = Path.Combine(dir, "sandbox.json");
            File.WriteAllText(path, """{ "fillRate": "high" }""");
            var lines = new List<string>();
            var config = SandboxConfig.Load(path, lines.Add);
            Assert.Equal(new SandboxConfig().FillRate, config.FillRate);
            Assert.Single(lines);
            File.WriteAllText(path, """{ "fillRate": 0.25, /* comment */ "placements": [ { "id": "v2", "kind": "video" } ], }""");
            config = SandboxConfig.Load(path, lines.Add);
            Assert.Equal(0.25, config.FillRate);
            Assert.Equal("v2", Assert.Single(config.Placements).Id);
        }
        finally { Directory.Delete(dir, true); }
    }
}

public sealed class AdPumpAllocationTests
{
    [Fact]
    public void APumpWithABannerAndACountingDownVideoAllocatesNothing()
    {
        using var engine = AdTestKit.NewEngine();
        var banner = engine.Ads.Primary.CreateBannerView(SandboxConfig.SampleBannerUnit, new AdSize(320, 50), AdPosition.Bottom);
        banner.LoadAd(new AdRequest.Builder().Build());
        engine.Ads.Secondary.Initialize("g", true);
        engine.Ads.Secondary.Banner.Show("banner");
        engine.Seconds(0.5);
        engine.Ads.Secondary.Show("video");
        engine.Analytics.Progression.Initialize();
        Assert.Equal(2, engine.Ads.Overlay.Banners.Count);

        double now = engine.Clock.UnscaledTime;
        for (int i = 0; i < 10; i++) engine.Ads.Pump(now += 1 / 60.0, 1 / 60.0, engine.Input);
        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                now += 1 / 60.0;
                engine.Ads.Pump(now, 1 / 60.0, engine.Input);
                engine.Analytics.Pump(now);
            }
        }));
        Assert.Equal(FullScreenKind.Video, engine.Ads.Overlay.FullScreen?.Kind);
    }
}
