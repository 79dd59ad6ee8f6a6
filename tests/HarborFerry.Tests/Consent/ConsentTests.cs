/*
 * Opens a small fake start scene on a real engine and checks how the consent object acts on the
 * stored "Privacy" number: which panel shows, what the ad layer is told, and in what order. Every
 * load runs BuildStart, which refills the object and panel fields, so they refer to the latest
 * scene. Settings and the dispatcher flag must be set before OpenStart, and the recording ad layer
 * keeps the calls in order for the checks.
 */
using HarborFerry.Consent;
using HarborFerry.Platform.Core;
using HarborFerry.Tests.Menu;
using static HarborFerry.Tests.Menu.FakeScenes;

namespace HarborFerry.Tests.Consent;

public class ConsentTests : IDisposable
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    readonly RecordingAdLayer _ads = new();
    readonly Engine _engine;
    GDPRCompliance _gdpr = null!;
    GameObject _consentPanel = null!, _mainPanel = null!;
    bool _sceneHasDispatcher;

    public ConsentTests()
    {
        GameStatics.Reset();
        _engine = new Engine(new EngineServices { Scenes = new FakeScenes().With("Start", _ => BuildStart()) });
        AdLayer.Install(_engine, _ads);
    }

    public void Dispose()
    {
        GameStatics.Reset();
        _engine.Dispose();
    }

    /// <summary>
    /// Both panels start inactive under the canvas, so one found active was switched on after the
    /// load. Only root objects are returned.
    /// </summary>
    GameObject[] BuildStart()
    {
        _gdpr = new GDPRCompliance();
        var gdprObject = Obj("GDPR", true, null, _gdpr);
        var canvas = Obj("Canvas");
        _consentPanel = Obj("gdprPanel", false, canvas);
        _mainPanel = Obj("mainPanel", false, canvas);
        _gdpr.gdprPanel = _consentPanel;
        _gdpr.mainPanel = _mainPanel;
        return _sceneHasDispatcher ? [gdprObject, canvas, Obj("Dispatcher", true, null, new HarborFerry.Platform.UI.EventSystem())] : [gdprObject, canvas];
    }

    /// <summary>
    /// The tick after the load runs the scene's first frame, whose results the tests read.
    /// </summary>
    void OpenStart()
    {
        _engine.Scenes.LoadScene(0);
        _engine.Tick(1 / 60.0);
    }

    [Theory]
    [InlineData(null, true, false, 0)]
    [InlineData(1, false, true, 1)]
    [InlineData(2, false, false, 0)]
    [InlineData(-1, false, false, 0)]
    public void FirstFrameFollowsTheStoredAnswer(int? privacy, bool consentShown, bool mainShown, int initCalls)
    {
        // Null leaves the key unset, the case of a player who has not answered yet.
        if (privacy is { } p) _engine.Settings.SetInt("Privacy", p);
        OpenStart();
        Assert.Equal(consentShown, _consentPanel.ActiveSelf);
        Assert.Equal(mainShown, _mainPanel.ActiveSelf);
        Assert.Equal(initCalls, _ads.Names.Count(n => n == "InitAds"));
        // Opening with a stored answer must not report consent to the network again.
        Assert.DoesNotContain(_ads.Names, n => n.StartsWith("gdpr"));
    }

    [Fact]
    public void ConsentStoresThenTellsTheNetworkThenSwitchesAndStartsAdsInOneCall()
    {
        OpenStart();
        var seen = new List<string>();
        // Runs during each recorded call, so every line holds the setting and the panels as they
        // were at that moment. This is what proves the order: stored before the network is told,
        // panels switched before ads start.
        _ads.OnCall = c => seen.Add($"{c} privacy={_engine.Settings.GetInt("Privacy")} main={_mainPanel.ActiveSelf} consent={_consentPanel.ActiveSelf}");
        long frame = _engine.FrameCount;

        _gdpr.ConsentGiven();

        Assert.Equal(frame, _engine.FrameCount);
        Assert.Equal(["gdpr consent=true privacy=1 main=False consent=True", "InitAds privacy=1 main=True consent=False"], seen);
        Assert.Equal(1, _engine.Settings.GetInt("Privacy"));
    }

    [Fact]
    public void WithdrawalStoresTellsTheNetworkAndReloadsTheConsentScreen()
    {
        _engine.Settings.SetInt("Privacy", 1);
        OpenStart();
        // The reload replaces _gdpr, so the first instance is kept for comparison.
        var first = _gdpr;
        Assert.False(_consentPanel.ActiveSelf);

        first.ConsentWithDrawn();
        Assert.Equal(0, _engine.Settings.GetInt("Privacy"));
        // Only the last three calls count here, since opening with consent stored has already
        // called InitAds.
        Assert.Equal(["HideBanners", "StopAnalytics", "gdpr consent=false"], _ads.Names.TakeLast(3));
        _engine.Tick(1 / 60.0);
        _engine.Tick(1 / 60.0);

        Assert.NotSame(first, _gdpr);
        Assert.Same(_gdpr, GDPRCompliance.Instance);
        Assert.True(_consentPanel.ActiveSelf);
        // The one call dates from the first opening; the reload with 0 stored must not start ads
        // again.
        Assert.Equal(1, _ads.Names.Count(n => n == "InitAds"));
        // The earlier instance survives beside the new one.
        Assert.False(first.IsDestroyed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASceneGetsExactlyOneDispatcher(bool sceneHasOne)
    {
        _sceneHasDispatcher = sceneHasOne;
        OpenStart();
        // The scene's own dispatcher is named "Dispatcher", so an object named "EventSystem" is
        // one that was added. Counting the component as well catches a second one under any name.
        int named = _engine.Objects.All.Count(g => !g.IsDestroyed && g.Name == "EventSystem");
        Assert.Equal(sceneHasOne ? 0 : 1, named);
        Assert.Equal(1, _engine.Objects.All.Count(g => !g.IsDestroyed && g.GetComponent<HarborFerry.Platform.UI.EventSystem>() != null));
    }

    [Fact]
    public void CreationPutsTheClockBackToNormalAndKeepsTheObject()
    {
        // A nearly stopped clock left over from before the load must not slow the new scene.
        _engine.Clock.TimeScale = 0.0000001f;
        OpenStart();
        Assert.Equal(1f, _engine.Clock.TimeScale);
        Assert.True(_gdpr.GameObject.Persistent);
        // The panel belongs to the scene and does not outlive it, unlike the consent object.
        Assert.False(_consentPanel.Persistent);
    }

    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("market://details?id=x", false)]
    public void PolicyLinkOpensOnlyWebLinks(string url, bool opened)
    {
        OpenStart();
        _gdpr.OpenURL(url);
        Assert.Equal(opened, _engine.Services.OpenedUrls.Contains(url));
    }
}
