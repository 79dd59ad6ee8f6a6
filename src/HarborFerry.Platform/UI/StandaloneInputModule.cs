using HarborFerry.Platform.Core;
using HarborFerry.Platform.Input;

namespace HarborFerry.Platform.UI;

/// <summary>
/// Turns the frame's input into UI events for the <see cref="EventSystem"/> on the same object, when that one
/// is the engine's acting event system.
/// <list type="bullet">
/// <item>Pointer: press on down, click on release over the same control, drag for sliders. A press clears
/// the keyboard focus, so keys the game also uses (Space, arrows) do not press what was last clicked.</item>
/// <item>Keys: while the last input was a key or the pad, the first control of whatever is on top has the
/// focus. Tab / Shift+Tab move it in reading order; arrows and the d-pad to the nearest control in that
/// direction. Left/Right step a focused slider. Enter, Space or PadA press the focused control; Escape or
/// PadB press a back button: the focused panel's, else the top-most one on the panel on top.</item>
/// </list>
/// </summary>
public class StandaloneInputModule : Behaviour
{
    protected internal override void Update()
    {
        var es = GetComponent<EventSystem>();
        if (es == null || !es.IsLive || Engine.Ui.Current != es) return;
        if (EventSystem.IsBlocked(Engine))
        {
            es.ClearPointer();
            return;
        }
        es.Refresh();
        if (es.Focused != null && !IsReachable(es, es.Focused)) es.SetFocus(null);
        if (ProcessPointer(es)) return;
        ProcessKeys(es);
    }

    /// <summary>Returns true when a click ran (its handlers may have changed the UI; keys wait a frame).</summary>
    bool ProcessPointer(EventSystem es)
    {
        var input = Engine.Input;
        var size = input.WindowSize;
        var pos = input.PointerPosition;
        var hit = es.HitTest(pos, size);
        var hovered = hit is { CanInteract: true } ? hit : null;
        if (hovered != null && hovered != es.Hovered) UiSounds.Hover(Engine);
        es.SetHovered(hovered);

        // Every press and release of the frame in order, so a fast double click is two clicks.
        bool clicked = false;
        var edges = input.PointerEdges;
        for (int i = 0; i < edges.Count; i++)
        {
            if (edges[i])
            {
                if (hit is { IsLive: true, CanInteract: false })
                {
                    UiSounds.Locked(Engine);
                    hit.LockedPress();
                }
                es.SetFocus(null);
                es.SetPressed(hit is { CanInteract: true } ? hit : null);
                es.Pressed?.PointerDown(pos, size);
            }
            else if (Release(es, hit))
            {
                clicked = true;
                es.Refresh();
                hit = es.HitTest(pos, size);
                es.SetHovered(hit is { CanInteract: true } ? hit : null);
            }
        }
        if (edges.Count == 0 && es.Pressed != null)
        {
            if (input.PointerHeld) es.Pressed.PointerDrag(pos, size);
            else clicked |= Release(es, hit);
        }
        return clicked;
    }

    static bool Release(EventSystem es, Selectable? hit)
    {
        var pressed = es.Pressed;
        es.SetPressed(null);
        if (pressed != null && hit == pressed && pressed.CanInteract) es.PointerClicks++;
        if (pressed == null || hit != pressed || !pressed.CanInteract) return false;
        pressed.PointerClick();
        return true;
    }

    void ProcessKeys(EventSystem es)
    {
        var input = Engine.Input;
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.PadB))
        {
            es.BackButton()?.Click();
            return;
        }
        // A panel that opens while the player is on keys or a pad starts with its first control focused;
        // the key that finds the panel unfocused only shows where the focus is.
        if (es.Focused == null && input.LastInput != InputKind.Pointer)
        {
            var first = UiNavigation.NextInReadingOrder(es.NavigationCandidates(), null, 1, input.WindowSize);
            if (first != null)
            {
                // Shown by the player's key it sounds like any focus move; a panel that just opened stays quiet.
                if (AnyNavigationKey(input)) { MoveFocus(es, first); return; }
                es.SetFocus(first);
            }
        }
        if (input.GetKeyDown(Key.Tab))
        {
            bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            MoveFocus(es, UiNavigation.NextInReadingOrder(es.NavigationCandidates(), es.Focused, back ? -1 : 1, input.WindowSize));
            return;
        }

        int dx = 0, dy = 0;
        bool pad = false;
        if (input.GetKeyDown(Key.PadLeft)) { dx = -1; pad = true; }
        else if (input.GetKeyDown(Key.PadRight)) { dx = 1; pad = true; }
        else if (input.GetKeyDown(Key.PadUp)) { dy = -1; pad = true; }
        else if (input.GetKeyDown(Key.PadDown)) { dy = 1; pad = true; }
        else if (input.GetKeyDown(Key.Left)) dx = -1;
        else if (input.GetKeyDown(Key.Right)) dx = 1;
        else if (input.GetKeyDown(Key.Up)) dy = -1;
        else if (input.GetKeyDown(Key.Down)) dy = 1;
        if (dx != 0 || dy != 0)
        {
            if (es.Focused == null)
            {
                if (pad) MoveFocus(es, UiNavigation.NextInReadingOrder(es.NavigationCandidates(), null, 1, input.WindowSize));
            }
            else if (dx == 0 || !es.Focused.Step(dx))
            {
                var next = UiNavigation.Neighbour(es.NavigationCandidates(), es.Focused, dx, dy, input.WindowSize);
                if (next != null) MoveFocus(es, next);
            }
            return;
        }

        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.PadA))
        {
            if (es.Focused is { CanInteract: true } f) f.Submit();
        }
    }

    static readonly Key[] NavigationKeys =
        [Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right, Key.PadUp, Key.PadDown, Key.PadLeft, Key.PadRight, Key.Enter, Key.Space, Key.PadA];

    static bool AnyNavigationKey(InputService input)
    {
        foreach (var k in NavigationKeys) if (input.GetKeyDown(k)) return true;
        return false;
    }

    // Keys and the pad sound like the pointer: a hover as the focus arrives on a new control.
    void MoveFocus(EventSystem es, Selectable? next)
    {
        if (next != null && next != es.Focused) UiSounds.Hover(Engine);
        es.SetFocus(next);
    }

    static bool IsReachable(EventSystem es, Selectable s)
    {
        if (!s.CanInteract) return false;
        var list = es.NavigationCandidates();
        for (int i = 0; i < list.Count; i++) if (list[i] == s) return true;
        return false;
    }
}
