using HarborFerry.Platform.Core;

namespace HarborFerry.Menu;

// The settings panel: volumes, steering method and mode. The panel shows a choice by which of three
// objects is on; closing it stores what it shows.
public partial class mainMenu
{
    public void OnsettingClick() => settingPannel?.SetActive(true);

    public void onSettingBackClick()
    {
        var store = Engine.Settings;
        if (musicControll != null) store.SetFloat("musicControll", musicControll.Value);
        if (SoundControll != null) store.SetFloat("soundControll", SoundControll.Value);
        if (performanceControll != null) store.SetFloat("performanceControll", performanceControll.Value);
        OnControllSelect();
        CheckMode();
        settingPannel?.SetActive(false);
    }

    /// <summary>Moves the mode display one step on: easy, normal, hard, easy.</summary>
    public void OnModeSelection()
    {
        if (Find("normal") != null) { normal?.SetActive(false); hard?.SetActive(true); }
        else if (Find("hard") != null) { hard?.SetActive(false); easy?.SetActive(true); }
        else if (Find("easy") != null) { easy?.SetActive(false); normal?.SetActive(true); }
    }

    /// <summary>Stores the mode on show, then redraws the display from the store.</summary>
    public void CheckMode()
    {
        if (Find("normal") != null) Engine.Settings.SetInt("Mode", 1);
        else if (Find("hard") != null) Engine.Settings.SetInt("Mode", 2);
        else if (Find("easy") != null) Engine.Settings.SetInt("Mode", 0);
        Mode();
    }

    void Mode()
    {
        switch (Engine.Settings.GetInt("Mode"))
        {
            case 0: Show(easy, normal, hard); break;
            case 1: Show(normal, easy, hard); break;
            case 2: Show(hard, easy, normal); break;
        }
    }

    /// <summary>Stores the steering method on show and moves the display to the one after it.</summary>
    public void OnControllSelect()
    {
        if (Find("steering") != null)
        {
            steering?.SetActive(false); tilt?.SetActive(true);
            Engine.Settings.SetString("Control", "Steering");
        }
        else if (Find("tilt") != null)
        {
            tilt?.SetActive(false); button?.SetActive(true);
            Engine.Settings.SetString("Control", "Tilt");
        }
        else if (Find("button") != null)
        {
            button?.SetActive(false); steering?.SetActive(true);
            Engine.Settings.SetString("Control", "Button");
        }
    }

    void controll()
    {
        switch (Engine.Settings.GetInt("controll"))
        {
            case 0: Show(tilt, button, steering); break;
            case 1: Show(button, tilt, steering); break;
            case 2: Show(steering, tilt, button); break;
        }
    }

    static void Show(GameObject? on, GameObject? off1, GameObject? off2)
    {
        on?.SetActive(true);
        off1?.SetActive(false);
        off2?.SetActive(false);
    }
}
