using System.Globalization;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.UI;

namespace HarborFerry.Game;

/// <summary>Shows the metres left along the route to the current goal, in steps of 5 m, beside the countdown.</summary>
public class GoalDistance : Behaviour
{
    const int Step = 5;
    // Every label is made up front: the first time a distance shows would otherwise allocate mid-level.
    static readonly string[] Labels = MakeLabels(2000);

    static string[] MakeLabels(int count)
    {
        var labels = new string[count];
        for (int i = 0; i < count; i++) labels[i] = (i * Step).ToString(CultureInfo.InvariantCulture) + " m";
        return labels;
    }

    RouteTracker? _tracker;
    int _shown = -1;

    protected override void Update()
    {
        var text = GetComponent<Text>();
        if (text == null) return;
        if (_tracker is not { IsDestroyed: false }) _tracker = FindFirst<RouteTracker>();
        int metres = _tracker?.Goal == null ? -1 : (int)MathF.Round(_tracker.RemainingDistance / Step) * Step;
        if (metres == _shown) return;
        _shown = metres;
        text.Value = Label(metres);
    }

    /// <summary>"125 m", or empty without a goal; from the table, so the readout allocates nothing.</summary>
    internal static string Label(int metres)
    {
        if (metres < 0) return "";
        int slot = metres / Step;
        if (slot >= Labels.Length) return metres.ToString(CultureInfo.InvariantCulture) + " m";
        return Labels[slot];
    }
}
