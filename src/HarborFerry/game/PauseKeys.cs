using HarborFerry.Platform.Core;
using HarborFerry.Platform.Input;
using HarborFerry.Platform.UI;

namespace HarborFerry.Game;

/// <summary>
/// On the HUD: the pause binding (Escape and the pad's Start by default) presses the pause button while playing
/// and the resume button while paused (Escape does it through the buttons' back-button flag). Only live buttons are pressed, so nothing
/// happens once a result panel has hidden the controls.
/// </summary>
public class PauseKeys : Behaviour
{
    public Button? pause;
    public Button? resume;

    // Escape and pad B already reach the two buttons as back buttons; any other bound key or button toggles here.
    static bool PausePressed(InputService input)
    {
        var key = input.Bindings.KeyFor(GameAction.Pause);
        var pad = input.Bindings.PadFor(GameAction.Pause);
        return (key != Key.Escape && input.GetKeyDown(key)) || (pad is not (Key.None or Key.PadB) && input.GetKeyDown(pad));
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.Captured != null || !PausePressed(input)) return;
        if (resume is { CanInteract: true }) resume.Click();
        else if (pause is { CanInteract: true }) pause.Click();
    }
}
