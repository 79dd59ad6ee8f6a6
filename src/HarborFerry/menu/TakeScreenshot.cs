using HarborFerry.Platform.Core;
using HarborFerry.Platform.Input;

namespace HarborFerry.Menu;

/// <summary>Saves a numbered picture of the screen on each press of the screenshot key (F9), never over an earlier one.</summary>
public class TakeScreenshot : Behaviour
{
    int screenshotCount;

    protected override void Update()
    {
        if (!Engine.Input.Bindings.Pressed(Engine.Input, GameAction.Screenshot)) return;
        var services = Engine.Services;
        string name;
        // The services resolve bare names in the screenshots folder, for the test and the capture alike.
        do
        {
            screenshotCount++;
            name = "screenshot" + screenshotCount + ".png";
        } while (services.FileExists(name));
        services.CaptureScreen(name);
    }
}
