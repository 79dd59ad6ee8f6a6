using HarborFerry.Platform.Core;
using HarborFerry.Platform.Input;
using HarborFerry.Platform.UI;

namespace HarborFerry.Game;

/// <summary>
/// On the HUD: a gamepad's Start presses the pause button while playing and the resume button while paused
/// (Escape does the same through the buttons' back-button flag). Only live buttons are pressed, so nothing
/// happens once a result panel has hidden the controls.
/// </summary>
public class PauseKeys : Behaviour
{
    public Button? pause;
    public Button? resume;

    protected override void Update()
    {
        if (Engine.Input.Captured != null || !Engine.Input.GetKeyDown(Key.PadStart)) return;
        if (resume is { CanInteract: true }) resume.Click();
        else if (pause is { CanInteract: true }) pause.Click();
    }
}
