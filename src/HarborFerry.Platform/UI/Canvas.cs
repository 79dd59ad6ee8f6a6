using System.Numerics;
using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.UI;

/// <summary>How a canvas turns reference pixels into window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>The smaller of the width and height ratios (the default): the whole reference layout fits
    /// any window, portrait or ultra-wide, and the spare room goes between the anchors.</summary>
    Fit,
    /// <summary>Scale by window height / reference height (the default).</summary>
    MatchHeight,
    /// <summary>Scale by window width / reference width.</summary>
    MatchWidth,
    /// <summary>Blend the two ratios logarithmically by <see cref="Canvas.Match"/> (0 = width, 1 = height).</summary>
    MatchWidthOrHeight,
    /// <summary>One reference pixel is one window pixel.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of a screen-space UI tree. Its rectangle is always the whole window (no letterbox), so
/// children anchored to a corner stay in that corner at any window size; sizes and offsets are in
/// reference pixels scaled by <see cref="ScaleFor"/>. Canvases draw in rising <see cref="SortOrder"/>
/// (ties in the order they were switched on); within a canvas, parents before children and earlier
/// siblings before later ones, so later ones are on top.
/// </summary>
public class Canvas : Behaviour
{
    public int SortOrder;
    public Vector2 ReferenceResolution = new(1280, 720);
    public CanvasScaleMode ScaleMode = CanvasScaleMode.Fit;
    /// <summary>For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 follows the width, 1 the height.</summary>
    public float Match = 1f;

    /// <summary>Tie-break for equal sort orders: the order canvases were switched on.</summary>
    internal long Sequence { get; private set; }

    /// <summary>Window pixels per reference pixel for a window of this size.</summary>
    public float ScaleFor(Vector2 windowSize)
    {
        var reference = new Vector2(MathF.Max(1f, ReferenceResolution.X), MathF.Max(1f, ReferenceResolution.Y));
        float w = windowSize.X / reference.X, h = windowSize.Y / reference.Y;
        float s = ScaleMode switch
        {
            // The banner strips are not the layout's: the reference layout fits in what is left.
            CanvasScaleMode.Fit => MathF.Min(w, (GameObject?.Engine?.Ui.SafeRect(windowSize).Height ?? windowSize.Y) / reference.Y),
            CanvasScaleMode.MatchWidth => w,
            CanvasScaleMode.ConstantPixelSize => 1f,
            CanvasScaleMode.MatchWidthOrHeight when w > 0 && h > 0 =>
                MathF.Pow(2f, float.Lerp(MathF.Log2(w), MathF.Log2(h), Math.Clamp(Match, 0f, 1f))),
            _ => h,
        };
        return float.IsFinite(s) && s > 0 ? s : 1f;
    }

    /// <summary>Scale used where no canvas is found: as <see cref="CanvasScaleMode.Fit"/> against 1280×720.</summary>
    public static float DefaultScale(Vector2 windowSize) =>
        windowSize.X > 0 && windowSize.Y > 0 ? MathF.Min(windowSize.X / 1280f, windowSize.Y / 720f) : 1f;

    /// <summary>The nearest canvas on this object or an ancestor, live or not; null if none.</summary>
    public static Canvas? Of(GameObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c != null) return c;
        }
        return null;
    }

    protected internal override void OnEnable()
    {
        Sequence = Engine.Ui.NextCanvasSequence();
        Engine.Ui.Register(this);
    }

    protected internal override void OnDisable() => Engine.Ui.Unregister(this);
}
