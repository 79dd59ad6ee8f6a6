using HarborFerry.Platform.Core;
using HarborFerry.Platform.UI;

namespace HarborFerry.Game;

/// <summary>Colours the countdown text: its normal colour, red for the last seconds.</summary>
public class TimerStyle : Behaviour
{
    public playUI? source;
    public Rgba Normal = Rgba.White;
    public Rgba Warning = new(1f, 0.25f, 0.2f);
    public int WarningBelow = 10;

    // After the routines, so the colour changes on the frame the countdown ticks.
    protected override void LateUpdate()
    {
        var text = GetComponent<Text>();
        if (text == null || source == null || source.TimeLimit == 0) return;
        text.Color = source.TimeLeft < WarningBelow ? Warning : Normal;
    }
}
