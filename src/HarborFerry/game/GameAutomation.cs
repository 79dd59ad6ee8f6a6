using HarborFerry.Platform.Hosting.Scenario;

namespace HarborFerry.Game;

/// <summary>The game's own scenario steps: <c>autopilot on|off</c>.</summary>
public static class GameAutomation
{
    public static void Register(ScenarioRunner runner)
    {
        runner.RegisterStep("autopilot", a =>
        {
            a.ExpectCount(1, 1);
            bool on = a.OneOf(0, "on", "off") == "on";
            return ScenarioStep.Instant(ctx => Autopilot.SetOn(ctx.Engine, on));
        });
    }
}
