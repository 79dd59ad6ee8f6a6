using System.Numerics;
using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.UI;

/// <summary>
/// The UI event dispatcher of a world: which control is focused, hovered and pressed, and hit testing in
/// draw order. Only the first live event system of an engine acts; its <see cref="StandaloneInputModule"/>
/// feeds it input once a frame. Both may be added at run time.
/// </summary>
public class EventSystem : Behaviour
{
    internal readonly List<Widget> Widgets = new(128);
    readonly List<Selectable> _candidates = new(32);

    /// <summary>Index in <see cref="Widgets"/> of the top-most live modal overlay, or -1.</summary>
    internal int BlockerIndex = -1;

    public Selectable? Focused { get; private set; }

    /// <summary>Pointer clicks delivered to controls since this system started (window tests count them).</summary>
    public int PointerClicks { get; internal set; }
    public Selectable? Hovered { get; private set; }
    public Selectable? Pressed { get; private set; }

    /// <summary>True when an outside screen (a full-screen ad) holds all input this frame.</summary>
    public static bool IsBlocked(Engine engine) => engine.Input.Captured != null;

    // These three set the flag again even for the same control: switching it off clears its flags.

    /// <summary>Moves the keyboard focus (null clears it).</summary>
    public void SetFocus(Selectable? s)
    {
        if (Focused != null && Focused != s) Focused.IsFocused = false;
        Focused = s;
        if (s != null) s.IsFocused = true;
    }

    internal void SetHovered(Selectable? s)
    {
        if (Hovered != null && Hovered != s) Hovered.IsHovered = false;
        Hovered = s;
        if (s != null) s.IsHovered = true;
    }

    internal void SetPressed(Selectable? s)
    {
        if (Pressed != null && Pressed != s) Pressed.IsPressed = false;
        Pressed = s;
        if (s != null) s.IsPressed = true;
    }

    /// <summary>Collects the live widgets in draw order and finds the top-most modal overlay.</summary>
    internal void Refresh()
    {
        Engine.Ui.CollectWidgets(Widgets);
        BlockerIndex = TopBlocker(Widgets);
    }

    static int TopBlocker(List<Widget> widgets)
    {
        for (int i = widgets.Count - 1; i >= 0; i--)
            if (widgets[i].BlocksInput) return i;
        return -1;
    }

    /// <summary>
    /// The control a pointer at <paramref name="pointer"/> reaches, after <see cref="Refresh"/>: the top-most
    /// raycast target under it, bubbled up to the nearest control; null when the hit has no control, lands on
    /// nothing, or everything there is under a modal overlay.
    /// </summary>
    public Selectable? HitTest(Vector2 pointer, Vector2 windowSize)
    {
        var ui = Engine.Ui;
        bool began = ui.BeginLayoutPass();
        try
        {
            for (int i = Widgets.Count - 1; i >= 0; i--)
            {
                var w = Widgets[i];
                if (w.RaycastTarget && w.GetScreenRect(windowSize).Contains(pointer)) return ControlFor(w);
                if (i == BlockerIndex) return null;
            }
            return null;
        }
        finally
        {
            if (began) ui.EndLayoutPass();
        }
    }

    static Selectable? ControlFor(Widget w)
    {
        for (var t = w.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable { IsLive: true } s) return s;
            if (t.GameObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>
    /// Controls keys can reach, in draw order: interactable, not under a modal overlay, and on the top-most
    /// canvas that has any.
    /// </summary>
    internal List<Selectable> NavigationCandidates()
    {
        _candidates.Clear();
        int from = Math.Max(0, BlockerIndex);
        var top = KeyCanvas(Widgets, from);
        if (top == null) return _candidates;
        for (int i = from; i < Widgets.Count; i++)
            if (Widgets[i] is Selectable { CanInteract: true, Navigable: true } s && Canvas.Of(s.GameObject) == top) _candidates.Add(s);
        return _candidates;
    }

    // The top-most canvas with a control keys can reach, at or above index from.
    static Canvas? KeyCanvas(List<Widget> widgets, int from)
    {
        for (int i = widgets.Count - 1; i >= from; i--)
            if (widgets[i] is Selectable { CanInteract: true, Navigable: true } s) return Canvas.Of(s.GameObject);
        return null;
    }

    /// <summary>
    /// Whether keys reach <paramref name="s"/> among <paramref name="widgets"/> (live widgets in draw order,
    /// as <see cref="UiSystem.CollectWidgets"/> gives them). The painter asks with the frame's own list: the
    /// focus was last checked at input time, and a panel opened or hidden since must not keep its ring.
    /// </summary>
    internal static bool Reaches(List<Widget> widgets, Selectable s)
    {
        if (s is not { CanInteract: true, Navigable: true }) return false;
        int from = Math.Max(0, TopBlocker(widgets));
        int at = widgets.IndexOf(s, from);
        return at >= 0 && Canvas.Of(s.GameObject) == KeyCanvas(widgets, from);
    }

    /// <summary>
    /// The back button Escape presses: with a focused control, the nearest back button of the panel holding it
    /// (the closest ancestor that has one); otherwise, or when that panel has none, the top-most live one on
    /// the canvas keys reach. Never one under a modal overlay.
    /// </summary>
    internal Button? BackButton()
    {
        int from = Math.Max(0, BlockerIndex);
        if (Focused != null)
        {
            for (var panel = Focused.Transform.Parent; panel != null; panel = panel.Parent)
            {
                for (int i = Widgets.Count - 1; i >= from; i--)
                    if (Widgets[i] is Button { IsBackButton: true, CanInteract: true } b && IsUnder(b.Transform, panel)) return b;
                if (panel.GameObject.GetComponent<Canvas>() != null) break;
            }
        }
        // Nothing under the canvas keys reach: a panel without a way back does nothing on Escape.
        var candidates = NavigationCandidates();
        var top = candidates.Count > 0 ? Canvas.Of(candidates[0].GameObject) : null;
        for (int i = Widgets.Count - 1; i >= from; i--)
        {
            if (Widgets[i] is Button { IsBackButton: true, CanInteract: true } b && (top == null || Canvas.Of(b.GameObject) == top)) return b;
        }
        return null;
    }

    static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    /// <summary>Drops hover, press and focus (input blocked, or this system stopped acting).</summary>
    internal void ClearPointer()
    {
        SetHovered(null);
        SetPressed(null);
    }

    protected internal override void OnEnable() => Engine.Ui.Register(this);

    protected internal override void OnDisable()
    {
        ClearPointer();
        SetFocus(null);
        Engine.Ui.Unregister(this);
    }
}
