using HarborFerry.Platform.Core;
using HarborFerry.Platform.Scenes;

namespace HarborFerry.Platform.UI;

/// <summary>
/// A clickable control. A click runs each of <see cref="OnClick"/> (scene data) in order, then
/// <see cref="Clicked"/> (code listeners). The state colours tint the Image on the same object (or fill the
/// button's rectangle when there is none); a state sprite, when set, replaces the image's sprite.
/// </summary>
public class Button : Selectable
{
    public List<ButtonBinding> OnClick = new();
    /// <summary>Run when the player presses the button while it is not interactable (a locked level says why).</summary>
    public List<ButtonBinding> OnLockedClick = new();

    public Rgba NormalColor = Rgba.White;
    public Rgba HoverColor = new(0.9f, 0.9f, 0.9f);
    public Rgba PressedColor = new(0.7f, 0.7f, 0.7f);
    public Rgba DisabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);
    public Sprite? NormalSprite;
    public Sprite? HoverSprite;
    public Sprite? PressedSprite;
    public Sprite? DisabledSprite;

    /// <summary>Escape or the pad's B presses the top-most live back button.</summary>
    public bool IsBackButton;

    /// <summary>Raised after the bindings on every accepted click.</summary>
    public event Action<Button>? Clicked;

    public Rgba CurrentColor => VisualState switch
    {
        WidgetState.Disabled => DisabledColor,
        WidgetState.Pressed => PressedColor,
        WidgetState.Hover => HoverColor,
        _ => NormalColor,
    };

    /// <summary>The state's sprite, falling back to <see cref="NormalSprite"/>; null when none is set.</summary>
    public Sprite? CurrentSprite => VisualState switch
    {
        WidgetState.Disabled => DisabledSprite ?? NormalSprite,
        WidgetState.Pressed => PressedSprite ?? NormalSprite,
        WidgetState.Hover => HoverSprite ?? NormalSprite,
        _ => NormalSprite,
    };

    /// <summary>Clicks the button as the player would; ignored unless live and interactable.</summary>
    public void Click()
    {
        if (!CanInteract) return;
        UiSounds.Click(Engine, IsBackButton);
        int count = OnClick.Count;
        for (int i = 0; i < count && i < OnClick.Count; i++)
        {
            try { OnClick[i].Invoke(Engine, this); }
            catch (Exception e) { Engine.ReportFault(this, "OnClick", e); }
        }
        try { Clicked?.Invoke(this); }
        catch (Exception e) { Engine.ReportFault(this, "Clicked", e); }
    }

    internal override void PointerClick() => Click();

    internal override void LockedPress()
    {
        if (!IsLive || Interactable) return;
        int count = OnLockedClick.Count;
        for (int i = 0; i < count && i < OnLockedClick.Count; i++)
        {
            try { OnLockedClick[i].Invoke(Engine, this); }
            catch (Exception e) { Engine.ReportFault(this, "OnLockedClick", e); }
        }
    }
}
