/*
 * Handles the HUD's pause, resume and scene-changing buttons through the engine's shared clock
 * scale and audio volume. Pause and resume mirror each other, and resume reads the volume back
 * from the settings because pause overwrites it with zero.
 */
using HarborFerry.Menu;
using HarborFerry.Platform.Audio;
using HarborFerry.State;

namespace HarborFerry.Game;

public partial class playUI
{
    public void onPauseClick()
    {
        levelPausePennal?.SetActive(true);
        var controls = Transform.Find(ObjectNames.ControlGroup);
        if (controls == null) return;
        controls.GameObject.SetActive(false);
        Engine.Audio.Volume = 0f;
        Engine.Clock.TimeScale = TimeScales.Paused;
    }

    public void onResumeClick()
    {
        levelPausePennal?.SetActive(false);
        var controls = Transform.Find(ObjectNames.ControlGroup);
        if (controls == null) return;
        controls.GameObject.SetActive(true);
        Engine.Audio.Volume = Engine.Settings.GetFloat(Keys.Sound, Keys.DefaultVolume);
        Engine.Clock.TimeScale = TimeScales.Normal;
    }

    public void onRestartClick()
    {
        // The clock scale outlives a scene change, so a pause or time-out value would otherwise
        // slow the reloaded level.
        Engine.Clock.TimeScale = TimeScales.Normal;
        Engine.Scenes.LoadScene(SceneNames.CityMode);
    }

    public void onNextLevel()
    {
        Engine.Clock.TimeScale = TimeScales.Normal;
        Engine.Audio.Volume = Engine.Settings.GetFloat(Keys.Music, Keys.DefaultVolume);
        // A static flag, so it survives the scene change and is already set when the menu scene
        // opens.
        mainMenu.isNext = true;
        Engine.Scenes.LoadScene(SceneNames.Menu);
    }

    public void onHomeClick()
    {
        Engine.Audio.Volume = Engine.Settings.GetFloat(Keys.Music, Keys.DefaultVolume);
        Engine.Scenes.LoadScene(SceneNames.Loading);
    }
}
