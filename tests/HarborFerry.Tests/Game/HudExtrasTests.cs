/*
 * Checks two HUD readouts: the countdown's colour, driven through a PlayUIFixture with simulated
 * seconds, and the distance label, called directly as a pure function.
 */
using HarborFerry.Game;
using HarborFerry.State;
using HarborFerry.Platform.Core;

namespace HarborFerry.Tests.Game;

public class HudExtrasTests : IDisposable
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    public HudExtrasTests() => GameStatics.Reset();
    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// Level 0 in mode 2 has a 60 s limit, so 50 s leaves 10, still in the normal colour, and 51 s
    /// leaves 9, the first value shown in the warning colour.
    /// </summary>
    [Theory]
    [InlineData(50, "10", false)]
    [InlineData(51, "9", true)]
    public void CountdownTurnsRedForTheLastTenSeconds(int seconds, string shown, bool red)
    {
        using var f = new PlayUIFixture(s => { s.SetInt(Keys.Level, 0); s.SetInt(Keys.Mode, 2); });
        var style = new TimerStyle { source = f.Ui };
        f.Timer.GameObject.AddComponent(style);
        f.Seconds(seconds);
        Assert.Equal(shown, f.Timer.Value);
        Assert.Equal(red ? style.Warning : style.Normal, f.Timer.Color);
    }

    /// <summary>
    /// A negative distance gives an empty label, while zero is a real distance and is shown.
    /// </summary>
    [Theory]
    [InlineData(-1, "")]
    [InlineData(0, "0 m")]
    [InlineData(125, "125 m")]
    [InlineData(20000, "20000 m")]
    public void DistanceLabel(int metres, string label)
    {
        Assert.Equal(label, GoalDistance.Label(metres));
    }
}
