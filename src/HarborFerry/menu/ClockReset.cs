using HarborFerry.Platform.Core;

namespace HarborFerry.Menu;

/// <summary>Puts the game clock back to normal speed when its scene opens (a level may leave it nearly stopped).</summary>
public class ClockReset : Behaviour
{
    protected override void Awake() => Engine.Clock.TimeScale = 1f;
}
