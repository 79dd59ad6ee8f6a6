using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.UI;

/// <summary>An on/off box; a click or Enter flips it.</summary>
public class Toggle : Selectable
{
    bool _isOn;

    public Rgba BoxColor = Rgba.White;
    public Rgba CheckColor = new(0.1f, 0.5f, 0.1f);

    /// <summary>Raised with the new state whenever it changes.</summary>
    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set { if (_isOn == value) return; _isOn = value; ValueChanged?.Invoke(value); }
    }

    internal override void PointerClick()
    {
        if (!CanInteract) return;
        UiSounds.Click(Engine, back: false);
        IsOn = !IsOn;
    }
}
