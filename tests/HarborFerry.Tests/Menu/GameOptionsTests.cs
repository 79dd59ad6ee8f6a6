/*
 * Checks the settings panel of the menu: how the steering method and the game mode advance, what
 * closing the panel writes to the store, and which choice wins when two displays are on. Each test
 * opens a MenuRig, calls the menu's handlers directly, then reads the store and the ActiveSelf
 * flags of the displays. Those flags are the state that gets saved, so tests switch displays on or
 * off to set up a case.
 */
using HarborFerry.Platform.Core;
namespace HarborFerry.Tests.Menu;

public class GameOptionsTests
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    [Fact]
    public void EachCloseStoresTheSteeringShownAndMovesTheDisplayOn()
    {
        using var rig = new MenuRig().Open();
        var stored = new List<string>();
        var shownAfter = new List<string>();
        // Four rounds cover the cycle of three and its wrap. The first close stores Tilt, the
        // method on show at opening, and then shows button, so each stored name is the display of
        // the round before.
        for (int i = 0; i < 4; i++)
        {
            rig.Menu.OnsettingClick();
            Assert.True(rig.SettingsPanel.ActiveSelf);
            rig.Menu.onSettingBackClick();
            Assert.False(rig.SettingsPanel.ActiveSelf);
            stored.Add(rig.Store.GetString("Control"));
            shownAfter.Add(new[] { rig.Steering, rig.Tilt, rig.ButtonMode }.Single(g => g.ActiveSelf).Name);
        }
        Assert.Equal(["Tilt", "Button", "Steering", "Tilt"], stored);
        Assert.Equal(["button", "steering", "tilt", "button"], shownAfter);

        // A new visit starts from tilt again: nothing writes the number the display is drawn from.
        rig.Open();
        Assert.True(rig.Tilt.ActiveSelf);
        Assert.False(rig.ButtonMode.ActiveSelf);
    }

    /// <summary>
    /// Mode 0 is easy, 1 normal and 2 hard, and a press moves one on, so three presses come back to
    /// easy. Each row stores a different mode beforehand, so a close that wrote nothing would fail.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0, "easy")]   // the first close stores the scene's initial mode, whatever was stored
    [InlineData(1, 0, 1, "normal")]
    [InlineData(2, 0, 2, "hard")]
    [InlineData(3, 1, 0, "easy")]
    public void ModeButtonCyclesAndCloseStoresWhatIsShown(int presses, int storedBefore, int storedAfter, string shown)
    {
        using var rig = new MenuRig();
        rig.Store.SetInt("Mode", storedBefore);
        rig.Open();
        for (int i = 0; i < presses; i++) rig.Menu.OnModeSelection();
        rig.Menu.onSettingBackClick();
        Assert.Equal(storedAfter, rig.Store.GetInt("Mode"));
        Assert.Equal(shown, new[] { rig.Easy, rig.Normal, rig.Hard }.Single(g => g.ActiveSelf).Name);
    }

    [Fact]
    public void CloseStoresTheSliderValuesExactly()
    {
        using var rig = new MenuRig().Open();
        rig.Music.Value = 0.25f;
        rig.Sound.Value = 0.5f;
        rig.Performance.Value = 1.0f;
        rig.Menu.onSettingBackClick();
        Assert.Equal(0.25f, rig.Store.GetFloat("musicControll"));
        Assert.Equal(0.5f, rig.Store.GetFloat("soundControll"));
        Assert.Equal(1.0f, rig.Store.GetFloat("performanceControll"));
    }

    /// <summary>
    /// The order of precedence is steering, tilt, button, whichever way the two names are given.
    /// </summary>
    [Theory]
    [InlineData("steering", "tilt", "Steering")]
    [InlineData("tilt", "button", "Tilt")]
    [InlineData("steering", "button", "Steering")]
    public void FirstSteeringNameWinsWhenTwoAreOn(string a, string b, string stored)
    {
        using var rig = new MenuRig().Open();
        foreach (var g in new[] { rig.Steering, rig.Tilt, rig.ButtonMode }) g.SetActive(g.Name == a || g.Name == b);
        rig.Menu.OnControllSelect();
        Assert.Equal(stored, rig.Store.GetString("Control"));
    }

    /// <summary>
    /// Precedence here is not the numeric order: normal beats hard and easy, and hard beats easy.
    /// Reordering the checks in the menu would change which number these rows store.
    /// </summary>
    [Theory]
    [InlineData("normal", "hard", 1)]
    [InlineData("hard", "easy", 2)]
    [InlineData("normal", "easy", 1)]
    public void FirstModeNameWinsWhenTwoAreOn(string a, string b, int stored)
    {
        using var rig = new MenuRig().Open();
        foreach (var g in new[] { rig.Easy, rig.Normal, rig.Hard }) g.SetActive(g.Name == a || g.Name == b);
        rig.Menu.CheckMode();
        Assert.Equal(stored, rig.Store.GetInt("Mode"));
    }

    [Fact]
    public void NothingShownStoresNothing()
    {
        using var rig = new MenuRig().Open();
        foreach (var g in new[] { rig.Easy, rig.Normal, rig.Hard, rig.Steering, rig.Tilt, rig.ButtonMode }) g.SetActive(false);
        rig.Menu.onSettingBackClick();
        Assert.False(rig.Store.HasKey("Mode"));
        Assert.False(rig.Store.HasKey("Control"));
        // Mode() still redraws from the stored default.
        Assert.True(rig.Easy.ActiveSelf);
    }
}
