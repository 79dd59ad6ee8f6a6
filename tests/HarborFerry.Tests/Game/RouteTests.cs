/*
 * Checks what gamePlay does with the level table and at the end of a level: which drop point and
 * road-map marker stopPoint switches on, how levelManager records progress, and what levelComplete
 * shows and silences. LevelFixture is built for a level index and supplies the ship, the level
 * roots, the road map and the settings. The tests call the gamePlay methods directly and then read
 * the active flags and the stored numbers.
 */
using HarborFerry.Platform.Audio;
using HarborFerry.State;

namespace HarborFerry.Tests.Game;

public class RouteTests
{
    [Theory]
    [InlineData(0, "level_1", "dropPoint_1", "level2")]
    [InlineData(2, "level_3", "dropPoint_3", "level1")]
    [InlineData(14, "level_15", "dropPoint_15", "level7")]
    [InlineData(17, "level_18", "dropPoint_18", "level7")]
    [InlineData(19, "level_20", "dropPoint_20", "level5")]
    public void StopPointSwitchesOnTheRowsObjects(int level, string root, string drop, string marker)
    {
        using var f = new LevelFixture(level);
        f.Play.stopPoint();

        var levelRoot = f.Levels[level];
        Assert.Equal(root, levelRoot.Name);
        Assert.True(f.ChildOn(levelRoot, drop));
        Assert.True(f.ChildOn(f.Ship, ObjectNames.ShipCamera));
        // There are 16 markers for 20 levels, so levels share them: indexes 14 and 17 both light
        // level7. The comparison also demands that the other 15 stay off.
        for (int m = 1; m <= 16; m++) Assert.Equal($"level{m}" == marker, f.ChildOn(f.RoadMap, $"level{m}"));
        for (int n = 0; n < 20; n++) if (n != level) Assert.False(f.ChildOn(f.Levels[n], $"dropPoint_{n + 1}"));
    }

    [Theory]
    [InlineData(20)]
    [InlineData(-1)]
    public void StopPointOutsideTheTableChangesNothing(int level)
    {
        // The table has rows 0 to 19, so both indexes miss it. Ship camera, markers and drop
        // points must all stay off, which rules out a half-done switch.
        using var f = new LevelFixture(level);
        f.Play.stopPoint();
        Assert.False(f.ChildOn(f.Ship, ObjectNames.ShipCamera));
        for (int m = 1; m <= 16; m++) Assert.False(f.ChildOn(f.RoadMap, $"level{m}"));
        for (int n = 0; n < 20; n++) Assert.False(f.ChildOn(f.Levels[n], $"dropPoint_{n + 1}"));
    }

    /// <summary>
    /// Finishing index n stores n + 1 as done, while passed keeps the larger of its old value and n
    /// + 1. After 5, finishing index 2 gives done 3 and passed 5; with nothing stored, index 19
    /// gives 20 for both.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 3, 5)]
    [InlineData(5, 4, 5, 5)]
    [InlineData(null, 19, 20, 20)]
    [InlineData(3, 3, 4, 4)]
    public void ProgressNeverGoesDown(int? passedBefore, int level, int levelAfter, int passedAfter)
    {
        using var f = new LevelFixture(level);
        if (passedBefore is { } p) f.Engine.Settings.SetInt(Keys.LevelPassed, p);
        f.Play.levelManager();
        Assert.Equal(levelAfter, f.Engine.Settings.GetInt(Keys.LevelDone));
        Assert.Equal(passedAfter, f.Engine.Settings.GetInt(Keys.LevelPassed));
        Assert.Equal(level, f.Engine.Settings.GetInt(Keys.Level)); // "level" and "Level" are separate keys
    }

    [Fact]
    public void LevelCompleteOpensThePanelAndAllButStopsTheGame()
    {
        using var f = new LevelFixture();
        var panel = new HarborFerry.Platform.Core.GameObject("CompletePanel");
        panel.SetActive(false);
        var hud = new HarborFerry.Platform.Core.GameObject("hudCanvas");
        f.Engine.Spawn(panel);
        f.Engine.Spawn(hud);
        f.Play.levelCompletePannel = panel;
        f.Play.hudCanvas = hud;
        // Camera and sound are switched on first, so the checks below can pass only if
        // levelComplete turns them off.
        f.Ship.Transform.Find(ObjectNames.ShipCamera)!.GameObject.SetActive(true);
        f.Engine.Audio.Volume = 1f;

        f.Play.levelComplete();

        Assert.True(panel.ActiveSelf);
        Assert.False(hud.ActiveSelf);
        // The scale is tiny but not zero: a minute of ticks moves game time by 0.0006 s.
        Assert.Equal(0.00001f, f.Engine.Clock.TimeScale);
        Assert.Equal(0f, f.Engine.Audio.Volume);
        Assert.False(f.ChildOn(f.Ship, ObjectNames.ShipCamera));
    }
}
