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
    readonly Dictionary<int, Font> _rgba = new();
    public Font Get(float size)
    {
        int px = Math.Max(8, (int)MathF.Round(size));
        if ((HarborFerry.Raylib.Rendering.WorldRenderer.Exp & 512) != 0 && _path != null)
        {
            if (_rgba.TryGetValue(px, out var g)) return g;
            g = LoadFontEx(_path, px, _codepoints, _codepoints.Length);
            var img = LoadImageFromTexture(g.Texture);
            ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            UnloadTexture(g.Texture);
            g.Texture = LoadTextureFromImage(img);
            UnloadImage(img);
            SetTextureFilter(g.Texture, TextureFilter.Bilinear);
            _rgba[px] = g;
            return g;
        }
        if (_fonts.TryGetValue(px, out var f)) return f;
        if (_path == null) f = GetFontDefault();
        else
        {
            f = LoadFontEx(_path, px, _codepoints, _codepoints.Length);
            SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        }
        _fonts[px] = f;
        return f;
    }

    public static float Spacing(float size) => 0f;

    public Vector2 Measure(string text, float size) => MeasureTextEx(Get(size), text, MathF.Round(size), Spacing(size));

    public void Dispose()
    {
        if (_path != null) foreach (var f in _fonts.Values) UnloadFont(f);
        _fonts.Clear();
    }
}
