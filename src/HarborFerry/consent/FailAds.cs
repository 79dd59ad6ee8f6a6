using HarborFerry.Platform.Core;

namespace HarborFerry.Consent;

/// <summary>
/// On the level's result and pause panels: each time its panel opens it asks for a full-screen ad and,
/// on the fail and completion panels, reports the result. The panel is known by its object's name.
/// </summary>
public class FailAds : Behaviour
{
    protected override void OnEnable()
    {
        var ads = AdLayer.For(Engine);
        var store = Engine.Settings;
        switch (GameObject.Name)
        {
            case "FailPanel":
                ads.FailPauseCompleteAds(Engine);
                ads.LevelFail(Engine, store.GetInt("level") + 1);
                ads.Progression(Engine, ProgressStatus.Fail, "Game", store.GetInt("level") + 1);
                break;
            case "CompletePanel":
                ads.FailPauseCompleteAds(Engine);
                ads.LevelComplete(Engine, store.GetInt("level") + 1);
                ads.Progression(Engine, ProgressStatus.Complete, "Game", store.GetInt("level") + 1);
                break;
            case "PausePanel":
                ads.FailPauseCompleteAds(Engine);
                break;
        }
    }
}
