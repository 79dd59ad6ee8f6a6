using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.UI;

/// <summary>
/// One world's UI: the live canvases in draw order, the event systems, the sprite library.
/// Reached through <c>Engine.Ui</c>.
/// </summary>
public sealed class UiSystem
{
    readonly Engine _engine;
    readonly List<Canvas> _canvases = new(8);
    readonly List<EventSystem> _eventSystems = new(2);
    bool _sorted = true;
    long _canvasSequence;

    internal UiSystem(Engine engine) => _engine = engine;

    long _layoutPass, _layoutPasses;

    /// <summary>
    /// Non-zero while a read-only look at the layout runs (hit testing): nothing moves meanwhile, so each
    /// rectangle is worked out once instead of once for every widget below it.
    /// </summary>
    internal long LayoutPass => _layoutPass;

    /// <summary>Starts a read-only layout pass; false when one is already running (the caller then leaves it open).</summary>
    internal bool BeginLayoutPass()
    {
        if (_layoutPass != 0) return false;
        _layoutPass = ++_layoutPasses;
        return true;
    }

    internal void EndLayoutPass() => _layoutPass = 0;

    /// <summary>
    /// Window pixels kept clear at the top and bottom for a given window size (a banner ad's strip).
    /// Layout works inside the rest, so no control sits under the banner; null keeps the whole window.
    /// </summary>
    public Func<System.Numerics.Vector2, (float Top, float Bottom)>? ReservedStrips { get; set; }

    /// <summary>Nothing of the UI is drawn while set (a picture of the scene alone); input is unaffected.</summary>
    public bool Hidden { get; set; }

    /// <summary>Texts are left out while set (the same screen without its words, to find them in a picture).</summary>
    public bool TextHidden { get; set; }

    /// <summary>The part of a window of this size that layout may use.</summary>
    public ScreenRect SafeRect(System.Numerics.Vector2 windowSize)
    {
        var (top, bottom) = ReservedStrips?.Invoke(windowSize) ?? default;
        top = Math.Clamp(top, 0f, windowSize.Y * 0.4f);
        bottom = Math.Clamp(bottom, 0f, windowSize.Y * 0.4f);
        return new ScreenRect(0, top, windowSize.X, MathF.Max(0f, windowSize.Y - top - bottom));
    }

    /// <summary>Names and files of sprites; a world left with none is drawn with the game folder's.</summary>
    public SpriteLibrary Sprites { get; set; } = SpriteLibrary.Empty;

    /// <summary>Tie-break of equal canvas sort orders: the order canvases were switched on in this world.</summary>
    internal long NextCanvasSequence() => ++_canvasSequence;

    /// <summary>Live canvases, bottom first (rising sort order, ties in switch-on order).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            if (!_sorted) SortCanvases();
            return _canvases;
        }
    }

    /// <summary>The event system that acts this frame: the first live one; others stay idle.</summary>
    public EventSystem? Current
    {
        get
        {
            for (int i = 0; i < _eventSystems.Count; i++)
                if (_eventSystems[i].IsLive) return _eventSystems[i];
            return null;
        }
    }

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        _sorted = false;
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void Register(EventSystem e)
    {
        if (!_eventSystems.Contains(e)) _eventSystems.Add(e);
    }

    internal void Unregister(EventSystem e) => _eventSystems.Remove(e);

    /// <summary>
    /// True while the pointer is over a control (live, interactable or not) or holds one it went down on:
    /// pointer steering must not read a pointer that is working the UI.
    /// </summary>
    public bool PointerOnControl(System.Numerics.Vector2 pointer, System.Numerics.Vector2 windowSize)
    {
        var es = Current;
        if (es == null) return false;
        if (es.Pressed != null) return true;
        es.Refresh();
        return es.HitTest(pointer, windowSize) != null;
    }

    /// <summary>
    /// Writes every live widget of every live canvas into <paramref name="into"/> (cleared first) in draw
    /// order: bottom first. A canvas nested in another canvas's tree draws as its own canvas.
    /// </summary>
    public void CollectWidgets(List<Widget> into)
    {
        into.Clear();
        // Sort orders are public fields and may change any frame; the sort is cheap for a handful of canvases.
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsLive) Collect(c.GameObject, into, isCanvasRoot: true);
        }
    }

    static void Collect(GameObject go, List<Widget> into, bool isCanvasRoot)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.Components;
        if (!isCanvasRoot)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas { IsDestroyed: false }) return; // drawn in its own turn
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Widget w && w.IsLive) into.Add(w);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject, into, isCanvasRoot: false);
    }

    void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is nearly always sorted already.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        _sorted = true;
    }

    static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.Sequence < b.Sequence;

    internal Engine Engine => _engine;
}
