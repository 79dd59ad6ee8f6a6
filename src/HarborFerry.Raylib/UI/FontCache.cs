using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Raylib.UI;

/// <summary>
/// One DejaVu Sans atlas per pixel size in use, so text is crisp at every size. Glyphs: ASCII,
/// Latin-1 and a few symbols the game shows. Falls back to raylib's built-in font without the file.
/// Each screen sets its text at its own scale, so sizes pile up (a first start made 24 atlases and 13 rims,
/// about 21 MB of textures); <see cref="ReleaseUnused"/> lets a new scene start with only those on screen.
/// </summary>
sealed class FontCache : IDisposable
{
    sealed class Entry(Font font, int used)
    {
        public readonly Font Font = font;
        public int Used = used;
    }

    readonly Dictionary<int, Entry> _fonts = new();
    // Counts the frames painted: what each atlas was last drawn in.
    int _pass;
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
        if (_fonts.TryGetValue(px, out var e))
        {
            e.Used = _pass;
            return e.Font;
        }
        Font f;
        if (_path == null) f = GetFontDefault();
        else
        {
            f = (GlSwizzle.Available ? LoadAlphaFont(px) : null) ?? LoadFontEx(_path, px, _codepoints, _codepoints.Length);
            SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            DropGlyphImages(f);
        }
        _fonts[px] = new Entry(f, _pass);
        return f;
    }

    /// <summary>A new frame is being painted: what it draws counts as in use.</summary>
    public void NextPass() => _pass++;

    /// <summary>
    /// Unloads every atlas (and rim) the last painted frame did not draw; each is made again if it is asked for.
    /// For a scene change, before the new scene's first frame: the old scene's sizes would otherwise stay for good.
    /// </summary>
    public void ReleaseUnused()
    {
        List<(int, int)>? rims = null;
        foreach (var (key, bake) in _rims)
            if (bake.Used != _pass || !_fonts.TryGetValue(key.Px, out var plain) || plain.Used != _pass) (rims ??= []).Add(key);
        if (rims != null)
            foreach (var key in rims)
            {
                // one still baking finishes on its worker and is dropped with its task
                if (_rims[key].Ready) UnloadTexture(_rims[key].Font.Texture);
                _rims.Remove(key);
            }
        if (_path == null) return; // raylib's built-in font is not ours to unload
        List<int>? sizes = null;
        foreach (var (px, e) in _fonts) if (e.Used != _pass) (sizes ??= []).Add(px);
        if (sizes == null) return;
        foreach (var px in sizes)
        {
            UnloadFont(_fonts[px].Font);
            _fonts.Remove(px);
        }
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

    /// <summary>Where a rim stamps the glyphs: round a circle, at each whole pixel of its width.</summary>
    internal static readonly Vector2[] RimDirections = Enumerable.Range(0, 12)
        .Select(i => new Vector2(MathF.Cos(i * MathF.Tau / 12), MathF.Sin(i * MathF.Tau / 12))).ToArray();

    sealed class RimBake
    {
        public Task<byte[]>? Alpha;
        public Font Font;
        public bool Ready, Unusable;
        public int Used;
    }

    readonly Dictionary<(int Px, int Width), RimBake> _rims = new();

    /// <summary>
    /// A font whose atlas holds the rim of every glyph (a rim stamps the text twelve times for each pixel of its
    /// width; this atlas holds what those stamps cover, so a rim is one draw). Made on a worker the first time a
    /// size and width is asked for; false until it is ready, or when the glyphs' padding is too narrow for it.
    /// </summary>
    public bool TryRim(float size, int width, out Font rim)
    {
        rim = default;
        int px = Math.Max(8, (int)MathF.Round(size));
        if (_path == null || width < 1) return false;
        if (!_rims.TryGetValue((px, width), out var bake))
        {
            var font = Get(size);
            bake = new RimBake { Used = _pass };
            _rims[(px, width)] = bake;
            // the stamps and their bilinear reach must stay inside each glyph's transparent padding
            if (font.GlyphPadding < width + 1) { bake.Unusable = true; return false; }
            var img = LoadImageFromTexture(font.Texture);
            if (img.Format is not (PixelFormat.UncompressedGrayAlpha or PixelFormat.UncompressedGrayscale)) { UnloadImage(img); bake.Unusable = true; return false; }
            int w = img.Width, h = img.Height;
            var alpha = new byte[w * h];
            unsafe
            {
                var data = (byte*)img.Data;
                if (img.Format == PixelFormat.UncompressedGrayscale) new ReadOnlySpan<byte>(data, alpha.Length).CopyTo(alpha);
                else for (int i = 0; i < alpha.Length; i++) alpha[i] = data[i * 2 + 1];
            }
            UnloadImage(img);
            bake.Alpha = StartBake(alpha, w, h, width);
            return false;
        }
        bake.Used = _pass;
        if (bake.Unusable) return false;
        if (!bake.Ready)
        {
            if (bake.Alpha is not { IsCompleted: true } done) return false;
            if (!done.IsCompletedSuccessfully) { bake.Unusable = true; return false; }
            var font = Get(size);
            bake.Font = font;
            bake.Font.Texture = Upload(done.GetAwaiter().GetResult(), font.Texture.Width, font.Texture.Height);
            bake.Alpha = null;
            bake.Ready = true;
        }
        rim = bake.Font;
        return true;
    }

    // On its own so the closure is made only here: captured in TryRim, a parameter would cost every call an allocation.
    static Task<byte[]> StartBake(byte[] alpha, int w, int h, int width) => Task.Run(() => BakeRim(alpha, w, h, width));

    /// <summary>
    /// What the rim's stamps cover at each texel: 1 - the product of (1 - each stamp's coverage), each stamp read
    /// as the renderer reads it (bilinear, the atlas repeating at its edges), which is what blending them one over
    /// another in one colour gives.
    /// </summary>
    internal static byte[] BakeRim(byte[] alpha, int w, int h, int width)
    {
        var offsets = new List<Vector2>();
        for (int r = 1; r <= width; r++)
            foreach (var d in RimDirections) offsets.Add(d * r);
        // texels with any coverage within reach, so the empty space between glyphs is skipped; found a row at a
        // time (which columns have coverage within reach of the row, then a running count along it), so no table
        // the atlas's size is made for it
        int reach = width + 1;
        float At(int x, int y) => alpha[((y % h + h) % h) * w + (x % w + w) % w] / 255f;
        var rim = new byte[w * h];
        Parallel.For(0, h, y =>
        {
            // at the atlas's edges the repeat brings in the far side: count those texels as near
            bool edgeRow = y - reach < 0 || y + reach >= h;
            Span<int> count = w < 4096 ? stackalloc int[w + 1] : new int[w + 1];
            count[0] = 0;
            if (!edgeRow)
                for (int x = 0; x < w; x++)
                {
                    int covered = 0;
                    for (int yy = y - reach; yy <= y + reach && covered == 0; yy++)
                        if (alpha[yy * w + x] > 0) covered = 1;
                    count[x + 1] = count[x] + covered;
                }
            for (int x = 0; x < w; x++)
            {
                if (!edgeRow && x - reach >= 0 && x + reach < w && count[x + reach + 1] - count[x - reach] == 0) continue;
                float clear = 1f;
                foreach (var o in offsets)
                {
                    float sx = x - o.X, sy = y - o.Y;
                    int ix = (int)MathF.Floor(sx), iy = (int)MathF.Floor(sy);
                    float fx = sx - ix, fy = sy - iy;
                    float a = (At(ix, iy) * (1 - fx) + At(ix + 1, iy) * fx) * (1 - fy) + (At(ix, iy + 1) * (1 - fx) + At(ix + 1, iy + 1) * fx) * fy;
                    clear *= 1f - a;
                }
                rim[y * w + x] = (byte)Math.Clamp((1f - clear) * 255f + 0.5f, 0f, 255f);
            }
        });
        return rim;
    }

    static unsafe Texture2D Upload(byte[] alpha, int w, int h)
    {
        var tex = default(Texture2D);
        if (GlSwizzle.Available)
        {
            fixed (byte* a = alpha) tex = UploadAlpha(a, w, h);
        }
        if (tex.Id == 0)
        {
            var px = (byte*)MemAlloc((uint)(w * h * 2));
            for (int i = 0; i < alpha.Length; i++) { px[i * 2] = 255; px[i * 2 + 1] = alpha[i]; }
            var img = new Image { Data = px, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            tex = LoadTextureFromImage(img);
            UnloadImage(img);
        }
        SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    /// <summary>
    /// The font as raylib's <c>LoadFontEx</c> makes it, but its atlas one channel of coverage read as white with
    /// that alpha: what raylib's grey-alpha atlas gives (its grey is always white) at half the texture memory.
    /// Null where it cannot be made that way.
    /// </summary>
    unsafe Font? LoadAlphaFont(int px)
    {
        int size = 0;
        byte* file = LoadFileData(_path!, ref size);
        if (file == null) return null;
        GlyphInfo* glyphs;
        fixed (int* cps = _codepoints) glyphs = LoadFontData(file, size, px, cps, _codepoints.Length, FontType.Default);
        UnloadFileData(file);
        if (glyphs == null) return null;
        const int padding = 4; // raylib's own for a TTF atlas
        Rectangle* recs = null;
        var atlas = GenImageFontAtlas(glyphs, &recs, _codepoints.Length, px, padding, 0);
        for (int i = 0; i < _codepoints.Length; i++) { UnloadImage(glyphs[i].Image); glyphs[i].Image = default; }
        var tex = default(Texture2D);
        if (atlas.Format == PixelFormat.UncompressedGrayAlpha)
        {
            var data = (byte*)atlas.Data;
            int n = atlas.Width * atlas.Height;
            for (int i = 0; i < n; i++) data[i] = data[i * 2 + 1];
            tex = UploadAlpha(data, atlas.Width, atlas.Height);
        }
        UnloadImage(atlas);
        var font = new Font { BaseSize = px, GlyphCount = _codepoints.Length, GlyphPadding = padding, Texture = tex, Recs = recs, Glyphs = glyphs };
        if (tex.Id == 0) { UnloadFont(font); return null; }
        return font;
    }

    static unsafe Texture2D UploadAlpha(byte* alpha, int w, int h)
    {
        var img = new Image { Data = alpha, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        var tex = LoadTextureFromImage(img);
        if (tex.Id != 0 && !GlSwizzle.WhiteWithAlphaFromRed(tex.Id)) { UnloadTexture(tex); tex = default; }
        return tex;
    }

    public Vector2 Measure(string text, float size) => MeasureTextEx(Get(size), text, MathF.Round(size), Spacing(size));

    public void Dispose()
    {
        // a rim font shares its glyph tables with the plain font of its size: only its atlas is its own
        foreach (var bake in _rims.Values) if (bake.Ready) UnloadTexture(bake.Font.Texture);
        _rims.Clear();
        if (_path != null) foreach (var e in _fonts.Values) UnloadFont(e.Font);
        _fonts.Clear();
    }
}
