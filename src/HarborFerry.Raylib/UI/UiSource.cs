/*
 * Refills the caller's list with one paint item per entry of the UI draw list, in the same order,
 * so later items paint over earlier ones.
 */
using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.UI;

namespace HarborFerry.Raylib.UI;

/// <summary>Turns the engine's UI draw list (live canvases, bottom first) into paint items.</summary>
sealed class UiSource
{
    readonly UiDrawList _list = new();

    public void Collect(Engine engine, Vector2 windowSize, List<PaintItem> items)
    {
        // Without this, a reused list would still hold the previous call's items.
        items.Clear();
        var drawn = _list.Build(engine.Ui, windowSize);
        for (int i = 0; i < drawn.Count; i++)
        {
            var d = drawn[i];
            // Alignments other than the two named fall to the centre, and below, unnamed draw
            // kinds become plain rectangles.
            var align = d.Alignment switch { TextAlignment.Left => HAlign.Left, TextAlignment.Right => HAlign.Right, _ => HAlign.Center };
            var valign = d.VerticalAlignment switch { TextVerticalAlignment.Top => VAlign.Top, TextVerticalAlignment.Bottom => VAlign.Bottom, _ => VAlign.Middle };
            items.Add(new PaintItem(d.Kind switch { UiDrawKind.Text => PaintKind.Text, UiDrawKind.FocusRing => PaintKind.Ring, _ => PaintKind.Rect }, d.Rect, d.Color, d.Sprite?.Name, d.Text, d.FontSize, align, valign, d.Wrap,
                d.Outline, d.OutlineWidth, d.Rotation, d.Fit));
        }
    }
}
