/*
 * Loads the real Ads prefab through a minimal set of scene files in a temporary folder, to test
 * what the hand-built starter of other tests cannot: the prefab's own defaults and its survival
 * across scene changes. The single test loads Start, leaves for Menu, returns, and then starts the
 * ads and follows them to the screen.
 */
using HarborFerry.Ads;
using HarborFerry.Platform.Ads;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Scenes;
using static HarborFerry.Tests.Ads.AdTestKit;

namespace HarborFerry.Tests.Ads;

/// <summary>The shipped Ads prefab, loaded through the scene files like the Start scene does.</summary>
public sealed class AdsSceneTests : IDisposable
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    readonly string _root = Directory.CreateTempSubdirectory("hf-ads-scene").FullName;
    readonly Engine _engine;

    public AdsSceneTests()
    {
        GameStatics.Reset();
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "prefabs"));
        // The prefab comes from the test's output folder, so it has to be copied there by the
        // build.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "prefabs", "adsRoot.prefab.json"), Path.Combine(_root, "prefabs", "adsRoot.prefab.json"));
        File.WriteAllText(Path.Combine(_root, "scenes", "build.json"), """{ "scenes": ["Start", "Menu"] }""");
        File.WriteAllText(Path.Combine(_root, "scenes", "Start.scene.json"), """{ "objects": [ { "prefab": "adsRoot" } ] }""");
        File.WriteAllText(Path.Combine(_root, "scenes", "Menu.scene.json"), """{ "objects": [] }""");
        _engine = NewEngine(scenes: new SceneFileSource(_root));
    }

    public void Dispose()
    {
        GameStatics.Reset();
        _engine.Dispose();
        Directory.Delete(_root, true);
    }

    [Fact]
    public void TheAdsObjectSurvivesReloadsAndServesTestAdsFromItsSceneDefaults()
    {
        _engine.Scenes.LoadScene(0);
        _engine.Tick(Frame);
        var starter = AdsStarter.Instance!;
        Assert.NotNull(AdsController.Instance);
        // An empty payload makes the starter take its values from the prefab, which has both test
        // modes on.
        _engine.Remote("{}");
        Assert.True(starter.adMobTestMode && starter.unityTestMode);
        Assert.Equal(AdPosition.Bottom, starter.SmallBannerAnchor);

        _engine.Scenes.LoadScene("Menu");
        _engine.Tick(Frame);
        // Start builds a second Ads object here; it must give way to the persistent first one,
        // leaving one live object of that name.
        _engine.Scenes.LoadScene(0);
        _engine.Tick(Frame);
        Assert.Same(starter, AdsStarter.Instance);
        Assert.Single(_engine.Objects.All, o => o.Name == "Ads" && !o.IsDestroyed);

        starter.InitAds();
        // Initialisation finishes on another thread, so this waits for the condition instead of a
        // fixed number of frames.
        _engine.TickUntil(() => starter.smallBanner?.IsOnScreen == true, "the small banner");
        var banner = Assert.Single(_engine.Ads.Overlay.Banners);
        Assert.Equal((SandboxConfig.SampleBannerUnit, ScreenAnchor.BottomCenter), (banner.Unit, banner.Anchor));
        _engine.TickUntil(() => starter.imageInterstitial!.IsLoaded(), "the interstitial");
        AdsController.Instance!.ShowLoadingAds();
        Assert.Equal(FullScreenKind.Interstitial, _engine.Ads.Overlay.FullScreen?.Kind);
    }
}
