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
/// Anchors, pivot and offsets of a UI element relative to its parent's rectangle. All fractions and
/// offsets use the screen's axes: (0,0) is the top-left corner, x grows right, y grows DOWN. So
/// AnchorMin = AnchorMax = (1,0) pins the element to the top-right corner, and AnchoredPosition (-20, 20)
/// moves it 20 reference pixels left and down from there.
/// <para>The parent rectangle is that of the nearest ancestor with a RectTransform, or the whole window
/// at a canvas (or at the root). Offsets and sizes are reference pixels (canvas 1280×720), multiplied by the
/// canvas scale. The object's Transform position is ignored for layout.</para>
/// </summary>
public class RectTransform : Behaviour
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    /// <summary>The point of the element (fractions of its size) that sits at the anchored position.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor reference point, in reference pixels.</summary>
    public Vector2 AnchoredPosition;
    /// <summary>Size added to the anchors' span, in reference pixels (the plain size when the anchors meet).</summary>
    public Vector2 SizeDelta = new(100, 30);

    /// <summary>Where this element is on a window of the given size.</summary>
    public virtual ScreenRect GetScreenRect(Vector2 windowSize)
    {
        if (GetComponent<Canvas>() != null) return new ScreenRect(0, 0, windowSize.X, windowSize.Y);
        var canvas = Canvas.Of(GameObject);
        float scale = canvas?.ScaleFor(windowSize) ?? Canvas.DefaultScale(windowSize);
        return Place(ParentRect(GameObject, windowSize), scale);
    }

    /// <summary>This element's rectangle inside <paramref name="parent"/> at <paramref name="scale"/> window pixels per reference pixel.</summary>
    public ScreenRect Place(ScreenRect parent, float scale)
    {
        var origin = new Vector2(parent.X, parent.Y);
        var size = new Vector2(parent.Width, parent.Height);
        var aMin = origin + AnchorMin * size;
        var aMax = origin + AnchorMax * size;
        var rectSize = aMax - aMin + SizeDelta * scale;
        var pivotPoint = Vector2.Lerp(aMin, aMax, Pivot) + AnchoredPosition * scale;
        var topLeft = pivotPoint - rectSize * Pivot;
        return new ScreenRect(topLeft.X, topLeft.Y, rectSize.X, rectSize.Y);
    }

    /// <summary>The rectangle children of <paramref name="obj"/> are laid out in.</summary>
    internal static ScreenRect ParentRect(GameObject obj, Vector2 windowSize)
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
