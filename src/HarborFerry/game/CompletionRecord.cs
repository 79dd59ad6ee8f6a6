using HarborFerry.Platform.Core;
using HarborFerry.Platform.UI;
using HarborFerry.State;

namespace HarborFerry.Game;

/// <summary>
/// On the completion panel: when it opens after a drop-off, rates the run, stores the best time and stars of the
/// level and mode, and shows them ("New best" when beaten). After the last level it shows the closing screen,
/// with the stars of every mode, in place of the panel's own box.
/// </summary>
public class CompletionRecord : Behaviour
{
    public playUI? source;
    public Text? result;
    public Text? record;
    /// <summary>The panel's usual contents, hidden while the closing screen shows.</summary>
    public GameObject? box;
    public GameObject? finalPanel;
    public Text? finalResult;
    public Text? finalTotals;
    public GhostRecorder? ghost;

    /// <summary>What the last opening stored; null when the panel opened without a finished run.</summary>
    public LevelRecords.Outcome? Last { get; private set; }

    protected override void OnEnable()
    {
        Last = null;
        if (source is not { CountdownStopped: true } ui) return;
        var store = Engine.Settings;
        int level = store.GetInt(Keys.Level), mode = store.GetInt(Keys.Mode);
        if (LevelTable.For(level) == null || mode < 0 || mode >= LevelRecords.Modes) return;
        var outcome = LevelRecords.Record(store, level, mode, ui.FinishSeconds, ui.TimeLeft);
        Last = outcome;
        if (outcome.NewBest) ghost?.KeepAsBest();
        string line = $"{LevelRecords.TimeText(ui.FinishSeconds)}   {LevelRecords.StarText(outcome.Stars)}";
        string best = outcome.NewBest ? "New best!" : $"Best {LevelRecords.TimeText(outcome.Best)}";
        if (result != null) result.Value = line;
        if (record != null) record.Value = best;

        bool last = level == LevelTable.Rows.Count - 1;
        box?.SetActive(!last);
        finalPanel?.SetActive(last);
        if (!last) return;
        if (finalResult != null) finalResult.Value = $"Level {level + 1}: {line}   {best}";
        if (finalTotals != null)
            finalTotals.Value = $"Stars   easy {LevelRecords.TotalStars(store, 0)} / 60    normal {LevelRecords.TotalStars(store, 1)} / 60    hard {LevelRecords.TotalStars(store, 2)} / 60";
    }
}
