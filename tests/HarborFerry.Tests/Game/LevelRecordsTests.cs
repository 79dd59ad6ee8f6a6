/*
 * Checks the record keeping of LevelRecords from the rule to the screen. The first two tests call
 * it directly: stars from the time left, then the merging of successive runs into one
 * SettingsStore. The other two share a store between the game and the assertions: LevelTrial plays
 * whole levels and the completion panel is read at the end of each, and the level select panel is
 * built from the shipped menu scene over a store filled beforehand. Levels and modes are
 * zero-based here, and modes 0, 1 and 2 appear on screen as easy, normal and hard.
 */
using HarborFerry.Game;
using HarborFerry.LevelFit;
using HarborFerry.Menu;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Scenes;
using HarborFerry.Platform.Storage;
using HarborFerry.Platform.UI;
using HarborFerry.State;

namespace HarborFerry.Tests.Game;

/// <summary>Stars by time left, best times and stars in the store, and where the player sees them.</summary>
public class LevelRecordsTests
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    /// <summary>
    /// Walks down one child name at a time from the root, whose own name is not part of the path. A
    /// missing step throws with its name, so a renamed object in the scene is reported by name and
    /// not as a null reference.
    /// </summary>
    static Transform At(GameObject root, string path) =>
        path.Split('/').Aggregate(root.Transform, (t, name) => t.Find(name) ?? throw new InvalidOperationException($"no {name} on the way to {path}"));

    static string TextAt(GameObject root, string path) => At(root, path).GameObject.GetComponent<Text>()!.Value;

    [Fact]
    public void StarsFollowTheLevelsThresholds()
    {
        for (int n = 0; n < 20; n++)
            for (int m = 0; m < 3; m++)
            {
                var t = LevelTable.Rows[n].Stars[m];
                // Tries both sides of each threshold plus the two ends of the range. Two and Three
                // are inclusive: exactly t.Two seconds left earns two stars and one second less
                // earns one. Finishing with nothing left still earns one star.
                Assert.Equal([1, 1, 2, 2, 3, 3], new[] { 0, t.Two - 1, t.Two, t.Three - 1, t.Three, LevelTable.TimeLimit(n, m)!.Value }
                    .Select(left => LevelRecords.StarsFor(n, m, left)));
            }
        // Level 20 is one past the last row and mode 3 one past the last mode; both give no stars
        // instead of throwing.
        Assert.Equal(0, LevelRecords.StarsFor(20, 0, 50));
        Assert.Equal(0, LevelRecords.StarsFor(0, 3, 50));
    }

    [Fact]
    public void BestTimeOnlyFallsAndStarsOnlyRise()
    {
        var store = new SettingsStore();
        // The fewest seconds left that earn three stars on level index 4 in mode 2, taken from the
        // table so the second run keeps its rating if the thresholds are tuned.
        var three = LevelTable.Rows[4].Stars[2].Three;
        // (seconds, time left) -> (stars this run, new best, best after, stars stored)
        (float, int, int, bool, float, int)[] runs =
        [
            (50f, 1, 1, true, 50f, 1),
            (55f, three, 3, false, 50f, 3),
            (42.5f, 2, 1, true, 42.5f, 3),
            (42.5f, 2, 1, false, 42.5f, 3),
        ];
        // The runs share one store, so their order matters. The second is slower but better rated:
        // the best stays 50 and the stars rise to 3. The third is faster with one star: the best
        // falls to 42.5 and the 3 stars stay. The fourth equals the best, which does not count as
        // a new one.
        foreach (var (seconds, left, stars, newBest, best, stored) in runs)
        {
            var o = LevelRecords.Record(store, 4, 2, seconds, left);
            Assert.Equal((stars, newBest, best, stored), (o.Stars, o.NewBest, o.Best, LevelRecords.Stars(store, 4, 2)));
        }
        Assert.Equal(42.5f, store.GetFloat(Keys.BestTime(4, 2)));
        // Records are kept per level and mode: the runs in mode 2 leave mode 1 of the same level
        // without a best time, reported as null and not as 0.
        Assert.Null(LevelRecords.BestTime(store, 4, 1));
        Assert.Equal(3, LevelRecords.TotalStars(store, 2));
        Assert.Equal(0, LevelRecords.TotalStars(store, 0));
    }

    [Fact]
    public void CompletionPanelShowsTheRunAndTheRecordAndTheLastLevelClosesTheGame()
    {
        GameStatics.Reset();
        var store = new SettingsStore();
        var trial = new LevelTrial();
        string[] seen = new string[4];
        bool finalShown = false, boxShown = true;
        // Runs as the trial's atEnd callback, which hands over the engine holding the panel.
        void Read(Engine e, int at)
        {
            var panel = e.Objects.Find("CompletePanel")!;
            seen[at] = TextAt(panel, "box/result") + " | " + TextAt(panel, "box/record");
        }
        Assert.True(trial.Play(0, 2, settings: store, atEnd: e => Read(e, 0)).Completed);
        // Same level, mode and store as the first run but with another driving style. It has to be
        // no faster than the first, because its panel is expected to show the standing best and
        // not "New best!".
        Assert.True(trial.Play(0, 2, DriverStyles.Human[0].Apply, settings: store, atEnd: e => Read(e, 1)).Completed);
        // Level index 19 is the last of the twenty, so the panel swaps its usual box for the final
        // one with the totals.
        Assert.True(trial.Play(19, 1, settings: store, atEnd: e =>
        {
            var panel = e.Objects.Find("CompletePanel")!;
            boxShown = At(panel, "box").GameObject.ActiveSelf;
            finalShown = At(panel, "finalPanel").GameObject.ActiveSelf;
            seen[2] = TextAt(panel, "finalPanel/box/totals");
        }).Completed);
        GameStatics.Reset();

        float best = LevelRecords.BestTime(store, 0, 2)!.Value;
        Assert.Matches(@"^\d+\.\d s   [★☆]{3} \| New best!$", seen[0]);
        Assert.StartsWith(LevelRecords.TimeText(best), seen[0]);
        Assert.EndsWith("| Best " + LevelRecords.TimeText(best), seen[1]);
        Assert.InRange(LevelRecords.Stars(store, 0, 2), 1, 3);
        Assert.True(finalShown);
        Assert.False(boxShown);
        // Each mode's maximum is 20 levels times 3 stars, 60. Only hard level 0 and normal level
        // 19 were played, so each total equals that single level's stars.
        Assert.Equal($"Stars   easy 0 / 60    normal {LevelRecords.Stars(store, 19, 1)} / 60    hard {LevelRecords.Stars(store, 0, 2)} / 60", seen[2]);
    }

    [Fact]
    public void LevelButtonsShowTheStoredModesStarsAndTheTotals()
    {
        var store = new SettingsStore();
        // 99 seconds left earns three stars and 0 earns one, so normal adds up to 3 + 1 = 4 and
        // hard to 1. Level index 1 gets no record, to show what an unplayed button looks like.
        LevelRecords.Record(store, 0, 1, 33.3f, 99);
        LevelRecords.Record(store, 2, 1, 40f, 0);
        LevelRecords.Record(store, 2, 2, 61f, 0);
        store.SetInt(Keys.Mode, 1);
        var source = new SceneFileSource(AppContext.BaseDirectory);
        using var engine = new Engine(new EngineServices { Scenes = source, Settings = store });
        var canvas = source.Build("Menu", engine).Single(r => r.Name == "Canvas");
        var panel = At(canvas, "LevelSelectPanel").GameObject;
        engine.Spawn(canvas);
        panel.SetActive(true);
        // The texts are read only after a frame has run with the panel open.
        engine.Tick(1 / 60.0);
        string Show(int k, string child) => panel.GetComponent<LevelStars>()!.buttons[k]!.Transform.Find(child)!.GameObject.GetComponent<Text>()!.Value;
        Assert.Equal(("★★★", "33.3 s"), (Show(0, "Stars"), Show(0, "Best")));
        Assert.Equal(("", ""), (Show(1, "Stars"), Show(1, "Best")));
        Assert.Equal(("★☆☆", "40.0 s"), (Show(2, "Stars"), Show(2, "Best")));
        Assert.Equal("★ easy 0 / 60    normal 4 / 60    hard 1 / 60", panel.GetComponent<LevelStars>()!.totals!.Value);
        // The mode is stored after the panel opens: the buttons follow it.
        store.SetInt(Keys.Mode, 2);
        engine.Tick(1 / 60.0);
        // In mode 2 only level index 2 has a record, so the first button loses its stars.
        Assert.Equal(("", "★☆☆"), (Show(0, "Stars"), Show(2, "Stars")));
    }
}
