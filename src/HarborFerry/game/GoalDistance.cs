using HarborFerry.Platform.Core;
using HarborFerry.Platform.UI;

namespace HarborFerry.Game;

/// <summary>Shows the metres left along the route to the current goal, in steps of 5 m, beside the countdown.</summary>
public class GoalDistance : Behaviour
{
    const int Step = 5;
    static readonly NumberLabels Labels = new NumberLabels(" m", 2000).Warm();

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

    /// <summary>"125 m", or empty without a goal; cached so the readout allocates nothing once warm.</summary>
    internal static string Label(int metres) => metres < 0 ? "" : Labels.Get(metres);
}
