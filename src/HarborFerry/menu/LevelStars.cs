using HarborFerry.Game;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.UI;
using HarborFerry.State;

namespace HarborFerry.Menu;

/// <summary>
/// On the level-select panel: each level button shows the stars and best time of the stored mode, and one line
/// totals the stars of every mode. The mode is stored just after the panel opens, so it is watched every frame.
/// </summary>
public class LevelStars : Behaviour
{
    /// <summary>Entry k is the button object of level k, with "Stars" and "Best" text children.</summary>
    public GameObject?[] buttons = [];
    public Text? totals;

    int _shownMode = -1;

    protected override void OnEnable() => _shownMode = -1;

    protected override void Update()
    {
        int mode = Engine.Settings.GetInt(Keys.Mode);
        if (mode == _shownMode) return;
        _shownMode = mode;
        Refresh(mode);
    }

    void Refresh(int mode)
    {
        var store = Engine.Settings;
        bool known = mode >= 0 && mode < LevelRecords.Modes;
        for (int k = 0; k < buttons.Length; k++)
        {
            var b = buttons[k];
            if (b == null) continue;
            int stars = known ? LevelRecords.Stars(store, k, mode) : 0;
            var best = known ? LevelRecords.BestTime(store, k, mode) : null;
            if (b.Transform.Find("Stars")?.GameObject.GetComponent<Text>() is { } s) s.Value = stars > 0 ? LevelRecords.StarText(stars) : "";
            if (b.Transform.Find("Best")?.GameObject.GetComponent<Text>() is { } t) t.Value = best is { } v ? LevelRecords.TimeText(v) : "";
        }
        if (totals != null)
            totals.Value = $"★ easy {LevelRecords.TotalStars(store, 0)} / 60    normal {LevelRecords.TotalStars(store, 1)} / 60    hard {LevelRecords.TotalStars(store, 2)} / 60";
    }
}
