/*
 * Checks that switching on a panel with FailAds makes ad and progress calls chosen by the panel's
 * name. Rig prepares an engine, a recording ad layer, a stored level and a panel that is still
 * off; the tests then switch the panel on and compare the recorded calls.
 */
using HarborFerry.Consent;
using HarborFerry.Platform.Core;

namespace HarborFerry.Tests.Consent;

public class FailAdsTests
{
    static (Engine, RecordingAdLayer, GameObject) Rig(string panelName, int level)
    {
        var engine = new Engine();
        var ads = new RecordingAdLayer();
        AdLayer.Install(engine, ads);
        engine.Settings.SetInt("level", level);
        var panel = new GameObject(panelName, new FailAds());
        // The panel is switched off before it is spawned, so nothing is recorded until the test
        // opens it.
        panel.SetActive(false);
        engine.Spawn(panel);
        return (engine, ads, panel);
    }

    /// <summary>
    /// The stored level counts from zero and is reported plus one: 0 becomes 1 and 19 becomes 20.
    /// Names must match exactly, so a different case or an extra space gives no calls.
    /// </summary>
    [Theory]
    [InlineData("FailPanel", 0, new[] { "FailPauseCompleteAds", "LevelFail 1", "Progression Fail Game 1" })]
    [InlineData("CompletePanel", 19, new[] { "FailPauseCompleteAds", "LevelComplete 20", "Progression Complete Game 20" })]
    [InlineData("PausePanel", 4, new[] { "FailPauseCompleteAds" })]
    [InlineData("failPanel", 0, new string[0])]
    [InlineData("Complete Panel", 0, new string[0])]
    [InlineData("PausePanel ", 0, new string[0])]
    public void OpeningAPanelAsksForItsAdThenReportsInOrder(string name, int level, string[] calls)
    {
        var (engine, ads, panel) = Rig(name, level);
        using (engine)
        {
            panel.SetActive(true);
            Assert.Equal(calls, ads.Names);
        }
    }

    [Fact]
    public void EveryOpeningRunsTheHookAgain()
    {
        var (engine, ads, panel) = Rig("PausePanel", 0);
        using (engine)
        {
            for (int i = 0; i < 3; i++)
            {
                panel.SetActive(true);
                engine.Tick(1 / 60.0);
                panel.SetActive(false);
            }
            Assert.Equal(3, ads.Names.Count(n => n == "FailPauseCompleteAds"));
            // The total equals the number of ad requests, so a pause panel reports no progress.
            Assert.Equal(3, ads.Calls.Count);
        }
    }
}
