/*
 * Checks playUI through a PlayUIFixture: setting up the chosen level, the countdown to failure,
 * the opening volume and the steering method. Each test seeds the settings before the fixture
 * builds the level, then advances time or calls a handler and reads the labels, panels and engine
 * state. The steering code playUI.i and the BoatController flags are static, so they outlive a
 * fixture; the constructor and Dispose reset the shared state around each case.
 */
using System.Numerics;
using HarborFerry.Game;
using HarborFerry.Platform.Audio;
using HarborFerry.Platform.UI;
using HarborFerry.Platform.Vehicles;
using HarborFerry.State;
using HarborFerry.Platform.Core;

namespace HarborFerry.Tests.Game;

public class PlayUITests : IDisposable
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    public PlayUITests() => GameStatics.Reset();
    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// Modes 0 and 1 give 120 s and 100 s on the levels tried here, while in mode 2 the limit
    /// depends on the level: 60, 70 or 90 s.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 120)] [InlineData(0, 1, 100)] [InlineData(0, 2, 60)]
    [InlineData(3, 2, 60)] [InlineData(4, 2, 70)] [InlineData(5, 2, 90)]
    [InlineData(8, 2, 70)] [InlineData(10, 2, 90)] [InlineData(17, 2, 90)] [InlineData(19, 2, 70)]
    [InlineData(12, 1, 100)] [InlineData(19, 0, 120)]
    public void SetUpSwitchesOnTheLevelPlacesTheBoatAndSetsTheLimit(int level, int mode, int limit)
    {
        using var f = new PlayUIFixture(s => { s.SetInt(Keys.Level, level); s.SetInt(Keys.Mode, mode); });
        Assert.Equal(limit, f.Ui.TimeLeft);
        for (int n = 0; n < 20; n++) Assert.Equal(n == level, f.Levels[n].ActiveSelf);
        // The expected start pose moves 10 m along x per level, so placing the boat at a
        // neighbouring level's pose would be caught.
        Assert.Equal(new Vector3(level * 10, 0, 5), f.Ship.Transform.Position);
        Assert.Equal(level == 0, f.Info.ActiveSelf);
    }

    [Theory]
    [InlineData(25)]
    [InlineData(-1)]
    public void SetUpStopsAtALevelWithoutAnEntry(int level)
    {
        // Valid levels are 0 to 19. For one outside them the boat stays at the origin and the
        // label keeps its "--" after two seconds, so no countdown has started.
        using var f = new PlayUIFixture(s => s.SetInt(Keys.Level, level));
        Assert.Equal(0, f.Ui.TimeLeft);
        Assert.Equal(Vector3.Zero, f.Ship.Transform.Position);
        f.Seconds(2);
        Assert.Equal("--", f.Timer.Value);
    }

    [Fact]
    public void UnknownModeLeavesTheCountdownAtZeroButItStillRuns()
    {
        // Unlike a bad level, a bad mode still lets the countdown start, from 0. The first second
        // takes it to -1, and the fail panel stays hidden.
        using var f = new PlayUIFixture(s => { s.SetInt(Keys.Level, 2); s.SetInt(Keys.Mode, 3); });
        Assert.Equal(0, f.Ui.TimeLeft);
        f.Seconds(1);
        Assert.Equal("-1", f.Timer.Value);
        Assert.False(f.Fail.ActiveSelf);
    }

    [Fact]
    public void CountdownShowsLimitMinusOneAfterASecondAndFailsOnceAtZero()
    {
        using var f = new PlayUIFixture(s => { s.SetInt(Keys.Level, 1); s.SetInt(Keys.Mode, 2); });
        // The label changes only on whole seconds: "--" until the first has passed, then 60 - 1 =
        // 59. After 59 s in all it shows 1, and the 60th second brings the failure.
        f.Seconds(0.5);
        Assert.Equal("--", f.Timer.Value);
        f.Seconds(0.5);
        Assert.Equal("59", f.Timer.Value);
        f.Seconds(58);
        Assert.Equal("1", f.Timer.Value);
        Assert.False(f.Fail.ActiveSelf);
        f.Seconds(1);
        Assert.Equal("0", f.Timer.Value);
        Assert.True(f.Fail.ActiveSelf);
        Assert.False(f.Hud.ActiveSelf);
        Assert.Equal(0f, f.Engine.Audio.Volume);
        Assert.Equal(1e-7f, f.Engine.Clock.TimeScale);

        // Hidden by hand so that a second failure would show the panel again. At a time scale of
        // 1e-7 the next 120 s amount to 0.000012 game seconds, far too little for another count.
        f.Fail.SetActive(false);
        f.Seconds(120);
        Assert.Equal("0", f.Timer.Value); // stands still at that clock
        Assert.False(f.Fail.ActiveSelf);
    }

    [Fact]
    public void PausedCountdownRunsAThousandTimesSlower()
    {
        using var f = new PlayUIFixture();
        f.Seconds(1);
        Assert.Equal("119", f.Timer.Value);
        f.Ui.onPauseClick();
        // 30 s at a time scale of 0.001 is 0.03 game seconds, so the label must not move. After
        // resuming, one normal second brings the next count.
        f.Seconds(30);
        Assert.Equal("119", f.Timer.Value);
        f.Ui.onResumeClick();
        f.Seconds(1);
        Assert.Equal("118", f.Timer.Value);
    }

    [Theory]
    [InlineData(null, 1f)]     // empty store: full volume
    [InlineData(0.3f, 0.3f)]
    public void FirstFrameSetsTheSoundVolume(float? sound, float expected)
    {
        using var f = new PlayUIFixture(s => { if (sound is { } v) s.SetFloat(Keys.Sound, v); });
        // Differs from both expected values, so the result can only come from the first frame.
        f.Engine.Audio.Volume = 0.5f;
        f.Engine.Tick(1 / 60.0);
        Assert.Equal(expected, f.Engine.Audio.Volume);
    }

    [Theory]
    [InlineData("Tilt", true, false, "tilt", 1)]
    [InlineData("Button", false, false, "button", 2)]
    [InlineData("Steering", false, true, "steering", 0)]
    public void WhichControlAppliesTheStoredMethod(string control, bool accel, bool wheel, string icon, int code)
    {
        using var f = new PlayUIFixture(s => s.SetString(Keys.Control, control));
        // 7 is none of the three method codes (0 steering, 1 tilt, 2 button), so any write by
        // WhichControl would show. The code follows the stored method only once a frame runs.
        playUI.i = 7;
        f.Ui.steerName = new Text();
        f.Ui.WhichControl();
        Assert.Equal(SteeringSwitch.DisplayName(code), f.Ui.steerName.Value);
        Assert.Equal(accel, BoatController.UseAccelerometer);
        Assert.Equal(wheel, BoatController.UseSteeringWheel);
        Assert.Equal(icon, f.Icon.Sprite?.Name);
        Assert.Equal(7, playUI.i); // WhichControl itself never moves the code
        f.Engine.Tick(1 / 60.0);
        Assert.Equal(code, playUI.i);
    }

    [Theory]
    [InlineData("")]
    [InlineData("tilt")] // case-sensitive
    public void WhichControlIgnoresAnythingElse(string control)
    {
        using var f = new PlayUIFixture(s => s.SetString(Keys.Control, control));
        // No method sets both flags: tilt gives true and false, steering false and true, button
        // false and false. Both still being true therefore proves that nothing was applied.
        BoatController.UseAccelerometer = true;
        BoatController.UseSteeringWheel = true;
        f.Engine.Tick(1 / 60.0);
        Assert.True(BoatController.UseAccelerometer);
        Assert.True(BoatController.UseSteeringWheel);
        Assert.Null(f.Icon.Sprite);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ThreeSwitchPressesComeBackAndStoreEachMethodOnce(int start)
    {
        using var f = new PlayUIFixture();
        // Set after the fixture is built, so the cycle starts from the code under test.
        playUI.i = start;
        var stored = new List<string>();
        var seen = new List<(bool, bool, string?)>();
        for (int k = 0; k < 3; k++)
        {
            f.Ui.ControlType();
            stored.Add(f.Engine.Settings.GetString(Keys.Control));
            seen.Add((BoatController.UseAccelerometer, BoatController.UseSteeringWheel, f.Icon.Sprite?.Name));
        }
        Assert.Equal(start, playUI.i);
        Assert.Equal(3, stored.Distinct().Count());
        // The order of the methods depends on the starting code, so each is looked up by its
        // stored name; both lists are filled in the same pass, so one index fits both.
        int idx = stored.IndexOf("Steering");
        Assert.Equal((false, true, "steering"), seen[idx]);
        Assert.Equal((true, false, "tilt"), seen[stored.IndexOf("Tilt")]);
        Assert.Equal((false, false, "button"), seen[stored.IndexOf("Button")]);
        // Code 2 is the last, so the next press wraps round to 0, steering.
        if (start == 2) Assert.Equal("Steering", stored[0]);
    }

    [Fact]
    public void SwitchWithAnUnknownCodeDoesNothing()
    {
        using var f = new PlayUIFixture();
        // 4 lies outside the codes 0 to 2: the press neither moves the code nor stores a method.
        playUI.i = 4;
        f.Ui.ControlType();
        Assert.Equal(4, playUI.i);
        Assert.False(f.Engine.Settings.HasKey(Keys.Control));
    }
}
