using System.Numerics;
using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.UI;

/// <summary>Anything a canvas draws or the pointer can hit.</summary>
public abstract class Widget : Behaviour
{
    /// <summary>Whether the pointer can hit this widget. A hit goes to the nearest control (button, slider,
    /// toggle) on the widget's object or an ancestor; a hit with no control there is swallowed.</summary>
    public bool RaycastTarget = true;

    /// <summary>A modal overlay: while live, every widget drawn before it (under it) gets no pointer or key
    /// input, wherever the pointer is. Widgets drawn after it (its children, later canvases) still do.</summary>
    public bool BlocksInput;

    /// <summary>This widget's rectangle on a window of that size.</summary>
    public ScreenRect GetScreenRect(Vector2 windowSize) => RectTransform.Of(GameObject, windowSize);
}

/// <summary>A widget the player operates: it can be focused, hovered and pressed.</summary>
public abstract class Selectable : Widget
{
    public bool Interactable = true;

    /// <summary>Whether Tab, arrows and the d-pad can reach it. The driving HUD's buttons are for the pointer;
    /// keys and the pad have their own bindings for them, so steering keys never move a focus there.</summary>
    public bool Navigable = true;

    /// <summary>Set by the event system for the painter.</summary>
    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool IsFocused { get; internal set; }

    /// <summary>Live and interactable: accepts clicks and keys.</summary>
    public bool CanInteract => Interactable && IsLive;

    /// <summary>The control's own tint: disabled over pressed over hover; focus adds an outline on top.</summary>
    public WidgetState VisualState =>
        !Interactable ? WidgetState.Disabled
        : IsPressed && IsHovered ? WidgetState.Pressed
        : IsHovered ? WidgetState.Hover
        : IsFocused ? WidgetState.Focused
        : WidgetState.Normal;

    /// <summary>The pointer went down on this control (sliders start dragging).</summary>
    internal virtual void PointerDown(Vector2 pointer, Vector2 windowSize) { }

    /// <summary>The pointer moved while held after going down on this control.</summary>
    internal virtual void PointerDrag(Vector2 pointer, Vector2 windowSize) { }

    /// <summary>The pointer went down on this control while it is live but not interactable.</summary>
    internal virtual void LockedPress() { }

    /// <summary>Released over the control it went down on.</summary>
    internal virtual void PointerClick() { }

    /// <summary>Enter, Space or the pad's A while focused.</summary>
    internal virtual void Submit() => PointerClick();

    /// <summary>Left or right while focused; true when consumed (otherwise focus moves).</summary>
    internal virtual bool Step(int direction) => false;

    protected internal override void OnDisable()
    {
        IsHovered = IsPressed = IsFocused = false;
    }
}

/// <summary>Visual states of a control.</summary>
public enum WidgetState { Normal, Hover, Pressed, Focused, Disabled }
