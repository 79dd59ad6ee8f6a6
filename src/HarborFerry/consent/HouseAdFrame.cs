using HarborFerry.Platform.Core;
using HarborFerry.Platform.UI;

namespace HarborFerry.Consent;

/// <summary>
/// The frame of a full-screen house ad: counts down the dealer's ad time on the panel, then offers a close
/// control (Escape presses it too) and leaves the panel up until the player uses it, so the ad never
/// vanishes under a click the player aimed at it.
/// </summary>
public class HouseAdFrame : Behaviour
{
    public Text? countdownText;
    public GameObject? countdown;
    public GameObject? closeButton;

    /// <summary>Game seconds still to go before the close control shows.</summary>
    public float remaining;
    int _shown = -1;

    static readonly string[] CloseIn = Enumerable.Range(0, 61).Select(s => "Close in " + s + " s").ToArray();

    protected override void OnEnable()
    {
        remaining = OfflineAdDealer.Instance?.adTime ?? 0f;
        _shown = -1;
        closeButton?.SetActive(false);
        countdown?.SetActive(true);
        Show();
    }

    protected override void Update()
    {
        if (closeButton is { ActiveSelf: true }) return;
        remaining -= Engine.Clock.Delta;
        Show();
    }

    void Show()
    {
        if (remaining <= 0f)
        {
            countdown?.SetActive(false);
            closeButton?.SetActive(true);
            return;
        }
        int s = Math.Min((int)MathF.Ceiling(remaining), CloseIn.Length - 1);
        if (s == _shown || countdownText == null) return;
        _shown = s;
        countdownText.Value = CloseIn[s];
    }

    /// <summary>The close control's handler.</summary>
    public void Close() => GameObject.SetActive(false);
}
