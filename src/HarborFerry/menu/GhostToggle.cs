using HarborFerry.Platform.Core;
using HarborFerry.Platform.UI;
using HarborFerry.State;

namespace HarborFerry.Menu;

/// <summary>The settings panel's ghost switch: shows and flips whether levels replay the best run ("ghostBoat").</summary>
public class GhostToggle : Behaviour
{
    public Text? label;

    public bool IsOn => Engine.Settings.GetInt(Keys.Ghost, 1) != 0;

    protected override void OnEnable() => Show();

    public void Toggle()
    {
        Engine.Settings.SetInt(Keys.Ghost, IsOn ? 0 : 1);
        Show();
    }

    void Show()
    {
        if (label != null) label.Value = IsOn ? "Ghost boat: on" : "Ghost boat: off";
    }
}
