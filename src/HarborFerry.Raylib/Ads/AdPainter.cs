/*
 * Paints the ad overlay from the engine's current ad state: Draw takes the banners first and the
 * full-screen ad last, so that it lies over them. AdLayout supplies the main rectangles, and the
 * inner sizes scale from the banner's height or from pixels per dp. Both kinds of ad share the
 * helpers for badge, picture and text, which get fonts, sprites and wrapping from the UiPainter.
 * Between frames the painter keeps only parsed accent colours; the ad's own flags decide which
 * control or countdown shows, and no input is handled here.
 */
using System.Numerics;
using HarborFerry.Platform.Ads;
using HarborFerry.Platform.Core;
using HarborFerry.Raylib.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Raylib.Ads;

/// <summary>
/// Draws what the sandbox ad networks have on screen, over the UI, in the game's own font: banners at their
/// anchors (1 dp = screen height / 720 px) and the full-screen ad, each as a mock creative (picture,
/// headline, copy, call to action, "Test ad" badge, network name), with the full-screen ad's countdown and
/// close/skip control. Every text is a cached string, so a frame allocates nothing.
/// </summary>
public sealed class AdPainter
{
    const string CloseText = "Close  ×";
    const string SkipText = "Skip  ›";
    const string PersonalisedText = "Personalised";
    const string NonPersonalisedText = "Not personalised";

    static readonly Color Card = new(247, 243, 234, 255);
    static readonly Color Ink = new(35, 50, 63, 255);
    static readonly Color Muted = new(84, 98, 110, 255);
    /// <summary>
    /// Alpha 235 of 255 leaves the game faintly visible behind the card.
    /// </summary>
    static readonly Color Backdrop = new(6, 18, 32, 235);
    static readonly Color Badge = new(255, 210, 60, 255);
    static readonly Color Plate = new(20, 32, 46, 230);

    // Countdown texts for 0..120 s, built once.
    static readonly string[] CloseIn = Table("Close in ");
    static readonly string[] SkipIn = Table("Skip in ");
    static readonly string[] EndsIn = Table("Ends in ");

    readonly UiPainter _ui;
    /// <summary>
    /// Keyed by the creative's colour text, compared ordinally, so "#ff8000" and "#FF8000" take two
    /// entries with the same colour. Entries are never removed.
    /// </summary>
    readonly Dictionary<string, Color> _accents = new(StringComparer.Ordinal);

    public AdPainter(UiPainter ui) => _ui = ui;

    static string[] Table(string prefix)
    {
        // 121 entries make index 120 valid, which is the cap in Countdown; change the two
        // together.
        var t = new string[121];
        for (int i = 0; i < t.Length; i++) t[i] = prefix + i + " s";
        return t;
    }

    /// <summary>
    /// Must run between raylib's BeginDrawing and EndDrawing, after the UI, since later drawing
    /// covers earlier drawing.
    /// </summary>
    public void Draw(Engine engine, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return;
        var overlay = engine.Ads.Overlay;
        var screen = new Vector2(screenWidth, screenHeight);
        var banners = overlay.Banners;
        for (int i = 0; i < banners.Count; i++) DrawBanner(banners[i], screen);
        if (overlay.FullScreen is { } ad) DrawFullScreen(ad, screen);
    }

    void DrawBanner(OverlayBanner b, Vector2 screen)
    {
        // Everything inside scales from the banner's height. At 100 px: pad 10, picture 80,
        // headline 30 and small text 20, with the text starting 100 px from the left edge.
        var r = AdLayout.BannerRect(b.Anchor, b.Size, screen);
        var rec = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var c = b.Creative;
        var accent = Accent(c.Accent);
        DrawRectangleRec(rec, Card);
        DrawRectangleLinesEx(rec, MathF.Max(1f, r.Height * 0.03f), accent);
        float pad = r.Height * 0.1f;
        // A square crop of the picture at the left.
        float side = r.Height - 2 * pad;
        Picture(c.Picture, new Rectangle(r.X + pad, r.Y + pad, side, side), square: true);
        float x = r.X + side + 2 * pad;
        float head = r.Height * 0.3f, small = MathF.Max(9f, r.Height * 0.2f);
        // Call to action at the right.
        float ctaW = MathF.Max(r.Width * 0.2f, Measure(c.CallToAction, small) + small * 1.6f);
        var cta = new Rectangle(r.X + r.Width - pad - ctaW, r.Y + r.Height * 0.28f, ctaW, r.Height * 0.44f);
        DrawRectangleRounded(cta, 0.5f, 6, accent);
        Centred(c.CallToAction, cta, small, Color.White);
        Text(c.Headline, x, r.Y + pad, head, Ink);
        // The badge is 1.5 text sizes high, so its foot rests on the padding; the network line
        // drops a quarter size to sit level with the badge's text.
        float by = r.Y + r.Height - pad - small * 1.5f;
        float bw = BadgeAt(x, by, small);
        Text(b.NetworkLine, x + bw + small * 0.5f, by + small * 0.25f, small, Muted);
    }

    void DrawFullScreen(FullScreenAd ad, Vector2 screen)
    {
        int w = (int)screen.X, h = (int)screen.Y;
        // Pixels per dp; fixed sizes below are in dp and need this factor, so a 28 dp pad is 42 px
        // on a 1080 px high screen.
        float k = AdLayout.DpToPx(screen);
        var c = ad.Creative;
        var accent = Accent(c.Accent);
        DrawRectangle(0, 0, w, h, Backdrop);

        var card = AdLayout.CardRect(screen);
        var panel = new Rectangle(card.X, card.Y, card.Width, card.Height);
        DrawRectangleRounded(panel, 0.05f, 8, Card);
        // Picture across the top of the card, inset from its rounded corners, cropped to the space.
        float inset = 12 * k;
        // Taking the inset off the height puts the picture's foot exactly at the middle of the
        // card, where the text half begins.
        var pic = new Rectangle(panel.X + inset, panel.Y + inset, panel.Width - 2 * inset, panel.Height * 0.5f - inset);
        BeginScissorMode((int)pic.X, (int)pic.Y, (int)pic.Width, (int)pic.Height);
        Picture(c.Picture, pic, square: false);
        EndScissorMode();
        float pad = 28 * k;
        // Badge and the format over the picture.
        float bw = BadgeAt(pic.X + pad * 0.6f, pic.Y + pad * 0.6f, 20 * k);
        var formatSize = 20 * k;
        string format = AdCreatives.FormatName(ad.Kind);
        float fw = Measure(format, formatSize) + formatSize;
        var formatRec = new Rectangle(pic.X + pad * 0.6f + bw + 10 * k, pic.Y + pad * 0.6f, fw, formatSize * 1.5f);
        DrawRectangleRounded(formatRec, 0.5f, 6, Plate);
        Centred(format, formatRec, formatSize, Color.White);

        // A length of zero means no play bar, and the test also keeps the division below from
        // dividing by zero. 7.5 s of 30 s fills a quarter.
        if (ad.Length > 0)
        {
            // Play bar of a video along the picture's foot.
            float frac = (float)Math.Clamp(ad.Elapsed / ad.Length, 0, 1);
            var bar = new Rectangle(pic.X, pic.Y + pic.Height - 8 * k, pic.Width, 8 * k);
            DrawRectangleRec(bar, new Color(0, 0, 0, 140));
            DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.Width * frac, bar.Height), Badge);
        }

        float x = panel.X + pad, y = pic.Y + pic.Height + pad * 0.8f;
        float textW = panel.Width - 2 * pad;
        Text(c.Headline, x, y, 44 * k, Ink);
        y += 58 * k;
        // Wrapping at 62% of the text width keeps the copy clear of the button at the lower right;
        // lines after the third are dropped.
        var lines = _ui.Wrap(c.Body, 24 * k, (int)(textW * 0.62f));
        for (int i = 0; i < lines.Length && i < 3; i++) { Text(lines[i], x, y, 24 * k, Ink); y += 30 * k; }

        var cta = new Rectangle(panel.X + panel.Width - pad - 240 * k, panel.Y + panel.Height - pad - 64 * k, 240 * k, 64 * k);
        DrawRectangleRounded(cta, 0.5f, 8, accent);
        Centred(c.CallToAction, cta, 28 * k, Color.White);
        float footY = panel.Y + panel.Height - pad - 20 * k;
        Text(ad.NetworkLine, x, footY - 26 * k, 20 * k, Muted);
        Text(ad.Personalised ? PersonalisedText : NonPersonalisedText, x, footY, 18 * k, Muted);

        // Countdown where the close/skip control will be, then the control itself.
        var closeRect = AdLayout.CloseRect(screen);
        var cr = new Rectangle(closeRect.X, closeRect.Y, closeRect.Width, closeRect.Height);
        float fs = cr.Height * 0.42f;
        if (ad.CanClose || ad.CanSkip)
        {
            DrawRectangleRounded(cr, 0.5f, 8, Color.White);
            DrawRectangleRoundedLinesEx(cr, 0.5f, 8, 2f * k, Ink);
            // Skip wins the label when both flags are set.
            Centred(ad.CanSkip ? SkipText : CloseText, cr, fs, Ink);
        }
        string countdown = Countdown(ad);
        if (countdown.Length > 0)
        {
            // With the skip control in place the countdown moves beneath it, smaller; before that
            // it fills the control's own rectangle.
            var rec = ad.CanSkip ? new Rectangle(cr.X, cr.Y + cr.Height + 8 * k, cr.Width, cr.Height * 0.7f) : cr;
            DrawRectangleRounded(rec, 0.5f, 8, Plate);
            Centred(countdown, rec, ad.CanSkip ? fs * 0.8f : fs, Color.White);
        }
    }

    /// <summary>
    /// Picks the text for the ad's stage, or "" once it can be closed. A skippable ad counts "Skip
    /// in" until it can be skipped, then "Ends in"; an unskippable one counts "Ends in" if it has a
    /// length, else "Close in".
    /// </summary>
    static string Countdown(FullScreenAd ad)
    {
        // Capped to the tables' last entry, so 300 s left reads as 120 s; SecondsLeft must not be
        // negative.
        int s = Math.Min(ad.SecondsLeft, 120);
        if (ad.CanClose) return "";
        if (ad.CanSkip) return EndsIn[s];
        if (ad.Length > 0 && !ad.Skippable) return EndsIn[s];
        return ad.Skippable ? SkipIn[s] : CloseIn[s];
    }

    /// <summary>The yellow "Test ad" badge; returns its width.</summary>
    float BadgeAt(float x, float y, float size)
    {
        // Half a text size of padding at each end; callers use the returned width to place what
        // follows.
        float w = Measure(AdCreatives.BadgeText, size) + size;
        var rec = new Rectangle(x, y, w, size * 1.5f);
        DrawRectangleRounded(rec, 0.5f, 6, Badge);
        Centred(AdCreatives.BadgeText, rec, size, Ink);
        return w;
    }

    void Picture(string name, Rectangle dest, bool square)
    {
        // A missing sprite leaves a plain grey block, so the layout holds.
        if (!_ui.Sprites.TryGet(name, out var tex)) { DrawRectangleRec(dest, Muted); return; }
        // Cover the destination: crop the texture to its aspect, from the centre.
        float aspect = dest.Width / MathF.Max(1f, dest.Height);
        float sw = tex.Width, sh = tex.Height;
        // A texture wider than the destination loses its sides, a taller one its top and bottom:
        // 1000×1000 into 800×400 has aspect 2, so sh becomes 500 and the crop starts at y = 250.
        if (square || sw / sh > aspect) sw = sh * aspect; else sh = sw / aspect;
        var src = new Rectangle((tex.Width - sw) / 2, (tex.Height - sh) / 2, sw, sh);
        DrawTexturePro(tex, src, dest, Vector2.Zero, 0, Color.White);
    }

    Color Accent(string hex)
    {
        if (_accents.TryGetValue(hex, out var c)) return c;
        // "#FF8000" gives 255, 128, 0. Digits after the sixth are ignored, and fewer than six fall
        // back to Ink.
        var h = hex.TrimStart('#');
        c = h.Length >= 6
            ? new Color(Convert.ToByte(h[..2], 16), Convert.ToByte(h[2..4], 16), Convert.ToByte(h[4..6], 16), (byte)255)
            : Ink;
        _accents[hex] = c;
        return c;
    }

    float Measure(string text, float size) => _ui.Fonts.Measure(text, size).X;

    void Text(string text, float x, float y, float size, Color color)
    {
        // The font is requested at the same whole pixel size it is drawn with, and the position is
        // rounded too, which keeps glyph edges sharp.
        float px = MathF.Round(size);
        DrawTextEx(_ui.Fonts.Get(px), text, new Vector2(MathF.Round(x), MathF.Round(y)), px, 0, color);
    }

    void Centred(string text, Rectangle r, float size, Color color)
    {
        var m = _ui.Fonts.Measure(text, size);
        Text(text, r.X + (r.Width - m.X) / 2, r.Y + (r.Height - MathF.Round(size)) / 2, size, color);
    }
}
