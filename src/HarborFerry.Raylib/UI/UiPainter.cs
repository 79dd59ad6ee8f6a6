using System.Numerics;
using HarborFerry.Platform.UI;
using HarborFerry.Raylib.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Raylib.UI;

/// <summary>
/// Paints the frame's UI items over the 3D view: rounded colour panels, sprites (files, render targets,
/// or a drawn icon / labelled placeholder), and text with alignment and word wrap. Wrapped lines are
/// cached per string, so a steady frame allocates nothing.
/// </summary>
public sealed class UiPainter : IDisposable
{
    readonly FontCache _fonts;
    readonly SpriteCache _sprites;
    readonly Dictionary<(string, int, int), string[]> _wrapped = new();
    readonly MinimapRenderer? _minimap;

    public UiPainter(string gameFolder, MinimapRenderer? minimap, SpriteLibrary sprites)
    {
        _fonts = new FontCache(FindFont(gameFolder));
        _sprites = new SpriteCache(sprites);
        _minimap = minimap;
    }

    public bool HasTtf => _fonts.HasTtf;

    // The ad painter draws in the same font and from the same sprite files as the UI.
    internal FontCache Fonts => _fonts;
    internal SpriteCache Sprites => _sprites;

    /// <summary>The lines a text breaks into at this size and width (0 = only at new lines), cached.</summary>
    internal string[] Wrap(string text, float size, int width) => Lines(text, MathF.Round(size), width, _fonts.Get(size));

    /// <summary>For a scene change: unloads the font atlases and sprite textures the last painted frame did not draw.</summary>
    public void ReleaseUnused()
    {
        _fonts.ReleaseUnused();
        _sprites.ReleaseUnused();
    }

    /// <summary>The game's own font, else the system's DejaVu Sans, else null (raylib's built-in font).</summary>
    internal static string? FindFont(string folder)
    {
        var own = Path.Combine(folder, "content", "fonts", "DejaVuSans.ttf");
        if (File.Exists(own)) return own;
        const string system = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        return File.Exists(system) ? system : null;
    }

    public void Paint(List<UiDrawItem> items, FrameStats stats)
    {
        _fonts.NextPass();
        _sprites.NextPass();
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Color.A <= 0.001f) continue;
            if (it.Kind == UiDrawKind.Text) DrawText(it);
            else if (it.Kind == UiDrawKind.FocusRing) DrawRing(it);
            else if (it.Rotation != 0) DrawTurned(it);
            else DrawRect(it);
            stats.DrawCalls++;
        }
    }

    void DrawRect(in UiDrawItem it)
    {
        var r = it.Rect;
        var rec = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var color = Gfx.ToColor(it.Color);
        if (it.Sprite?.Name is { Length: > 0 } name)
        {
            if (name.StartsWith(SpriteLibrary.RenderTargetPrefix, StringComparison.Ordinal))
            {
                if (_minimap is { HasImage: true } && name == "rt:minimap")
                    DrawTexturePro(_minimap.Texture, new Rectangle(0, 0, MinimapRenderer.Size, -MinimapRenderer.Size), rec, Vector2.Zero, 0, color);
                else DrawRectangleRec(rec, new Color(30, 60, 90, 200));
                return;
            }
            if (_sprites.TryGet(name, out var tex))
            {
                var (source, dest) = Fitted(it.Fit, tex.Width, tex.Height, rec);
                DrawTexturePro(tex, source, dest, Vector2.Zero, 0, color);
                return;
            }
            if (SpriteIcons.TryDraw(name, rec, color)) return;
            Placeholder(rec, color, name);
            return;
        }
        float side = MathF.Min(r.Width, r.Height);
        if (side < 6) { DrawRectangleRec(rec, color); return; }
        // Panels get softly rounded corners of about 10 px whatever their size.
        float roundness = Math.Clamp(20f / side, 0f, 1f);
        DrawRectangleRounded(rec, roundness, 6, color);
    }

    /// <summary>The part of a w×h texture to draw and where, so pictures keep their aspect.</summary>
    internal static (Rectangle Source, Rectangle Dest) Fitted(ImageFit fit, int w, int h, Rectangle rec)
    {
        var whole = new Rectangle(0, 0, w, h);
        if (fit == ImageFit.Stretch || w <= 0 || h <= 0 || rec.Width <= 0 || rec.Height <= 0) return (whole, rec);
        float texAspect = (float)w / h, recAspect = rec.Width / rec.Height;
        if (fit == ImageFit.Contain)
        {
            float dw = texAspect > recAspect ? rec.Width : rec.Height * texAspect;
            float dh = texAspect > recAspect ? rec.Width / texAspect : rec.Height;
            return (whole, new Rectangle(rec.X + (rec.Width - dw) / 2, rec.Y + (rec.Height - dh) / 2, dw, dh));
        }
        // Cover: crop the texture's longer side around its centre.
        float sw = texAspect > recAspect ? h * recAspect : w;
        float sh = texAspect > recAspect ? h : w / recAspect;
        return (new Rectangle((w - sw) / 2, (h - sh) / 2, sw, sh), rec);
    }

    // Turned about its centre: everything raylib draws goes through the current matrix.
    void DrawTurned(in UiDrawItem it)
    {
        var c = it.Rect.Centre;
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.Translatef(c.X, c.Y, 0);
        Rlgl.Rotatef(it.Rotation, 0, 0, 1);
        Rlgl.Translatef(-c.X, -c.Y, 0);
        DrawRect(it);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
    }

    // The focus outline: its thickness rides in the item's font size.
    static void DrawRing(in UiDrawItem it)
    {
        var r = it.Rect;
        var rec = new Rectangle(r.X, r.Y, r.Width, r.Height);
        float side = MathF.Min(r.Width, r.Height);
        float roundness = side > 6 ? Math.Clamp(24f / side, 0f, 1f) : 0f;
        float thick = MathF.Max(2f, it.FontSize);
        DrawRectangleRoundedLinesEx(rec, roundness, 6, thick + 2f, new Color(10, 20, 30, 200));
        DrawRectangleRoundedLinesEx(rec, roundness, 6, thick, Gfx.ToColor(it.Color));
    }

    void Placeholder(Rectangle rec, Color color, string name)
    {
        DrawRectangleRounded(rec, 0.15f, 4, new Color(color.R, color.G, color.B, (byte)(color.A * 0.6f)));
        DrawRectangleRoundedLinesEx(rec, 0.15f, 4, 2f, new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.5f)));
        float size = Math.Clamp(rec.Height * 0.3f, 10f, 18f);
        var font = _fonts.Get(size);
        var m = MeasureTextEx(font, name, MathF.Round(size), 0);
        if (m.X > rec.Width - 4) return;
        DrawTextEx(font, name, new Vector2(rec.X + (rec.Width - m.X) / 2, rec.Y + (rec.Height - m.Y) / 2), MathF.Round(size), 0, new Color(20, 20, 20, (int)color.A));
    }

    void DrawText(in UiDrawItem it)
    {
        if (string.IsNullOrEmpty(it.Text)) return;
        float size = MathF.Round(it.FontSize);
        if (size < 4) return;
        var font = _fonts.Get(size);
        var color = Gfx.ToColor(it.Color);
        var r = it.Rect;
        if (!it.Wrap && it.Text.IndexOf('\n') < 0)
        {
            // One line: nothing to split or cache, so a text that changes every frame allocates nothing here.
            float w1 = MeasureTextEx(font, it.Text, size, 0).X;
            float x1 = it.Alignment switch { TextAlignment.Left => r.X, TextAlignment.Right => r.X + r.Width - w1, _ => r.X + (r.Width - w1) / 2 };
            float y1 = it.VerticalAlignment switch { TextVerticalAlignment.Top => r.Y, TextVerticalAlignment.Bottom => r.Y + r.Height - size, _ => r.Y + (r.Height - size) / 2 };
            Glyphs(font, it.Text, new Vector2(MathF.Round(x1), MathF.Round(y1)), size, color, it);
            return;
        }
        var lines = Lines(it.Text, size, it.Wrap ? (int)r.Width : 0, font);
        float lineH = size * 1.15f;
        float total = lines.Length * lineH - (lineH - size);
        float y = it.VerticalAlignment switch { TextVerticalAlignment.Top => r.Y, TextVerticalAlignment.Bottom => r.Y + r.Height - total, _ => r.Y + (r.Height - total) / 2 };
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            float w = MeasureTextEx(font, line, size, 0).X;
            float x = it.Alignment switch { TextAlignment.Left => r.X, TextAlignment.Right => r.X + r.Width - w, _ => r.X + (r.Width - w) / 2 };
            Glyphs(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, color, it);
            y += lineH;
        }
    }

    // A rim is the text stamped in the outline colour round a circle of its width, then the text on top. An
    // opaque rim is drawn from an atlas holding what those stamps cover: one draw instead of twelve per pixel
    // of width, each of which the rasteriser blended over the same pixels.
    void Glyphs(Font font, string text, Vector2 at, float size, Color color, in UiDrawItem it)
    {
        if (it.OutlineWidth > 0 && it.Outline.A > 0)
        {
            var rim = Gfx.ToColor(it.Outline);
            int width = (int)it.OutlineWidth;
            if (rim.A == 255 && width == it.OutlineWidth && _fonts.TryRim(size, width, out var rimFont))
                DrawTextEx(rimFont, text, at, size, 0, rim);
            else
                for (float r = 1; r <= it.OutlineWidth; r++)
                    foreach (var d in FontCache.RimDirections) DrawTextEx(font, text, at + d * r, size, 0, rim);
        }
        DrawTextEx(font, text, at, size, 0, color);
    }

    string[] Lines(string text, float size, int width, Font font)
    {
        var key = (text, (int)size, width);
        if (_wrapped.TryGetValue(key, out var lines)) return lines;
        if (_wrapped.Count > 4096) _wrapped.Clear();
        var result = new List<string>();
        foreach (var para in text.Split('\n'))
        {
            if (width <= 0) { result.Add(para); continue; }
            var words = para.Split(' ');
            var line = "";
            foreach (var word in words)
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && MeasureTextEx(font, candidate, size, 0).X > width) { result.Add(line); line = word; }
                else line = candidate;
            }
            result.Add(line);
        }
        lines = result.ToArray();
        _wrapped[key] = lines;
        return lines;
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _sprites.Dispose();
    }
}
