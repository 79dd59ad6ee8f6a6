using HarborFerry.Platform.Hosting.Scenario;

namespace HarborFerry.Game;

/// <summary>The game's own scenario steps: <c>autopilot on|pad|off</c> (pad: drives with the triggers and the stick).</summary>
public static class GameAutomation
{
    public static void Register(ScenarioRunner runner)
    {
        runner.RegisterStep("autopilot", a =>
        {
            a.ExpectCount(1, 1);
            string mode = a.OneOf(0, "on", "pad", "off");
            return ScenarioStep.Instant(ctx => Autopilot.SetOn(ctx.Engine, mode != "off", mode == "pad"));
        });
    }
}
