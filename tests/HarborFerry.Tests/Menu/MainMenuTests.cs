/*
 * Drives the main menu through its handlers: unlocking levels, opening from stored settings,
 * moving between panels, starting a level and opening links. Most tests fill a SettingsStore
 * first, because the menu reads it when MenuRig.Open runs, and then check panels, store, log and
 * recorded ad calls. The flag mainMenu.isNext is static and outlives a rig, so the class resets
 * the game's statics before and after each test.
 */
using HarborFerry.Menu;
using HarborFerry.Platform.Storage;
using HarborFerry.Platform.Core;

namespace HarborFerry.Tests.Menu;

public class MainMenuTests : IDisposable
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    public MainMenuTests() => GameStatics.Reset();
    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// Picks the setter by the runtime type of the value, so the type written in the test matters:
    /// 0.25f is stored as a float, while a double such as 0.25 matches no case and is dropped
    /// silently.
    /// </summary>
    static SettingsStore Store(params (string Key, object Value)[] values)
    {
        var s = new SettingsStore();
        foreach (var (k, v) in values)
        {
            switch (v)
            {
                case int i: s.SetInt(k, i); break;
                case float f: s.SetFloat(k, f); break;
                case string t: s.SetString(k, t); break;
            }
        }
        return s;
    }

    /// <summary>
    /// With n levels passed, the first n + 1 buttons open, capped at the 20 there are: 19 and 20
    /// both open everything. Values outside 0 to 20 open none, not even level one.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 6)]
    [InlineData(19, 20)]
    [InlineData(20, 20)]
    [InlineData(-1, 0)]
    [InlineData(21, 0)]
    public void LevelsUnlockByLevelsPassedPlusOne(int passed, int unlocked)
    {
        using var rig = new MenuRig(Store(("LevelPassed", passed))).Open();
        for (int k = 0; k < 20; k++)
        {
            Assert.Equal(k < unlocked, rig.Buttons[k]!.Interactable);
            Assert.Equal(k >= unlocked, rig.Locks[k]!.ActiveSelf);
        }
        // Opening the menu logs the stored count as its last line, even when it is out of range.
        Assert.Equal(passed.ToString(), rig.Engine.Log.Recent().Last());
    }

    [Fact]
    public void FirstRunOpensMainPanelWithLevelOneTiltAndFullSliders()
    {
        // The store is empty here, so the values below are the menu's defaults: no levels passed,
        // sliders at 1 and tilt steering.
        using var rig = new MenuRig().Open();
        Assert.True(rig.MainPanel.ActiveSelf);
        Assert.False(rig.LevelSelect.ActiveSelf);
        Assert.Equal(1, rig.UnlockedCount());
        Assert.True(rig.Engine.Log.HasLine("0"));
        Assert.Equal([1f, 1f, 1f], new[] { rig.Music.Value, rig.Sound.Value, rig.Performance.Value });
        Assert.Equal([false, true, false], new[] { rig.Steering.ActiveSelf, rig.Tilt.ActiveSelf, rig.ButtonMode.ActiveSelf });
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
    }

    [Fact]
    public void OpeningSetsTheSlidersFromTheStoreAndTheClockBackToOne()
    {
        // The stored 0 for sound matters: it must be shown as 0 and not be taken for a missing
        // value, which would give 1.
        using var rig = new MenuRig(Store(("musicControll", 0.25f), ("soundControll", 0f), ("performanceControll", 0.75f)));
        rig.Engine.Clock.TimeScale = 0.00001f;
        rig.Open();
        Assert.Equal([0.25f, 0f, 0.75f], new[] { rig.Music.Value, rig.Sound.Value, rig.Performance.Value });
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
    }

    [Fact]
    public void MissingEntryEndsUnlockingThere()
    {
        // Ten levels passed would normally open eleven. The callback removes the fourth lock
        // before opening, so the count stops at 4 and the fifth level keeps its lock.
        using var rig = new MenuRig(Store(("LevelPassed", 10)), r => r.Locks[3] = null).Open();
        Assert.Equal(4, rig.UnlockedCount());
        Assert.False(rig.Locks[2]!.ActiveSelf);
        Assert.True(rig.Locks[4]!.ActiveSelf);
    }

    [Fact]
    public void NextLevelFlagOpensLevelSelectOnce()
    {
        // Set before the menu opens, since opening is what reads and clears it. The second Open
        // below shows that the flag works for one visit only.
        mainMenu.isNext = true;
        using var rig = new MenuRig().Open();
        Assert.True(rig.LevelSelect.ActiveSelf);
        Assert.False(rig.MainPanel.ActiveSelf);
        Assert.False(mainMenu.isNext);

        rig.Open();
        Assert.True(rig.MainPanel.ActiveSelf);
        Assert.False(rig.LevelSelect.ActiveSelf);
    }

    [Fact]
    public void PlayFlowMovesThroughPanelsAndStoresTheMode()
    {
        // Mode starts at 0 so that the 2 found later can only come from the click on a mode.
        using var rig = new MenuRig(Store(("Mode", 0))).Open();
        rig.Menu.onPlayClick();
        Assert.Equal((false, true), (rig.MainPanel.ActiveSelf, rig.ModePanel.ActiveSelf));
        rig.Menu.onModeBackClick();
        Assert.Equal((true, false), (rig.MainPanel.ActiveSelf, rig.ModePanel.ActiveSelf));
        rig.Menu.onPlayClick();
        rig.Menu.onSelectModeClick(2);
        Assert.Equal((false, true), (rig.ModePanel.ActiveSelf, rig.LevelSelect.ActiveSelf));
        Assert.Equal(2, rig.Store.GetInt("Mode"));
        rig.Menu.onLevelBackClick();
        Assert.Equal((true, false), (rig.ModePanel.ActiveSelf, rig.LevelSelect.ActiveSelf));
        rig.Menu.onQuit();
        Assert.True(rig.QuitPanel.ActiveSelf);
        rig.Menu.onQuitClose();
        Assert.False(rig.QuitPanel.ActiveSelf);
        Assert.False(rig.Engine.Services.QuitRequested);
        rig.Menu.QuitGame();
        Assert.True(rig.Engine.Services.QuitRequested);
    }

    [Fact]
    public void SelectLevelStoresReportsShowsLoadingThenAdAtTwoAndSceneAtFour()
    {
        using var rig = new MenuRig().Open();
        var panelOnAtReports = new List<bool>();
        // Runs inside each ad call, so it sees the loading panel as it was at that moment. Both
        // start reports must find the panel already on; ShowLoadingAds is left out because it
        // comes two seconds later.
        rig.Ads.OnCall = c => { if (!c.StartsWith("ShowLoadingAds")) panelOnAtReports.Add(rig.Loading.ActiveSelf); };
        double clicked = rig.Engine.Clock.Time;

        rig.Menu.selectLevel(2);

        Assert.Equal(2, rig.Store.GetInt("level"));
        // The level index counts from zero in the store and from one in the reports, so index 2 is
        // reported as level 3.
        Assert.Equal(["LevelStart 3", "Progression Start Game 3"], rig.Ads.Names);
        Assert.Equal([true, true], panelOnAtReports);

        double? sceneAt = null;
        rig.Engine.Scenes.SceneLoaded += name => { if (name == "cityMode") sceneAt = rig.Engine.Clock.Time; };
        // Ticks for at most 5 s, one more than the scene needs, and stops as soon as it loads.
        // Both delays are measured from the click, not from each other.
        for (int i = 0; i < 5 * 60 && sceneAt == null; i++) rig.Frame();

        var ad = rig.Ads.Calls.Single(c => c.Call == "ShowLoadingAds");
        Assert.InRange(ad.Time - clicked, 2.0, 2.0 + 1 / 30.0);
        Assert.NotNull(sceneAt);
        Assert.InRange(sceneAt!.Value - clicked, 4.0, 4.0 + 1 / 30.0);
        Assert.Equal("cityMode", rig.Engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Only http and https addresses are passed on. Anything else, the empty string included, must
    /// leave a "link refused" line, and an opened link must leave none.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/harborferry", true)]
    [InlineData("http://example.com/", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    public void OpenUrlOpensOnlyWebLinks(string url, bool opened)
    {
        using var rig = new MenuRig().Open();
        rig.Menu.OpenURL(url);
        Assert.Equal(opened, rig.Engine.Services.OpenedUrls.Contains(url));
        Assert.Equal(!opened, rig.Engine.Log.Recent().Any(l => l.StartsWith("link refused")));
    }
}
