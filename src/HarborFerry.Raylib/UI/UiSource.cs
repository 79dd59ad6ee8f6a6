using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.UI;

namespace HarborFerry.Raylib.UI;

/// <summary>Turns the engine's live UI widgets into paint items, bottom first (creation order, parents before children).</summary>
static class UiSource
{
    public static void Collect(Engine engine, Vector2 windowSize, List<PaintItem> items)
    {
        items.Clear();
        var all = engine.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (go.IsDestroyed || !go.ActiveInHierarchy || go.Transform.Parent != null) continue;
            Walk(go.Transform, windowSize, items);
        }
    }

    static void Walk(Transform t, Vector2 size, List<PaintItem> items)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt != null)
        {
            var r = rt.GetScreenRect(size);
            float scale = size.Y / 720f;
            var img = go.GetComponent<Image>();
            if (img is { Enabled: true })
            {
                var c = img.Color;
                var b = go.GetComponent<Button>();
                if (b is { Enabled: true, Interactable: false }) c = c with { A = c.A * 0.5f };
                items.Add(new PaintItem(PaintKind.Rect, r, c, img.Sprite?.Name, null, 0, HAlign.Center, VAlign.Middle, false));
            }
            var s = go.GetComponent<Slider>();
            if (s is { Enabled: true })
            {
                float n = s.Max > s.Min ? Math.Clamp((s.Value - s.Min) / (s.Max - s.Min), 0, 1) : 0;
                float th = MathF.Max(4, r.Height / 3);
                var track = new ScreenRect(r.X, r.Y + (r.Height - th) / 2, r.Width, th);
                items.Add(new PaintItem(PaintKind.Rect, track, new Rgba(0.15f, 0.18f, 0.22f, 0.85f), null, null, 0, HAlign.Center, VAlign.Middle, false));
                items.Add(new PaintItem(PaintKind.Rect, track with { Width = r.Width * n }, new Rgba(0.3f, 0.6f, 1f), null, null, 0, HAlign.Center, VAlign.Middle, false));
                items.Add(new PaintItem(PaintKind.Rect, new ScreenRect(r.X + r.Width * n - r.Height / 2, r.Y, r.Height, r.Height), Rgba.White, "circle", null, 0, HAlign.Center, VAlign.Middle, false));
            }
            var txt = go.GetComponent<Text>();
            if (txt is { Enabled: true })
                items.Add(new PaintItem(PaintKind.Text, r, txt.Color, null, txt.Value, txt.FontSize * scale, HAlign.Center, VAlign.Middle, true));
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), size, items);
    }
}
