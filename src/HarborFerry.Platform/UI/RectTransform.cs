using System.Numerics;
using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.UI;

/// <summary>A rectangle on the screen in window pixels (origin top left, y down).</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Centre => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;
}

/// <summary>Anchors, pivot and offsets of a UI element relative to its parent's rectangle (reference 1280×720).</summary>
public class RectTransform : Behaviour
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor point, in reference pixels.</summary>
    public Vector2 AnchoredPosition;
    /// <summary>Size added to the anchors' span, in reference pixels.</summary>
    public Vector2 SizeDelta = new(100, 30);

    /// <summary>Where this element is on a window of the given size.</summary>
    public virtual ScreenRect GetScreenRect(Vector2 windowSize) => new(0, 0, 0, 0);
}
