using HarborFerry.Platform.Hosting.Scenario;

namespace HarborFerry;

/// <summary>Scenario steps and conditions that need the game itself (the autopilot, ...) register here.</summary>
static class GameScenarioSteps
{
    public static void Register(ScenarioRunner runner)
    {
        Game.GameAutomation.Register(runner);
        ScreenLayout.Register(runner);
    }
}
