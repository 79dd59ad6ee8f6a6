/*
 * Feeds mutated remote settings and sandbox ad configs to their loaders and checks that each is
 * either accepted or refused with the fallback values in force. FuzzHarness.Run calls each case
 * with a seeded mutator and the case number. The loaders report refusal through the log, so a case
 * that adds no log line counts as accepted. An assertion that fails inside a case is caught by the
 * harness and listed as a crash of that case.
 */
using System.Text;
using HarborFerry.Platform.Ads;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.RemoteSettings;
using HarborFerry.Platform.Services;
using HarborFerry.Platform.Timing;

namespace HarborFerry.Tests.Fuzz;

/// <summary>The ad layer's inputs, mutated: remote settings payloads (delivered and cached) and the sandbox config.</summary>
public class AdInputFuzzTests
{
    /// <summary>
    /// Its smallBannerPos differs from the "topCenter" in the defaults file, so the value read back
    /// tells which source is in force.
    /// </summary>
    const string GoodPayload = """{ "adMobTestMode": true, "unityTestMode": false, "smallBannerPos": "bottomCenter", "interstitialUnit": "unit-1" }""";

    const string GoodSandbox = """
        { "seed": 7, "primaryInitLatency": [0.2, 0.6], "sampleFillLatency": [0.3, 1.0], "fillLatency": [0.3, 1.0],
          "fillRate": 1.0, "interstitialCloseAfter": 3, "secondaryInitLatency": [0.2, 0.6], "placementReadyLatency": [0.5, 1.5],
          "imageCloseAfter": 3, "videoSkipAfter": 5, "videoLength": 15, "rewardedLength": 15,
          "placements": [ { "id": "video", "kind": "video" }, { "id": "rewardedVideo", "kind": "rewarded" },
                          { "id": "image", "kind": "image" }, { "id": "banner", "kind": "banner" } ] }
        """;

    [Fact]
    public void RemoteSettingsPayloads()
    {
        var dir = Path.Combine(Path.GetTempPath(), "hf-fuzz-remote-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var defaults = Path.Combine(dir, "defaults.json");
        File.WriteAllText(defaults, """{ "smallBannerPos": "topCenter" }""");
        var log = new DebugLog();
        var queue = new MainThreadQueue();
        using var live = new RemoteSettingsService(new RemoteSettingsOptions { DefaultsFile = defaults }, log, queue);
        live.Deliver(GoodPayload);
        // No engine ticks in this test, so the queue must be drained by hand before the delivered
        // values can be read.
        queue.Drain();
        Assert.Equal("bottomCenter", live.GetString("smallBannerPos"));

        FuzzHarness.Run("remote settings", 21, (m, i) =>
        {
            byte[] bytes = m.Mutate(GoodPayload);
            int before = log.LineCount;
            // Even cases go through the live service and odd ones through the cache file, so both
            // paths share one mutator sequence.
            if (i % 2 == 0)
            {
                // Through a live service: a refused payload keeps the values in force.
                var kept = live.Snapshot();
                live.Deliver(Encoding.UTF8.GetString(bytes));
                queue.Drain();
                // An accepted mutation has replaced the values in force, so the good payload is
                // delivered again to give later cases a known start.
                if (log.LineCount == before) { live.Deliver(GoodPayload); queue.Drain(); return new(true, null); }
                // The same snapshot object must still be there, which shows that a refused payload
                // did not even swap in an equal copy.
                Assert.Same(kept, live.Snapshot());
            }
            else
            {
                // As the on-disk cache of the last good values: a bad cache gives the bundled defaults.
                File.WriteAllBytes(Path.Combine(dir, RemoteSettingsOptions.CacheFileName), bytes);
                using var started = new RemoteSettingsService(new RemoteSettingsOptions { DefaultsFile = defaults, CacheFolder = dir }, log, queue);
                if (log.LineCount == before) return new(true, null);
                // "topCenter" can only come from the defaults file here, so no value of the
                // refused cache was used.
                Assert.Equal("topCenter", started.GetString("smallBannerPos"));
            }
            int lines = log.LineCount - before;
            return new(false, lines == 1 ? log.Recent()[^1] : $"{lines} lines");
        });
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void SandboxAdConfig()
    {
        var dir = Path.Combine(Path.GetTempPath(), "hf-fuzz-sandbox-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "sandbox.json");
        var defaults = new SandboxConfig();

        FuzzHarness.Run("sandbox config", 22, (m, _) =>
        {
            File.WriteAllBytes(file, m.Mutate(GoodSandbox));
            // A new log for each case, so any line in it comes from this load.
            var log = new DebugLog();
            var config = SandboxConfig.Load(file, log.Write);
            var lines = log.Recent();
            if (lines.Count > 0)
            {
                // Record equality would compare a list by reference, so the loaded placements are
                // copied into the expected value first and compared item by item on the next line.
                Assert.Equal(defaults with { Placements = config.Placements }, config);
                Assert.Equal(defaults.Placements, config.Placements);
                // Joining several lines with a line break makes the harness fail the case, since
                // it wants a single line.
                return new(false, lines.Count == 1 ? lines[0] : string.Join("\n", lines));
            }
            // An accepted config must also run: both networks start, load and show for a few simulated seconds.
            using var engine = new Engine();
            // Remote settings are turned off so that only the mutated config drives the ads.
            engine.ConfigureAds(new AdsSetup { Sandbox = config, FetchRemoteSettings = false });
            engine.Ads.Primary.Initialize(_ => { });
            engine.Ads.Secondary.Initialize("fuzz", testMode: true);
            var interstitial = engine.Ads.Primary.CreateInterstitial(SandboxConfig.SampleInterstitialUnit);
            interstitial.LoadAd(new AdRequest.Builder().Build());
            foreach (var p in config.Placements) engine.Ads.Secondary.Show(p.Id);
            // 120 frames of 1/30 s make 4 s, well past the 0.6 and 1.0 that GoodSandbox allows at
            // most for the primary network's start and fill.
            for (int f = 0; f < 120; f++) engine.Tick(1 / 30.0);
            return new(true, null);
        });
        Directory.Delete(dir, recursive: true);
    }
}
