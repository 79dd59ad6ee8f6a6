using System.Numerics;
using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.UI;

public enum UiDrawKind { Rect, Text, FocusRing }

/// <summary>
/// One thing the painter draws: a rectangle (solid, or a sprite tinted by the colour, turned by
/// <see cref="Rotation"/> degrees about its centre) or a text (with a rim of <see cref="Outline"/> when not clear).
/// </summary>
public readonly record struct UiDrawItem(
    UiDrawKind Kind, ScreenRect Rect, Rgba Color, Sprite? Sprite, string? Text, float FontSize,
    TextAlignment Alignment, TextVerticalAlignment VerticalAlignment, bool Wrap, Widget Source,
    Rgba Outline = default, float OutlineWidth = 0, float Rotation = 0, ImageFit Fit = ImageFit.Stretch);

/// <summary>
/// Flattens the live canvases into draw items, bottom first, so the window backend only has to paint
/// rectangles, sprites and texts. A button tints the image on its object (or fills its own rectangle when
/// it has none); a slider is a track, a fill and a handle; a toggle a box with a check.
/// </summary>
public sealed class UiDrawList
{
    readonly List<Widget> _widgets = new(128);
    static readonly Sprite Plate = new("dot");
    static readonly Sprite WheelSprite = new("wheel");

    /// <summary>The focus outline's colour: a warm yellow that reads on the game's blues and greens.</summary>
    public static readonly Rgba FocusRingColor = new(1f, 0.82f, 0.24f);

    /// <summary>The items of the last <see cref="Build"/>.</summary>
    public List<UiDrawItem> Items { get; } = new(128);

    public List<UiDrawItem> Build(UiSystem ui, Vector2 windowSize)
    {
        Items.Clear();
        if (ui.Hidden) return Items;
        ui.CollectWidgets(_widgets);
        for (int i = 0; i < _widgets.Count; i++) Add(_widgets[i], windowSize, ui);
        // The keyboard focus has its own look, an outline on top, so it never reads as the hover. Only round a
        // control keys reach in this very list: one covered or hidden since input ran would leave a ring over
        // whatever is drawn there now.
        if (ui.Current?.Focused is { IsFocused: true } f && EventSystem.Reaches(_widgets, f))
        {
            var r = f.GetScreenRect(windowSize);
            float pad = MathF.Max(3f, 6f * (Canvas.Of(f.GameObject)?.ScaleFor(windowSize) ?? Canvas.DefaultScale(windowSize)));
            Items.Add(new UiDrawItem(UiDrawKind.FocusRing, new ScreenRect(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad),
                FocusRingColor, null, null, pad * 0.7f, TextAlignment.Center, TextVerticalAlignment.Middle, false, f));
        }
        return Items;
    }

    void Add(Widget w, Vector2 size, UiSystem ui)
    {
        var r = w.GetScreenRect(size);
        switch (w)
        {
            case Image img:
                var button = img.GetComponent<Button>();
                var color = button is { IsLive: true } ? img.Color * button.CurrentColor : img.Color;
                var sprite = button is { IsLive: true } ? button.CurrentSprite ?? img.Sprite : img.Sprite;
                Rect(r, color, sprite, w, img.Fit);
                break;
            case Text t:
                if (ui.TextHidden) break;
                float scale = Canvas.Of(t.GameObject)?.ScaleFor(size) ?? Canvas.DefaultScale(size);
                Items.Add(new UiDrawItem(UiDrawKind.Text, r, t.Color, null, t.Value, TextPixels(t.FontSize, scale), t.Alignment, t.VerticalAlignment, t.Wrap, w,
                    t.CurrentOutline, t.CurrentOutline.A > 0 ? MathF.Max(1f, MathF.Round(t.OutlineWidth * scale)) : 0));
                break;
            case Button b when b.GetComponent<Image>() is not { IsLive: true }:
                Rect(r, b.CurrentColor, b.CurrentSprite, w);
                break;
            case SteeringWheel wheel:
                float d = MathF.Min(r.Width, r.Height);
                var disc = new ScreenRect(r.X + (r.Width - d) / 2, r.Y + (r.Height - d) / 2, d, d);
                Rect(disc, wheel.PlateColor, Plate, w);
                var rim = wheel.VisualState is WidgetState.Pressed or WidgetState.Hover or WidgetState.Focused ? wheel.RimColor * new Rgba(1f, 0.92f, 0.7f) : wheel.RimColor;
                Items.Add(new UiDrawItem(UiDrawKind.Rect, disc, rim, WheelSprite, null, 0, TextAlignment.Center, TextVerticalAlignment.Middle, false, w, Rotation: wheel.Angle));
                break;
            case Slider s:
                AddSlider(s, r);
                break;
            case Toggle tg:
                float side = MathF.Min(r.Width, r.Height);
                var box = new ScreenRect(r.X, r.Y + (r.Height - side) / 2, side, side);
                Rect(box, tg.Interactable ? tg.BoxColor : tg.BoxColor.WithAlpha(0.5f), null, w);
                if (tg.IsOn) Rect(new ScreenRect(box.X + side * 0.2f, box.Y + side * 0.2f, side * 0.6f, side * 0.6f), tg.CheckColor, null, w);
                break;
        }
    }

    /// <summary>Smallest text drawn, in pixels, however small the window: below it letters stop being legible.
    /// Text designed smaller than this keeps its own size.</summary>
    const float MinTextPixels = 11f;

    /// <summary>A text's size on screen: its design size at the canvas scale, no smaller than <see cref="MinTextPixels"/>.</summary>
    static float TextPixels(float fontSize, float scale) => MathF.Max(fontSize * scale, MathF.Min(fontSize, MinTextPixels));

    void AddSlider(Slider s, ScreenRect r)
    {
        float alpha = s.Interactable ? 1f : 0.5f;
        float trackH = MathF.Max(2f, r.Height / 3);
        var track = new ScreenRect(r.X, r.Y + (r.Height - trackH) / 2, r.Width, trackH);
        Rect(track, s.TrackColor.WithAlpha(alpha), null, s);
        // The knob's centre travels between half a knob in from each end, so it never overshoots the track.
        float handle = MathF.Min(r.Height, r.Width);
        float centre = r.X + handle / 2 + (r.Width - handle) * s.NormalizedValue;
        Rect(track with { Width = centre - r.X }, s.FillColor.WithAlpha(alpha), null, s);
        var handleColor = s.VisualState is WidgetState.Hover or WidgetState.Pressed ? s.HandleColor * new Rgba(0.85f, 0.85f, 0.85f) : s.HandleColor;
        Rect(new ScreenRect(centre - handle / 2, r.Y, handle, handle), handleColor.WithAlpha(alpha), null, s);
    }

    void Rect(ScreenRect r, Rgba c, Sprite? sprite, Widget w, ImageFit fit = ImageFit.Stretch) =>
        Items.Add(new UiDrawItem(UiDrawKind.Rect, r, c, sprite, null, 0, TextAlignment.Center, TextVerticalAlignment.Middle, false, w, Fit: fit));
}
