/*
 * Checks the playUI button handlers that pause, resume and leave a level, by calling them on a
 * PlayUIFixture and reading the panels, volume, clock and requested scenes. A scene change takes
 * two steps: the handler asks for it and the next engine tick carries it out. mainMenu.isNext is
 * static, so the constructor and Dispose reset the shared state around each case.
 */
using HarborFerry.Game;
using HarborFerry.Menu;
using HarborFerry.Platform.Audio;
using HarborFerry.State;
using HarborFerry.Platform.Core;

namespace HarborFerry.Tests.Game;

public class NavigationTests : IDisposable
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    public NavigationTests() => GameStatics.Reset();
    public void Dispose() => GameStatics.Reset();

    [Theory]
    [InlineData(null, 1f)] // a fresh install resumes at full volume, not silence
    [InlineData(0.25f, 0.25f)]
    public void PauseThenResume(float? sound, float resumed)
    {
        // With null the key is never written, which tests the default and not a stored value.
        using var f = new PlayUIFixture(s => { if (sound is { } v) s.SetFloat(Keys.Sound, v); });
        f.Engine.Tick(1 / 60.0);
        f.Ui.onPauseClick();
        Assert.True(f.Pause.ActiveSelf);
        Assert.False(f.Controls.ActiveSelf);
        Assert.Equal(0f, f.Engine.Audio.Volume);
        // Pausing slows the clock to a thousandth instead of stopping it.
        Assert.Equal(0.001f, f.Engine.Clock.TimeScale);

        f.Ui.onResumeClick();
        Assert.False(f.Pause.ActiveSelf);
        Assert.True(f.Controls.ActiveSelf);
        Assert.Equal(resumed, f.Engine.Audio.Volume);
        Assert.Equal(1f, f.Engine.Clock.TimeScale);
    }

    [Fact]
    public void PauseWithoutTheControlGroupOnlyShowsThePanel()
    {
        using var f = new PlayUIFixture(withControls: false);
        f.Ui.onPauseClick();
        Assert.True(f.Pause.ActiveSelf);
        Assert.Equal(1f, f.Engine.Audio.Volume);
        Assert.Equal(1f, f.Engine.Clock.TimeScale);
    }

    [Theory]
    [InlineData("onRestartClick", "cityMode", 1f, null, 1f, false)]
    [InlineData("onNextLevel", "Menu", 1f, null, 1f, true)]     // musicControll absent: full volume
    [InlineData("onNextLevel", "Menu", 1f, 0.6f, 0.6f, true)]
    [InlineData("onHomeClick", "Loading", 0.001f, null, 1f, false)] // home leaves the clock; Loading resets it
    [InlineData("onHomeClick", "Loading", 0.001f, 0.2f, 0.2f, false)]
    public void NavigationButtons(string handler, string scene, float clockAfter, float? music, float volume, bool isNext)
    {
        // The first tick gets the opening frame, which sets the volume from the settings, out of
        // the way before the test picks its own values.
        using var f = new PlayUIFixture(s => { if (music is { } m) s.SetFloat(Keys.Music, m); s.SetInt(Keys.Level, 3); s.SetInt(Keys.Mode, 2); });
        f.Engine.Tick(1 / 60.0);
        // 0.9 matches none of the expected volumes, so a handler that left the volume alone would
        // fail. The clock starts at its paused value, as when a button is pressed from the pause
        // panel.
        f.Engine.Audio.Volume = 0.9f;
        f.Engine.Clock.TimeScale = 0.001f;

        typeof(playUI).GetMethod(handler)!.Invoke(f.Ui, null);
        Assert.Equal(clockAfter, f.Engine.Clock.TimeScale);
        // The volume column is not checked for a restart.
        if (handler != "onRestartClick") Assert.Equal(volume, f.Engine.Audio.Volume);
        Assert.Equal(isNext, mainMenu.isNext);
        Assert.Empty(f.Scenes.Loaded); // the load happens after the handler returns
        f.Engine.Tick(1 / 60.0);
        Assert.Equal([scene], f.Scenes.Loaded);
        // Even onNextLevel leaves the stored level at 3; it only raises isNext before going to the
        // menu.
        Assert.Equal(3, f.Engine.Settings.GetInt(Keys.Level));
        Assert.Equal(2, f.Engine.Settings.GetInt(Keys.Mode));
    }
}
