using HarborFerry.Platform.Core;

namespace HarborFerry.Game;

/// <summary>A close button's target: switches its panel off.</summary>
public class PanelCloser : Behaviour
{
    public GameObject? panel;

    public void Close() => (panel ?? GameObject).SetActive(false);
}
