/*
 * Checks how named boolean parameters choose a pose: the rows of a table are tried in order, the
 * first one whose parameter is true wins, and the default pose stands when none is. Most tests set
 * parameters and read Pose at once, without an engine. The pose clock test puts the controller on
 * an engine object, since PoseTime needs ticks to advance.
 */
using HarborFerry.Platform.Animation;
using HarborFerry.Platform.Core;

namespace HarborFerry.Tests.Animation;

public class AnimationControllerTests
{
    [Theory]
    [InlineData("", Pose.Idle)]
    [InlineData("reachAtShip", Pose.Walk)]
    [InlineData("reachAtShip reachAtSeat", Pose.Sit)]
    [InlineData("reachAtShip drop", Pose.Leave)]          // drop-off: "drop" true, "reachAtSeat" false
    [InlineData("reachAtShip reachAtSeat drop", Pose.Leave)]
    [InlineData("driver", Pose.Walk)]
    [InlineData("driver reachAtSteering", Pose.Steer)]
    [InlineData("Drop", Pose.Idle)]                       // names are exact
    public void DefaultTablePicksTheFirstTrueRow(string trueParameters, Pose expected)
    {
        var a = new AnimationController();
        foreach (var p in trueParameters.Split(' ', StringSplitOptions.RemoveEmptyEntries)) a.SetBool(p, true);
        Assert.Equal(expected, a.Pose);
    }

    [Fact]
    public void ClearingAParameterFallsBackToTheNextRow()
    {
        var a = new AnimationController();
        a.SetBool("reachAtShip", true);
        a.SetBool("reachAtSeat", true);
        a.SetBool("reachAtSeat", false);
        Assert.Equal(Pose.Walk, a.Pose);
        Assert.False(a.GetBool("reachAtSeat"));
        // A name that was never set reads as false instead of throwing.
        Assert.False(a.GetBool("never set"));
    }

    [Fact]
    public void TableFromDataReplacesTheDefault()
    {
        var a = new AnimationController
        {
            Table = [new("wave", Pose.Steer), new("run", Pose.Walk)],
            DefaultPose = Pose.Sit,
        };
        Assert.Equal(Pose.Sit, a.Pose);
        a.SetBool("run", true);
        Assert.Equal(Pose.Walk, a.Pose);
        // "run" is still true here, so "wave" wins by standing earlier in the table.
        a.SetBool("wave", true);
        Assert.Equal(Pose.Steer, a.Pose);
        a.SetBool("drop", true);                          // not in this table
        Assert.Equal(Pose.Steer, a.Pose);
    }

    [Fact]
    public void PoseTimeCountsGameTimeAndRestartsOnAChange()
    {
        using var engine = new Engine();
        var a = new AnimationController();
        engine.CreateObject("p", a);
        for (int i = 0; i < 60; i++) engine.Tick(1 / 60.0);
        Assert.Equal(1f, a.PoseTime, 2);
        a.SetBool("reachAtShip", true);
        Assert.Equal(0f, a.PoseTime);
        // Sixty ticks of 1/60 s at half speed make 0.5 s of game time; a count of real time would
        // give 1.
        engine.Clock.TimeScale = 0.5f;
        for (int i = 0; i < 60; i++) engine.Tick(1 / 60.0);
        Assert.Equal(0.5f, a.PoseTime, 2);
        a.SetBool("reachAtShip", true);                   // same pose: keeps counting
        Assert.Equal(0.5f, a.PoseTime, 2);
    }
}
