using System.Numerics;
using HarborFerry.Platform.Ads;
using HarborFerry.Platform.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Raylib.Ads;

/// <summary>
/// Draws what the sandbox ad networks have on screen, over the UI: banners at their anchors
/// (1 dp = screen height / 720 px) and the full-screen ad with its countdown and close/skip control.
/// Every text is a cached string, so a frame allocates nothing.
/// </summary>
public static class AdPainter
{
    const string TestAd = "TEST AD";
    const string PersonalisedText = "personalised";
    const string NonPersonalisedText = "non-personalised";
    const string CloseText = "Close  X";
    const string SkipText = "Skip  >>";

    static readonly Color BannerFill = new(250, 246, 214, 255);
    static readonly Color BannerEdge = new(200, 140, 20, 255);
    static readonly Color Ink = new(40, 40, 40, 255);
    static readonly Color Backdrop = new(12, 16, 28, 245);
    static readonly Color Panel = new(34, 48, 78, 255);
    static readonly Color Accent = new(255, 196, 40, 255);

    // Countdown texts for 0..120 s, built once.
    static readonly string[] CloseIn = Table("Close in ");
    static readonly string[] SkipIn = Table("Skip in ");
    static readonly string[] EndsIn = Table("Ends in ");

    static string[] Table(string prefix)
    {
        var t = new string[121];
        for (int i = 0; i < t.Length; i++) t[i] = prefix + i + " s";
        return t;
    }

    public static void Draw(Engine engine, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return;
        var overlay = engine.Ads.Overlay;
        var screen = new Vector2(screenWidth, screenHeight);
        var banners = overlay.Banners;
        for (int i = 0; i < banners.Count; i++) DrawBanner(banners[i], screen);
        if (overlay.FullScreen is { } ad) DrawFullScreen(ad, screen);
    }

    static void DrawBanner(OverlayBanner b, Vector2 screen)
    {
        var r = AdLayout.BannerRect(b.Anchor, b.Size, screen);
        var rec = new Rectangle(r.X, r.Y, r.Width, r.Height);
        DrawRectangleRec(rec, BannerFill);
        DrawRectangleLinesEx(rec, MathF.Max(1f, r.Height * 0.04f), BannerEdge);
        int big = Math.Max(10, (int)(r.Height * 0.34f));
        int small = Math.Max(8, (int)(MathF.Min(r.Height * 0.2f, 18f * AdLayout.DpToPx(screen.Y))));
        float pad = r.Height * 0.12f;
        int x = (int)(r.X + pad), y = (int)(r.Y + pad);
        LabelLine(b.Network, x, y, big, Ink);
        DrawText(b.Personalised ? PersonalisedText : NonPersonalisedText, x, (int)(r.Y + r.Height - pad - small), small, Ink);
    }

    static void DrawFullScreen(FullScreenAd ad, Vector2 screen)
    {
        int w = (int)screen.X, h = (int)screen.Y;
        float k = AdLayout.DpToPx(screen.Y);
        DrawRectangle(0, 0, w, h, Backdrop);
        var panel = new Rectangle(w * 0.15f, h * 0.18f, w * 0.7f, h * 0.64f);
        DrawRectangleRounded(panel, 0.06f, 8, Panel);
        DrawRectangleRoundedLinesEx(panel, 0.06f, 8, 3f * k, Accent);

        int x = (int)(panel.X + 32 * k);
        int y = (int)(panel.Y + 28 * k);
        LabelLine(ad.Network, x, y, (int)(44 * k), Accent);
        y += (int)(64 * k);
        DrawText(KindText(ad.Kind), x, y, (int)(30 * k), Color.White);
        y += (int)(44 * k);
        DrawText(ad.Unit, x, y, (int)(20 * k), Color.LightGray);
        y += (int)(34 * k);
        DrawText(ad.Personalised ? PersonalisedText : NonPersonalisedText, x, y, (int)(22 * k), Color.LightGray);

        if (ad.Length > 0)
        {
            // Play bar of a video.
            float frac = (float)Math.Clamp(ad.Elapsed / ad.Length, 0, 1);
            var bar = new Rectangle(panel.X + 32 * k, panel.Y + panel.Height - 70 * k, panel.Width - 64 * k, 12 * k);
            DrawRectangleRec(bar, Color.DarkGray);
            DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.Width * frac, bar.Height), Accent);
        }

        string countdown = Countdown(ad);
        if (countdown.Length > 0)
            DrawText(countdown, x, (int)(panel.Y + panel.Height - 44 * k), (int)(24 * k), Color.White);

        if (ad.CanClose || ad.CanSkip)
        {
            var c = AdLayout.CloseRect(screen);
            var rec = new Rectangle(c.X, c.Y, c.Width, c.Height);
            DrawRectangleRounded(rec, 0.3f, 6, Color.White);
            string text = ad.CanSkip ? SkipText : CloseText;
            int fs = (int)(c.Height * 0.5f);
            int tw = MeasureText(text, fs);
            DrawText(text, (int)(c.X + (c.Width - tw) / 2), (int)(c.Y + (c.Height - fs) / 2), fs, Ink);
        }
    }

    static string Countdown(FullScreenAd ad)
    {
        int s = Math.Min(ad.SecondsLeft, 120);
        if (ad.CanClose) return "";
        if (ad.CanSkip) return EndsIn[s];
        if (ad.Length > 0 && !ad.Skippable) return EndsIn[s];
        return ad.Skippable ? SkipIn[s] : CloseIn[s];
    }

    static string KindText(FullScreenKind kind) => kind switch
    {
        FullScreenKind.Image => "Image ad",
        FullScreenKind.Video => "Video ad",
        FullScreenKind.Rewarded => "Rewarded video",
        _ => "Interstitial",
    };

    // "TEST AD · network": the built-in font has no middle dot, so the dot is drawn as a circle.
    static void LabelLine(string network, int x, int y, int size, Color color)
    {
        DrawText(TestAd, x, y, size, color);
        int w = MeasureText(TestAd, size);
        int gap = Math.Max(4, size / 3);
        DrawCircle(x + w + gap, y + size / 2, Math.Max(1.5f, size * 0.09f), color);
        DrawText(network, x + w + gap * 2, y, size, color);
    }
}
