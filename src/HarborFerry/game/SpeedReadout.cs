using HarborFerry.Platform.Core;
using HarborFerry.Platform.UI;
using HarborFerry.Platform.Vehicles;

namespace HarborFerry.Game;

/// <summary>
/// The boat's speed in knots, as text and optionally as a needle along a gauge (the helm's dashboard). Reads the
/// controller's reported speed, so a parked boat reads 0 at once.
/// </summary>
public class SpeedReadout : Behaviour
{
    const float KmhPerKnot = 1.852f;
    static readonly NumberLabels Labels = new NumberLabels(" kn", 100).Warm();

    public BoatController? boat;
    public Text? value;
    public RectTransform? needle;
    /// <summary>Knots at the gauge's right end, and the needle's travel across the gauge in reference pixels.</summary>
    public float FullScale = 25f;
    public float Travel = 300f;

    int _shown = -1;

    protected override void Update()
    {
        if (boat == null || boat.IsDestroyed) return;
        float knots = MathF.Max(0f, float.IsFinite(boat.Speed) ? boat.Speed / KmhPerKnot : 0f);
        int whole = (int)MathF.Round(knots);
        if (value != null && whole != _shown)
        {
            _shown = whole;
            value.Value = Label(whole);
        }
        if (needle != null)
            needle.AnchoredPosition = needle.AnchoredPosition with { X = Travel * (Math.Clamp(knots / FullScale, 0f, 1f) - 0.5f) };
    }

    /// <summary>"18 kn".</summary>
    internal static string Label(int knots) => Labels.Get(Math.Max(0, knots));
}
