/*
 * Drives OfflineAdDealer inside a real Engine and checks which icon, link and panel it shows and
 * for how long. Rig builds a seeded world with an icon place, switched-off panels and the dealer,
 * and hands back the engine for the test to dispose. The tests then call the dealer, move time
 * with Tick or Seconds, and read the results from the place's sprite, the panels' ActiveSelf and
 * the URLs recorded by the engine's services. The dealer is also reached through a process-wide
 * Instance, so the test class runs under an isolated static scope.
 */
using HarborFerry.Consent;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Services;
using HarborFerry.Platform.UI;
using HarborFerry.Tests.Ads;

namespace HarborFerry.Tests.Consent;

public class HouseAdsTests : IDisposable
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this reset runs after each
    /// one, theory rows included.
    /// </summary>
    public void Dispose() => GameStatics.Reset();

    static readonly string[] Links = ["https://example.com/a", "https://example.com/b", "https://example.com/c"];

    /// <summary>
    /// Icon i and link i share an index, and icons must stay within 0 to 3 because there are only
    /// three links to take. The dealer is spawned last, so the place and panels it refers to are
    /// already in the world when it comes alive.
    /// </summary>
    static (Engine, OfflineAdDealer, Image, GameObject[]) Rig(int seed, float adTime = 5f, int panels = 3, int icons = 3, Action<GameObject>? build = null)
    {
        var engine = new Engine(new EngineServices { Random = new RandomSource(seed) });
        var place = new Image { Sprite = new Sprite("empty") };
        engine.Spawn(new GameObject("IconPlace", place));
        var ads = new GameObject[panels];
        for (int i = 0; i < panels; i++)
        {
            ads[i] = new GameObject("HouseAd" + i);
            // Runs before the panel is switched off and spawned, so added components and children
            // enter the engine together with it.
            build?.Invoke(ads[i]);
            ads[i].SetActive(false);
            engine.Spawn(ads[i]);
        }
        var dealer = new OfflineAdDealer
        {
            iconAds = [.. Enumerable.Range(0, icons).Select(i => (Sprite?)new Sprite("icon" + i))],
            iconAdLinks = [.. Links.Take(icons)],
            iconAdsPlace = place.GameObject,
            fullScreenAds = [.. ads],
            adTime = adTime,
        };
        engine.Spawn(new GameObject("HouseAds", dealer));
        return (engine, dealer, place, ads);
    }

    [Fact]
    public void IconAndLinkComeFromTheSameDrawnIndex()
    {
        var drawn = new HashSet<int>();
        // Thirty seeds are enough for each of the three indexes to be drawn at least once, which
        // the last assertion demands. A draw stuck on one icon would pass the checks inside the
        // loop but fail there.
        for (int seed = 0; seed < 30; seed++)
        {
            var (engine, dealer, place, _) = Rig(seed);
            using (engine)
            {
                // Instance is process-wide, so each seed's new dealer must have replaced the one
                // from the previous engine.
                Assert.Same(dealer, OfflineAdDealer.Instance);
                int i = dealer.randomAd;
                drawn.Add(i);
                Assert.Equal("icon" + i, place.Sprite!.Name);
                // Showing the icon again must not draw again, or the picture could part from the
                // link that a click opens.
                for (int n = 0; n < 3; n++) dealer.ShowIconAd();
                Assert.Equal("icon" + i, place.Sprite!.Name);
                dealer.OnClickOnIconAd();
                Assert.Equal([Links[i]], engine.Services.OpenedUrls);
            }
        }
        Assert.Equal([0, 1, 2], drawn.Order());
    }

    [Theory]
    [InlineData(5f, 5.0)]
    [InlineData(0f, 1 / 60.0)]
    public void FullScreenAdShowsOnePanelForItsTime(float adTime, double shownFor)
    {
        var (engine, dealer, _, ads) = Rig(3, adTime);
        using (engine)
        {
            // One frame passes before the clock is read, so the measured time starts from a
            // running world.
            engine.Tick(1 / 60.0);
            double start = engine.Clock.Time;
            dealer.ShowFullScreenAd();
            var on = ads.Where(a => a.ActiveSelf).ToArray();
            Assert.Single(on);
            while (on[0].ActiveSelf) engine.Tick(1 / 60.0);
            // Time moves in whole frames, so the panel may close up to a frame and a half late.
            // For 5 s the range is about 4.9999 to 5.025 s; for an adTime of 0 the panel still
            // stays up for one frame.
            Assert.InRange(engine.Clock.Time - start, shownFor - 1e-4, shownFor + 1.5 / 60.0);
            Assert.All(ads, a => Assert.False(a.ActiveSelf));
        }
    }

    [Fact]
    public void AFramedAdCountsDownThenStaysUpWithItsCloseControlUntilClosed()
    {
        var text = new Text();
        var countdown = new GameObject("Countdown", text);
        var close = new GameObject("CloseButton");
        var frame = new HouseAdFrame { countdownText = text, countdown = countdown, closeButton = close };
        // One panel only: the callback adds the same frame object to each panel it gets, and with
        // a single panel ads[0] is sure to be the one drawn.
        var (engine, dealer, _, ads) = Rig(3, adTime: 5f, panels: 1, build: ad =>
        {
            ad.AddComponent(frame);
            countdown.Transform.SetParent(ad.Transform);
            close.Transform.SetParent(ad.Transform);
        });
        using (engine)
        {
            engine.Tick(1 / 60.0);

            dealer.ShowFullScreenAd();
            engine.Tick(1 / 60.0);
            Assert.Equal("Close in 5 s", text.Value);
            Assert.False(close.ActiveSelf);
            // About 2.52 s have passed, leaving about 2.48 s, so reading 3 shows that the
            // countdown rounds up rather than to the nearest second.
            engine.Seconds(2.5);
            Assert.Equal("Close in 3 s", text.Value);
            // Now past the 5 s adTime: a plain panel would be gone, but a framed one swaps its
            // countdown for the close control and waits.
            engine.Seconds(3);
            Assert.True(ads[0].ActiveSelf);
            Assert.True(close.ActiveSelf);
            Assert.False(countdown.ActiveSelf);
            engine.Seconds(10);
            Assert.True(ads[0].ActiveSelf);

            frame.Close();
            Assert.False(ads[0].ActiveSelf);
            // Shown again, it counts down afresh.
            dealer.ShowFullScreenAd();
            engine.Tick(1 / 60.0);
            Assert.False(close.ActiveSelf);
            Assert.Equal("Close in 5 s", text.Value);
        }
    }

    [Fact]
    public void EmptyListsShowNothingAndOpenNothing()
    {
        // With nothing to draw from, the dealer must start and take all three calls without
        // throwing, leaving the sprite that Rig put in the place.
        var (engine, dealer, place, _) = Rig(1, panels: 0, icons: 0);
        using (engine)
        {
            dealer.ShowIconAd();
            dealer.ShowFullScreenAd();
            dealer.OnClickOnIconAd();
            Assert.Equal("empty", place.Sprite!.Name);
            Assert.Empty(engine.Services.OpenedUrls);
        }
    }

    [Fact]
    public void AnUnsafeHouseAdLinkIsRefused()
    {
        var (engine, dealer, _, _) = Rig(1, icons: 1);
        using (engine)
        {
            // The link is replaced after the dealer has started. With one icon the drawn index can
            // only be 0, so the click is bound to use this entry.
            dealer.iconAdLinks = ["javascript:alert(1)"];
            dealer.OnClickOnIconAd();
            Assert.Empty(engine.Services.OpenedUrls);
            Assert.Contains(engine.Log.Recent(), l => l.StartsWith("link refused"));
        }
    }
}
