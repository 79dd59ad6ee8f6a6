using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Raylib.UI;

/// <summary>
/// One DejaVu Sans atlas per pixel size in use, so text is crisp at every size. Glyphs: ASCII,
/// Latin-1 and a few symbols the game shows. Falls back to raylib's built-in font without the file.
/// </summary>
sealed class FontCache : IDisposable
{
    readonly Dictionary<int, Font> _fonts = new();
    readonly string? _path;
    readonly int[] _codepoints;

    public FontCache(string? path)
    {
        _path = path != null && File.Exists(path) ? path : null;
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        foreach (var r in "€→←↑↓•…–—“”‘’✓×›★☆".EnumerateRunes()) cps.Add(r.Value);
        _codepoints = cps.ToArray();
    }

    public bool HasTtf => _path != null;

    /// <summary>The atlas for this size (rounded to whole pixels, at least 8).</summary>
    public Font Get(float size)
    {
        int px = Math.Max(8, (int)MathF.Round(size));
        if (_fonts.TryGetValue(px, out var f)) return f;
        if (_path == null) f = GetFontDefault();
        else
        {
            f = LoadFontEx(_path, px, _codepoints, _codepoints.Length);
            SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            DropGlyphImages(f);
        }
        _fonts[px] = f;
        return f;
    }

    // Text is drawn from the atlas texture and the glyph rectangles; each glyph's own CPU image is only used to
    // build the atlas, so it goes once the atlas is on the GPU (about 150 KB per size).
    static unsafe void DropGlyphImages(Font f)
    {
        if (f.Glyphs == null) return;
        for (int i = 0; i < f.GlyphCount; i++)
        {
            ref var g = ref f.Glyphs[i];
            if (g.Image.Data == null) continue;
            UnloadImage(g.Image);
            g.Image = default;
        }
    }

    public static float Spacing(float size) => 0f;

    public Vector2 Measure(string text, float size) => MeasureTextEx(Get(size), text, MathF.Round(size), Spacing(size));

    public void Dispose()
    {
        if (_path != null) foreach (var f in _fonts.Values) UnloadFont(f);
        _fonts.Clear();
    }
}
