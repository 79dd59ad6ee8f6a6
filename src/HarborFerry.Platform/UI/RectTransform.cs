using System.Numerics;
using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.UI;

/// <summary>A rectangle on the screen in window pixels (origin top left, y down).</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Centre => new(X + Width / 2, Y + Height / 2);
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;
}

/// <summary>
/// Anchors, pivot and offsets of a UI element relative to its parent's rectangle, with the usual UI axes:
/// fractions run from (0,0) at the parent's BOTTOM-left to (1,1) at its top-right, and offsets grow right and
/// UP. So AnchorMin = AnchorMax = Pivot = (1,1) pins the element to the top-right corner and
/// AnchoredPosition (-20, -20) moves it 20 reference pixels left and down from there.
/// <para>The parent rectangle is that of the nearest ancestor with a RectTransform, or the whole window at a
/// canvas (or at the root). Offsets and sizes are reference pixels (canvas 1280×720) times the canvas scale.
/// The Transform's local X and Y add to <see cref="AnchoredPosition"/> (one world unit = one reference pixel,
/// y up), so tweens and code that move a UI object's transform move it on screen.</para>
/// <para><see cref="GetScreenRect"/> answers in window pixels with the screen's axes (origin top left, y down).</para>
/// </summary>
public class RectTransform : Behaviour
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    /// <summary>The point of the element (fractions of its size, from its bottom-left) that sits at the anchored position.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor reference point, in reference pixels (y up).</summary>
    public Vector2 AnchoredPosition;
    /// <summary>Size added to the anchors' span, in reference pixels (the plain size when the anchors meet).</summary>
    public Vector2 SizeDelta = new(100, 30);
    /// <summary>
    /// Placed against the whole window, strips kept clear for a banner included (a backdrop or a panel's dim),
    /// while its children still lay out in the safe part.
    /// </summary>
    public bool FillsWindow;

    /// <summary>Where this element is on a window of the given size.</summary>
    public virtual ScreenRect GetScreenRect(Vector2 windowSize)
    {
        long pass = GameObject.Engine?.Ui.LayoutPass ?? 0;
        if (pass != 0 && _pass == pass && _passSize == windowSize) return _passRect;
        var rect = GetComponent<Canvas>() != null
            ? new ScreenRect(0, 0, windowSize.X, windowSize.Y)
            : Place(FillsWindow ? FullParentRect(GameObject, windowSize) : ParentRect(GameObject, windowSize), Scale(windowSize));
        if (pass != 0) (_pass, _passSize, _passRect) = (pass, windowSize, rect);
        return rect;
    }

    // This element's rectangle as worked out in the current read-only layout pass.
    long _pass;
    Vector2 _passSize;
    ScreenRect _passRect;

    float Scale(Vector2 windowSize) => Canvas.Of(GameObject)?.ScaleFor(windowSize) ?? Canvas.DefaultScale(windowSize);

    /// <summary>The rectangle this element's children lay out in: its own, or for a window filler its safe part.</summary>
    internal ScreenRect ContentRect(Vector2 windowSize)
    {
        if (!FillsWindow || GetComponent<Canvas>() != null) return GetScreenRect(windowSize);
        return Place(ParentRect(GameObject, windowSize), Scale(windowSize));
    }

    /// <summary>This element's rectangle inside <paramref name="parent"/> at <paramref name="scale"/> window pixels per reference pixel.</summary>
    public ScreenRect Place(ScreenRect parent, float scale)
    {
        var parentSize = new Vector2(parent.Width, parent.Height);
        var span = (AnchorMax - AnchorMin) * parentSize;
        var size = span + SizeDelta * scale;
        var local = Transform.LocalPosition;
        var offset = (AnchoredPosition + new Vector2(local.X, local.Y)) * scale;
        // Work y-up from the parent's bottom-left corner, then flip into screen space.
        var pivotUp = (AnchorMin + (AnchorMax - AnchorMin) * Pivot) * parentSize + offset;
        float left = parent.X + pivotUp.X - size.X * Pivot.X;
        float bottomUp = pivotUp.Y - size.Y * Pivot.Y;
        float top = parent.Bottom - (bottomUp + size.Y);
        return new ScreenRect(left, top, size.X, size.Y);
    }

    /// <summary>The rectangle children of <paramref name="obj"/> are laid out in: below a canvas, the safe part of the window.</summary>
    internal static ScreenRect ParentRect(GameObject obj, Vector2 windowSize)
    {
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
        {
            var g = t.GameObject;
            if (g.GetComponent<Canvas>() != null) break;
            var rt = g.GetComponent<RectTransform>();
            if (rt != null) return rt.ContentRect(windowSize);
        }
        return obj.Engine?.Ui.SafeRect(windowSize) ?? new ScreenRect(0, 0, windowSize.X, windowSize.Y);
    }

    // A window filler's own rectangle: its parent's whole rectangle, strips included.
    static ScreenRect FullParentRect(GameObject obj, Vector2 windowSize)
    {
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
        {
            var g = t.GameObject;
            if (g.GetComponent<Canvas>() != null) break;
            var rt = g.GetComponent<RectTransform>();
            if (rt != null) return rt.GetScreenRect(windowSize);
        }
        return new ScreenRect(0, 0, windowSize.X, windowSize.Y);
    }

    /// <summary>The screen rectangle of any UI object: its RectTransform's, else its parent's layout rectangle.</summary>
    public static ScreenRect Of(GameObject obj, Vector2 windowSize)
    {
        var rt = obj.GetComponent<RectTransform>();
        if (rt != null) return rt.GetScreenRect(windowSize);
        if (obj.GetComponent<Canvas>() != null) return new ScreenRect(0, 0, windowSize.X, windowSize.Y);
        return ParentRect(obj, windowSize);
    }
}
