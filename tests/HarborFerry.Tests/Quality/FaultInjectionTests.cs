/*
 * Runs a complete engine by hand, one Tick per frame of 1/60 s, while something outside it goes
 * wrong. The remote settings test uses a real local FaultServer, so it also has to let real time
 * pass; the ad tests use the sandbox networks, whose latencies and fill rate are set per test and
 * play out over the ticks. In each test a Ticker counts updates, and matching that count with the
 * ticks shows that no frame was lost. The tests then read engine.Log.Recent() to see what was said
 * about the fault and how often.
 */
using System.Diagnostics;
using HarborFerry.Platform.Ads;
using HarborFerry.Platform.Core;
using HarborFerry.Tests.Host;

namespace HarborFerry.Tests.Quality;

/// <summary>
/// Faults from outside while the game runs: a remote settings server that is down, silent, failing, flooding
/// or dripping; ad networks that never start, loads that fail, notifications for objects already gone. Frames
/// keep running, state is kept, and each fault is said once in the log.
/// </summary>
public class FaultInjectionTests
{
    /// <summary>Counts the frames its object lived through.</summary>
    sealed class Ticker : Behaviour
    {
        /// <summary>
        /// Compared with the number of ticks made since the object was created, so both a skipped
        /// and a doubled frame would show.
        /// </summary>
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    // Only the faults that must time out get a short time-out: on a loaded machine the others could time out first.
    [Theory]
    [InlineData(Fault.Down, 30.0, "failed")]
    [InlineData(Fault.Silent, 0.3, "timed out after 0.3 s")]
    [InlineData(Fault.Error500, 30.0, "failed: HTTP 500")]
    [InlineData(Fault.TenMiB, 30.0, "larger than 65536 bytes")]
    [InlineData(Fault.TenMiBUnsized, 30.0, "larger than 65536 bytes")]
    [InlineData(Fault.DripBody, 0.3, "timed out after 0.3 s")]
    [InlineData(Fault.DripHeaders, 0.3, "timed out after 0.3 s")]
    public void ABadRemoteSettingsServerLeavesTheGameRunningOnItsValues(Fault fault, double timeoutSeconds, string said)
    {
        using var server = new FaultServer(fault);
        using var dir = new TempDir();
        // These values differ from what the server would give: the dripped body says bottomCenter,
        // so accepting any part of a bad answer would show in the topCenter check below.
        File.WriteAllText(dir.File("defaults.json"), """{ "smallBannerPos": "topCenter", "adMobTestMode": true }""");
        using var engine = new Engine();
        var ticker = engine.CreateObject("ticker", new Ticker()).GetComponent<Ticker>()!;
        engine.ConfigureAds(new AdsSetup
        {
            RemoteDefaultsFile = dir.File("defaults.json"),
            CacheFolder = dir.File("cache"),
            RemoteUrl = server.Url,
            RemoteTimeout = TimeSpan.FromSeconds(timeoutSeconds),
        });
        var remote = engine.RemoteSettings;

        int frames = 0;
        // Real time, set above the longest time-out of 30 s. A fetch that never ends then fails
        // the IsFetching check instead of hanging the test run.
        var bound = Stopwatch.StartNew();
        // The values in force at start are announced first; the fetch completes after them.
        while ((remote.IsFetching || remote.CompletionCount == 0) && bound.Elapsed < TimeSpan.FromSeconds(90))
        {
            engine.Tick(1 / 60.0);
            frames++;
            // The fetch runs in real time while Tick advances by a given step, so without a pause
            // the loop would only spin through far more frames.
            Thread.Sleep(2);
        }
        // One more second of frames after the fault, still added to the count, shows that the game
        // goes on after the failure and says nothing further about it.
        for (int i = 0; i < 60; i++, frames++) engine.Tick(1 / 60.0);

        Assert.False(remote.IsFetching);
        Assert.Equal(frames, ticker.Updates);
        Assert.Equal("topCenter", remote.GetString("smallBannerPos"));
        Assert.True(remote.GetBool("adMobTestMode", false));
        // A failed fetch must not leave a cache file, not even a partial one.
        Assert.False(File.Exists(dir.File("cache/remote-settings.json")));
        var lines = engine.Log.Recent().Where(l => l.StartsWith("remote settings:", StringComparison.Ordinal)).ToList();
        // The whole log is the failure message, since a wrong count alone would not tell which
        // line was missing or repeated.
        Assert.True(lines.Count == 1, string.Join(" | ", engine.Log.Recent()));
        Assert.Contains(said, lines[0]);
        Assert.Contains("keeping the previous values", lines[0]);
    }

    [Fact]
    public void NetworksThatNeverStartLeaveFramesRunning()
    {
        // Equal ends make the latency fixed, and 600 frames cover only ten seconds of engine time,
        // so neither network gets to start.
        var never = new LatencyRange(1e6, 1e6);
        using var engine = new Engine();
        engine.ConfigureAds(new AdsSetup { Sandbox = new SandboxConfig { PrimaryInitLatency = never, SecondaryInitLatency = never }, FetchRemoteSettings = false });
        var ticker = engine.CreateObject("ticker", new Ticker()).GetComponent<Ticker>()!;
        bool started = false;
        engine.Ads.Primary.Initialize(_ => started = true);
        engine.Ads.Secondary.Initialize("game", testMode: true);
        var inter = engine.Ads.Primary.CreateInterstitial(SandboxConfig.SampleInterstitialUnit);
        // Loading and showing before the network has started must be harmless: no full-screen ad
        // appears and no error is logged.
        inter.LoadAd(new AdRequest.Builder().Build());
        inter.Show();
        engine.Ads.Secondary.Show("video");
        for (int i = 0; i < 600; i++) engine.Tick(1 / 60.0);

        Assert.Equal(600, ticker.Updates);
        Assert.False(started);
        Assert.False(engine.Ads.Primary.IsInitialized);
        Assert.False(engine.Ads.Secondary.IsInitialized);
        Assert.Null(engine.Ads.Overlay.FullScreen);
        Assert.DoesNotContain(engine.Log.Recent(), l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void LoadsThatFailAreReportedOnceEachOnTheMainThread()
    {
        using var engine = new Engine();
        engine.ConfigureAds(new AdsSetup { Sandbox = new SandboxConfig { FillRate = 0, PrimaryInitLatency = new(0, 0) }, FetchRemoteSettings = false });
        var ticker = engine.CreateObject("ticker", new Ticker()).GetComponent<Ticker>()!;
        engine.Ads.Primary.Initialize(_ => { });
        int mainThread = Environment.CurrentManagedThreadId;
        // Holds the thread of each failure, so one comparison at the end checks both the number of
        // reports and where they ran.
        var failedOn = new List<int>();
        // The published sample units always fill; the game's own units go through the fill rate.
        var inter = engine.Ads.Primary.CreateInterstitial("ca-app-pub-0000000000000000/1111111111");
        inter.OnAdFailedToLoad += (_, _) => failedOn.Add(Environment.CurrentManagedThreadId);
        inter.OnAdLoaded += (_, _) => Assert.Fail("a load succeeded with no fill");
        var banner = engine.Ads.Primary.CreateBannerView("ca-app-pub-0000000000000000/2222222222", new AdSize(320, 50), AdPosition.Bottom);
        banner.OnAdFailedToLoad += (_, _) => failedOn.Add(Environment.CurrentManagedThreadId);
        for (int round = 0; round < 3; round++)
        {
            inter.LoadAd(new AdRequest.Builder().Build());
            banner.LoadAd(new AdRequest.Builder().Build());
            // Three seconds per round let both failures arrive before the next load is asked for.
            for (int i = 0; i < 180; i++) engine.Tick(1 / 60.0);
        }
        // Nothing was ever loaded, so this must not open a full-screen ad.
        inter.Show();
        engine.Tick(1 / 60.0);

        // Three rounds with an interstitial and a banner make 6 failures.
        Assert.Equal(Enumerable.Repeat(mainThread, 6), failedOn);
        // 3 rounds of 180 frames and the one after Show make 541.
        Assert.Equal(541, ticker.Updates);
        Assert.False(inter.IsShowing);
        Assert.Null(engine.Ads.Overlay.FullScreen);
        Assert.DoesNotContain(engine.Log.Recent(), l => l.StartsWith("error", StringComparison.Ordinal));
    }

    /// <summary>A panel's handler that looks up its panel when the ad arrives, as the game's handlers do.</summary>
    sealed class AdWaiter : Behaviour
    {
        /// <summary>
        /// Must be set before Start runs, which subscribes to it without a null check.
        /// </summary>
        public InterstitialAd? Ad;
        public int Heard;
        /// <summary>
        /// Nothing in this class unsubscribes, so the ad still calls Loaded after the object is
        /// destroyed. The test for the gone scene depends on that.
        /// </summary>
        protected internal override void Start() => Ad!.OnAdLoaded += Loaded;
        void Loaded(object? sender, EventArgs e)
        {
            // Counted before the lookup, so a call is recorded even when the next line throws
            // because the panel no longer exists.
            Heard++;
            Find("OfferPanel")!.SetActive(true);
        }
    }

    [Fact]
    public void NotificationsForAGoneSceneAreSaidOnceAndChangeNothing()
    {
        using var engine = new Engine { StrictFaults = false }; // the handler for the gone scene throws
        engine.ConfigureAds(new AdsSetup { Sandbox = new SandboxConfig { PrimaryInitLatency = new(0, 0), FillLatency = new(0.5, 0.5), SampleFillLatency = new(0.5, 0.5) }, FetchRemoteSettings = false });
        engine.Ads.Primary.Initialize(_ => { });
        var ad = engine.Ads.Primary.CreateInterstitial(SandboxConfig.SampleInterstitialUnit);
        var panel = engine.CreateObject("OfferPanel");
        panel.SetActive(false);
        var waiter = engine.CreateObject("Waiter", new AdWaiter { Ad = ad }).GetComponent<AdWaiter>()!;
        // Start has to run before the waiter is destroyed below; otherwise nothing would be
        // subscribed and Heard would stay 0.
        engine.Tick(1 / 60.0);

        // The scene goes before the fills arrive; a new one with its own objects takes its place.
        ad.LoadAd(new AdRequest.Builder().Build());
        engine.Destroy(panel);
        engine.Destroy(waiter.GameObject);
        var ticker = engine.CreateObject("ticker", new Ticker()).GetComponent<Ticker>()!;
        var kept = engine.CreateObject("Score");
        // Two seconds, well past the fixed fill latency of 0.5, so the first ad arrives in this
        // loop and the second in the next.
        for (int i = 0; i < 120; i++) engine.Tick(1 / 60.0);
        ad.LoadAd(new AdRequest.Builder().Build());
        for (int i = 0; i < 120; i++) engine.Tick(1 / 60.0);

        Assert.Equal(2, waiter.Heard);
        // The tick before the scene change came before this ticker existed, leaving 2 x 120.
        Assert.Equal(240, ticker.Updates);
        Assert.True(kept.ActiveSelf);
        Assert.Null(engine.Objects.Find("OfferPanel"));
        var faults = engine.Log.Recent().Where(l => l.StartsWith("error", StringComparison.Ordinal)).ToList();
        // The handler threw twice, once for each fill, but the log may hold only one line about
        // it.
        Assert.True(faults.Count == 1, string.Join(" | ", engine.Log.Recent()));
        Assert.Contains("ad notification", faults[0]);
    }
}
