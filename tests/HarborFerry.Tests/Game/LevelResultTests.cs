using HarborFerry.Consent;
using HarborFerry.Game;
using HarborFerry.Platform.Core;
using HarborFerry.State;
using HarborFerry.Tests.Consent;

namespace HarborFerry.Tests.Game;

/// <summary>
/// The countdown against the drop-off: whichever comes first decides the level, and the result hook reports
/// exactly one result, also when both fall due in the same frame.
/// </summary>
public class LevelResultTests
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    sealed class Rig : IDisposable
    {
        public readonly LevelFixture Level = new(storedLevel: 0);
        public readonly RecordingAdLayer Ads = new();
        public readonly GameObject Complete = Panel("CompletePanel"), Fail = Panel("FailPanel");
        public readonly playUI Ui = new();

        static GameObject Panel(string name)
        {
            var go = new GameObject(name, new FailAds());
            go.SetActive(false);
            return go;
        }

        public Rig()
        {
            GameStatics.Reset();
            var e = Level.Engine;
            AdLayer.Install(e, Ads);
            e.Settings.SetInt(Keys.Mode, 2); // hard: 60 s on the first level
            LevelFixture.Child(Level.Levels[0], ObjectNames.StartPose);
            e.Spawn(Complete);
            e.Spawn(Fail);
            Level.Play.levelCompletePannel = Complete;
            Ui.levels = Level.Levels;
            Ui.ship = Level.Ship;
            Ui.levelFailPannel = Fail;
            e.Spawn(new GameObject("HUD", Ui));
        }

        public void Seconds(double s) => Level.Frames((int)Math.Round(s * 60));

        public void RunUntilShowing(int left)
        {
            for (int k = 0; k < 60 * 120 && Ui.TimeLeft > left; k++) Level.Frames(1);
            Assert.Equal(left, Ui.TimeLeft);
        }

        public void ParkAtDropOff() => Level.Stay(Level.DropVolume(0), 52);

        public IEnumerable<string> Results => Ads.Names.Where(n => n.StartsWith("Level", StringComparison.Ordinal));

        public void Dispose()
        {
            Level.Dispose();
            GameStatics.Reset();
        }
    }

    [Theory]
    // seconds on the clock when the boat parks at the drop-off (the completion comes 5 s later)
    [InlineData(30)]
    [InlineData(4)] // the clock would run out during the walk-off
    [InlineData(5)] // the completion and the time-out fall due in the same frame
    [InlineData(1)]
    public void ParkedAtTheDropOffTheLevelCompletesAndCannotFail(int leftAtPark)
    {
        using var r = new Rig();
        r.RunUntilShowing(leftAtPark);
        r.ParkAtDropOff();
        Assert.True(r.Ui.CountdownStopped);
        r.Seconds(10);
        Assert.True(r.Complete.ActiveSelf);
        Assert.False(r.Fail.ActiveSelf);
        Assert.Equal(leftAtPark, r.Ui.TimeLeft);
        Assert.Equal(["LevelComplete 1"], r.Results);
        // Whatever restores the clock afterwards, the countdown stays stopped.
        r.Level.Engine.Clock.TimeScale = 1f;
        r.Seconds(10);
        Assert.False(r.Fail.ActiveSelf);
        Assert.Equal(["LevelComplete 1"], r.Results);
    }

    [Fact]
    public void AfterATimeOutTheDropOffNoLongerParksOrCompletes()
    {
        using var r = new Rig();
        r.RunUntilShowing(1);
        r.Seconds(1);
        Assert.True(r.Fail.ActiveSelf);
        // A clock put back to normal speed (say by a resumed pause) lets the boat reach the drop-off late.
        r.Level.Engine.Clock.TimeScale = 1f;
        r.ParkAtDropOff();
        r.Seconds(10);
        Assert.False(r.Ui.CountdownStopped);
        Assert.False(r.Complete.ActiveSelf);
        Assert.Equal(["LevelFail 1"], r.Results);
        Assert.Equal(0, PlayerPrefsLevelPassed(r));
    }

    static int PlayerPrefsLevelPassed(Rig r) => r.Level.Engine.Settings.GetInt(Keys.LevelPassed);
}
