using HarborFerry.Platform.Audio;
using HarborFerry.Platform.Physics;
using HarborFerry.State;

namespace HarborFerry.Game;

public partial class gamePlay
{
    /// <summary>Switches on the level's drop-off point, the boat's map camera and the level's map marker.</summary>
    public void stopPoint()
    {
        var route = LevelTable.For(Engine.Settings.GetInt(Keys.Level));
        if (route == null) return;
        Find(route.Level)?.Transform.Find(route.DropPoint)?.GameObject.SetActive(true);
        Find(ObjectNames.Ship)?.Transform.Find(ObjectNames.ShipCamera)?.GameObject.SetActive(true);
        Find(ObjectNames.RoadMap)?.Transform.Find(route.Marker)?.GameObject.SetActive(true);
    }

    /// <summary>
    /// What the pick-up and drop-off switch on, made with the level: room among the boat's children for the
    /// passengers, a body for each of them to walk off with, the level's drop-off volume.
    /// </summary>
    void ReserveForBoarding()
    {
        Transform.ReserveChildren(totalPassenger);
        Engine.Physics.ReserveBodies(totalPassenger);
        var route = LevelTable.For(Engine.Settings.GetInt(Keys.Level));
        if (route != null && Find(route.Level) is { } level) Engine.Physics.Prepare(level);
    }

    /// <summary>Records the finished level: "Level" = "level" + 1, and "LevelPassed" never goes down.</summary>
    public void levelManager()
    {
        var s = Engine.Settings;
        s.SetInt(Keys.LevelDone, s.GetInt(Keys.Level) + 1);
        int done = s.GetInt(Keys.LevelDone);
        if (done >= s.GetInt(Keys.LevelPassed)) s.SetInt(Keys.LevelPassed, done);
    }

    /// <summary>Opens the completion panel, hides the controls and all but stops the game.</summary>
    public void levelComplete()
    {
        if (Countdown is { TimedOut: true }) return; // the fail panel already gave this level its one result
        levelCompletePannel?.SetActive(true);
        hudCanvas?.SetActive(false);
        Engine.Clock.TimeScale = TimeScales.Complete;
        Engine.Audio.Volume = 0f;
        Find(ObjectNames.Ship)?.Transform.Find(ObjectNames.ShipCamera)?.GameObject.SetActive(false);
    }
}
