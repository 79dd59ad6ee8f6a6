using System.Numerics;
using HarborFerry.Platform.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Raylib.UI;

/// <summary>
/// A window that only says why the game will not start (a second copy on the same data folder) and closes
/// on any key, a click, the close button, <c>--frames</c>, or after a minute.
/// </summary>
public static class MessageScreen
{
    static readonly Color Sea = new(11, 58, 91, 255), Card = new(247, 243, 234, 255), Ink = new(35, 50, 63, 255), Hint = new(90, 104, 116, 255);

    public static void Show(string title, string body, HostOptions options)
    {
        if (!RaylibHost.CanOpenDisplay()) return;
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.VSyncHint);
        InitWindow(Math.Max(480, options.Width), Math.Max(320, options.Height), RaylibHost.WindowTitle);
        if (!IsWindowReady()) return;
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(30);
        var fonts = new FontCache(UiPainter.FindFont(AppContext.BaseDirectory));
        long limit = options.Frames ?? 60 * 30;
        try
        {
            for (long frame = 0; frame < limit && !WindowShouldClose(); frame++)
            {
                // The key that started the game may still be down in the first frames.
                if (frame > 10 && (GetKeyPressed() != 0 || IsMouseButtonPressed(MouseButton.Left))) break;
                BeginDrawing();
                ClearBackground(Sea);
                Draw(fonts, title, body, GetRenderWidth(), GetRenderHeight());
                EndDrawing();
            }
        }
        finally
        {
            // Font textures must go while the window's GL context is still there.
            fonts.Dispose();
            CloseWindow();
        }
    }

    static void Draw(FontCache fonts, string title, string body, int w, int h)
    {
        float cardW = MathF.Min(620, w - 40), cardH = 230;
        var card = new Rectangle((w - cardW) / 2, (h - cardH) / 2, cardW, cardH);
        DrawRectangleRounded(card, 20f / cardH, 6, Card);
        Centered(fonts, title, 34, card.Y + 36, w, Sea);
        Centered(fonts, body, 20, card.Y + 100, w, Ink, (int)cardW - 60);
        Centered(fonts, "Press any key to close", 17, card.Y + cardH - 44, w, Hint);
    }

    static void Centered(FontCache fonts, string text, float size, float y, int w, Color color, int wrap = 0)
    {
        var font = fonts.Get(size);
        foreach (var line in text.Split('\n').SelectMany(part => Wrap(fonts, part, size, wrap)))
        {
            var m = fonts.Measure(line, size);
            DrawTextEx(font, line, new Vector2(MathF.Round((w - m.X) / 2), MathF.Round(y)), MathF.Round(size), 0, color);
            y += size * 1.3f;
        }
    }

    static IEnumerable<string> Wrap(FontCache fonts, string text, float size, int width)
    {
        if (width <= 0) { yield return text; yield break; }
        string line = "";
        foreach (var word in text.Split(' '))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && fonts.Measure(candidate, size).X > width) { yield return line; line = word; }
            else line = candidate;
        }
        if (line.Length > 0) yield return line;
    }
}

/// <summary>A small plate at the top of the window with the run's notice, shown for its first seconds.</summary>
sealed class NoticePainter(FontCache fonts)
{
    const double Seconds = 10, FadeSeconds = 1;
    static readonly Color Plate = new(6, 34, 58, 215), Text = new(247, 243, 234, 255);

    public void Draw(string? notice, double sinceStart, int w)
    {
        if (notice == null || sinceStart > Seconds) return;
        float alpha = (float)Math.Clamp((Seconds - sinceStart) / FadeSeconds, 0, 1);
        const float size = 18;
        var m = fonts.Measure(notice, size);
        var plate = new Rectangle(MathF.Round((w - m.X) / 2 - 14), 12, MathF.Round(m.X + 28), 34);
        DrawRectangleRounded(plate, 0.5f, 6, Fade(Plate, alpha));
        DrawTextEx(fonts.Get(size), notice, new Vector2(plate.X + 14, plate.Y + 8), size, 0, Fade(Text, alpha));
    }

    static Color Fade(Color c, float a) => new(c.R, c.G, c.B, (byte)(c.A * a));
}
