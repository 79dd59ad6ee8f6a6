using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace HarborFerry.Tests.Window;

/// <summary>
/// Every screen of the game in a real window under Xvfb at 1280x720, photographed with its layout beside it
/// (artifacts/screens), and checked for what a picture can show: no control under a banner, nothing outside the
/// window, and text that stands out from what is drawn right round its glyphs. The HUD is checked at the start
/// of all twenty levels, each also photographed without the HUD to record the brightest and darkest scene
/// behind every HUD text. Skipped where Xvfb is not installed.
/// </summary>
[RunsLong]
public class ScreenPictureTests
{
    /// <summary>
    /// Contrast needed for ordinary text and for large text, and the font size from which text
    /// counts as large.
    /// </summary>
    const double Body = 4.5, Large = 3.0, LargeFrom = 24;

    // The screens in four runs side by side, each in its own display and data folder: the screens in the menu,
    // those of a level and its results, and two halves of the level starts (each run begins from the menu in
    // the state the screens before it leave).
    static readonly string[] Parts = ["screens-menu.txt", "screens-level.txt", "screens-starts-1.txt", "screens-starts-2.txt"];

    static string ScenarioFile(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Scenarios", name);

    /// <summary>
    /// Climbs from the test binaries to the folder that holds the solution file; null when no
    /// parent has it.
    /// </summary>
    static string? RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "HarborFerry.slnx"))) return d.FullName;
        return null;
    }

    static async Task<string?> RunPart(string data, string scenario)
    {
        var (code, output) = await Xvfb.RunScenario(data, ScenarioFile(scenario), TimeSpan.FromMinutes(15));
        return code == 0 ? null : $"{scenario}: exit {code}\n{output}";
    }

    /// <summary>What one screen shows: its problems, its report rows and, on a level start, each HUD text's
    /// contrast with the darkest and brightest scene behind it.</summary>
    sealed record Judged(string Name, List<string> Problems, List<string> Rows, List<(string Path, double Seen, double Dark, double Bright)> Hud);

    static Judged Judge(string file)
    {
        string name = Path.GetFileNameWithoutExtension(file), dir = Path.GetDirectoryName(file)!;
        var judged = new Judged(name, new(), new(), new());
        var screen = Screen.Load(file);
        var picture = Png.Read(Path.ChangeExtension(file, ".png"));
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        var bare = Png.Read(Path.Combine(dir, name + "-bare.png"));
        string scenePath = Path.Combine(dir, name + "-scene.png");
        var scene = File.Exists(scenePath) ? Png.Read(scenePath) : null;
        judged.Problems.AddRange(Screen.Geometry(name, screen));
        if (screen.FullScreenAd) return judged; // the ad covers the whole UI
        bool inLevel = screen.Scene == "cityMode";
        foreach (var t in screen.OnTop().Where(i => i.Kind == "Text" && i.Text.Trim().Length > 0))
        {
            double need = inLevel || t.FontSize < LargeFrom ? Body : Large;
            if (Contrast.RoundGlyphs(picture, bare, t) is not { } seen) continue; // nothing of it visible
            judged.Rows.Add(string.Create(CultureInfo.InvariantCulture, $"{name}\t{t.Path}\t{seen:0.00}\t{need}"));
            if (seen < need) judged.Problems.Add(string.Create(CultureInfo.InvariantCulture, $"{name}: '{t.Text}' ({t.Path}) stands out {seen:0.00}:1 from what is round it, needs {need}:1"));
            if (scene != null)
            {
                var (dark, bright) = Contrast.SceneRange(scene, t.Rect);
                judged.Hud.Add((t.Path, seen, dark, bright));
            }
        }
        return judged;
    }

    [Fact]
    public async Task EveryScreenKeepsControlsClearOfTheBannerInsideTheWindowWithReadableText()
    {
        if (!Xvfb.CanRunGame) return;
        var data = Directory.CreateTempSubdirectory("hf-screens");
        try
        {
            var folders = Parts.Select(p => Directory.CreateDirectory(Path.Combine(data.FullName, Path.GetFileNameWithoutExtension(p))).FullName).ToArray();
            // Each run's screens are judged as soon as it ends, while the others still run.
            var runs = await Task.WhenAll(Parts.Select(async (p, i) =>
            {
                var failure = await RunPart(folders[i], p);
                if (failure != null) return (failure, Judged: Array.Empty<Judged>());
                var shots = Path.Combine(folders[i], "screenshots");
                return (failure, Judged: await Task.Run(() => Directory.GetFiles(shots, "*.json").Select(Judge).ToArray()));
            }));
            Assert.True(runs.All(r => r.failure == null), string.Join("\n", runs.Select(r => r.failure).Where(f => f != null)));

            string outDir = Path.Combine(RepoRoot() ?? data.FullName, "artifacts", "screens");
            if (Directory.Exists(outDir)) Directory.Delete(outDir, true);
            Directory.CreateDirectory(outDir);
            foreach (var folder in folders)
                foreach (var f in Directory.GetFiles(Path.Combine(folder, "screenshots"))) File.Copy(f, Path.Combine(outDir, Path.GetFileName(f)));

            // Pictures of every screen, plain and without its texts, and of the twenty level starts without the HUD.
            Assert.Equal(42 * 2 + 20, Directory.GetFiles(outDir, "*.png").Length);
            var screens = runs.SelectMany(r => r.Judged).OrderBy(j => j.Name, StringComparer.Ordinal).ToList();
            Assert.Equal(42, screens.Count); // 22 screens and 20 level starts
            var problems = screens.SelectMany(j => j.Problems).ToList();
            var report = new List<string> { "screen\ttext\tcontrast (10th percentile round the glyphs)\tneeded" };
            report.AddRange(screens.SelectMany(j => j.Rows));
            var hud = new Dictionary<string, (double Worst, double Darkest, double Brightest)>();
            foreach (var (path, seen, dark, bright) in screens.SelectMany(j => j.Hud))
                hud[path] = hud.TryGetValue(path, out var h)
                    ? (Math.Min(h.Worst, seen), Math.Min(h.Darkest, dark), Math.Max(h.Brightest, bright))
                    : (seen, dark, bright);
            report.Add("");
            report.Add("HUD text over the twenty level starts\tworst contrast\tdarkest scene luminance behind\tbrightest");
            foreach (var (path, h) in hud.OrderBy(kv => kv.Key))
                report.Add(string.Create(CultureInfo.InvariantCulture, $"{path}\t{h.Worst:0.00}\t{h.Darkest:0.000}\t{h.Brightest:0.000}"));
            File.WriteAllLines(Path.Combine(outDir, "report.tsv"), report);
            Assert.NotEmpty(hud);
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
        finally { data.Delete(true); }
    }

    /// <summary>
    /// White on black is (1 + 0.05) / (0 + 0.05) = 21, the top of the scale, and equal colours give
    /// 1, the bottom.
    /// </summary>
    [Theory]
    [InlineData("#ffffff", "#000000", 21.0)]
    [InlineData("#ffffff", "#b85510", 4.83)]
    [InlineData("#777777", "#777777", 1.0)]
    public void ContrastIsTheUsualLuminanceRatio(string a, string b, double expected) =>
        Assert.Equal(expected, Contrast.Ratio(Hex(a), Hex(b)), 2);

    /// <summary>
    /// The background of 225 against white comes to about 1.3, far below 4.5, while the rim of 20
    /// gives about 18. The rim is two pixels wide because the measurement looks exactly two steps
    /// out from the glyph.
    /// </summary>
    [Theory]
    [InlineData(0, false)]   // white words straight on a pale sky
    [InlineData(2, true)]    // the same words with a two-pixel dark rim
    public void TextIsJudgedByWhatIsRightRoundItsGlyphs(int rim, bool readable)
    {
        const int w = 40, h = 20;
        byte[] Picture(bool withText)
        {
            var px = new byte[w * h * 3];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // A solid block of 10 by 6 stands in for the letters: 60 pixels, well over the
                    // minimum of 8 that RoundGlyphs asks for.
                    bool glyph = x >= 15 && x < 25 && y >= 7 && y < 13;
                    bool edge = !glyph && x >= 15 - rim && x < 25 + rim && y >= 7 - rim && y < 13 + rim;
                    // 225 is within 40 of white, so the sky itself passes the colour test in
                    // RoundGlyphs; only the comparison with the picture without text keeps it from
                    // being taken for glyphs.
                    byte v = withText && glyph ? (byte)255 : withText && edge ? (byte)20 : (byte)225;
                    px[(y * w + x) * 3] = px[(y * w + x) * 3 + 1] = px[(y * w + x) * 3 + 2] = v;
                }
            return px;
        }
        var text = new Item("/t", "Text", 5, 2, 30, 16, (255, 255, 255), 1, "Hi", 20, false, false);
        double seen = Contrast.RoundGlyphs(new Png(w, h, Picture(true)), new Png(w, h, Picture(false)), text)!.Value;
        Assert.Equal(readable, seen >= 4.5);
    }

    static (byte, byte, byte) Hex(string s) => (Convert.ToByte(s[1..3], 16), Convert.ToByte(s[3..5], 16), Convert.ToByte(s[5..7], 16));
}

/// <summary>
/// One drawn element of a layout. Its rectangle is in the same pixel units as the screenshot, which
/// lets RoundGlyphs use it to index the picture directly.
/// </summary>
sealed record Item(string Path, string Kind, float X, float Y, float W, float H, (byte R, byte G, byte B) Color, float Alpha,
    string Text, float FontSize, bool Control, bool FillsWindow)
{
    public (float X, float Y, float W, float H) Rect => (X, Y, W, H);
    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at x 100 is clear of one starting at 100.
    /// </summary>
    public bool Overlaps((float X, float Y, float W, float H) o) => X < o.X + o.W && o.X < X + W && Y < o.Y + o.H && o.Y < Y + H;
}

/// <summary>
/// Items keeps the order of the layout file, and OnTop relies on that being the order of drawing.
/// </summary>
sealed record Screen(float Width, float Height, string Scene, bool FullScreenAd, List<(float X, float Y, float W, float H)> Banners, List<Item> Items)
{
    public static Screen Load(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var r = doc.RootElement;
        // Rectangles are stored as arrays of four numbers: x, y, width, height.
        static (float, float, float, float) R(JsonElement e) => (e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle(), e[3].GetSingle());
        var items = r.GetProperty("items").EnumerateArray().Select(i =>
        {
            // The colour is a # followed by eight hex digits, the last two being alpha, which is
            // scaled to 0..1. A six-digit colour would throw at the alpha slice.
            var c = i.GetProperty("color").GetString()!;
            var (x, y, w, h) = R(i.GetProperty("rect"));
            // Only text and fontSize may be missing, giving "" and 0; the other properties are
            // required and GetProperty throws without them.
            return new Item(i.GetProperty("path").GetString()!, i.GetProperty("kind").GetString()!, x, y, w, h,
                (Convert.ToByte(c[1..3], 16), Convert.ToByte(c[3..5], 16), Convert.ToByte(c[5..7], 16)), Convert.ToByte(c[7..9], 16) / 255f,
                i.TryGetProperty("text", out var t) ? t.GetString()! : "", i.TryGetProperty("fontSize", out var f) ? f.GetSingle() : 0,
                i.GetProperty("control").GetBoolean(), i.GetProperty("fillsWindow").GetBoolean());
        }).ToList();
        return new Screen(r.GetProperty("width").GetSingle(), r.GetProperty("height").GetSingle(), r.GetProperty("scene").GetString()!,
            r.GetProperty("fullScreenAd").GetBoolean(), r.GetProperty("banners").EnumerateArray().Select(R).ToList(), items);
    }

    /// <summary>What the player sees and reaches: the items drawn after the last dim or backdrop covering the window.</summary>
    public IEnumerable<Item> OnTop()
    {
        // A covering rectangle must have an alpha of at least 0.3 to hide what lies below. When
        // there is none the index is -1, so Skip(0) returns the whole list.
        int last = Items.FindLastIndex(i => i.Kind == "Rect" && i.Alpha >= 0.3f && i.X <= 0 && i.Y <= 0 && i.X + i.W >= Width && i.Y + i.H >= Height);
        return Items.Skip(last + 1);
    }

    /// <summary>
    /// The window check goes over every item, even those under a dim, whereas the banner check
    /// takes only controls that can still be reached. It is a lazy iterator, so nothing is checked
    /// until the caller enumerates it.
    /// </summary>
    public static IEnumerable<string> Geometry(string name, Screen s)
    {
        foreach (var i in s.Items)
        {
            // Invisible items, items marked as filling the window and blank texts are left out,
            // since being outside the window would hide nothing from the player.
            if (i.Alpha < 0.01f || i.FillsWindow || (i.Kind == "Text" && i.Text.Trim().Length == 0)) continue;
            // One pixel of slack on each side absorbs rounding in the layout.
            if (i.X < -1 || i.Y < -1 || i.X + i.W > s.Width + 1 || i.Y + i.H > s.Height + 1)
                yield return $"{name}: {i.Path} reaches outside the window ({i.X:0},{i.Y:0} {i.W:0}x{i.H:0})";
        }
        foreach (var c in s.OnTop().Where(i => i.Control))
            foreach (var b in s.Banners)
                if (c.Overlaps(b)) yield return $"{name}: control {c.Path} lies under the banner";
    }
}

static class Contrast
{
    /// <summary>
    /// Undoes the sRGB curve, because luminance must be summed from linear light. The curve is a
    /// straight line near black and a power above that.
    /// </summary>
    static double Channel(byte v)
    {
        double c = v / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    public static double Luminance((byte R, byte G, byte B) c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);

    /// <summary>
    /// The lighter colour goes on top, so the order of the arguments does not matter and the result
    /// lies between 1 and 21.
    /// </summary>
    public static double Ratio((byte, byte, byte) a, (byte, byte, byte) b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// Each channel is compared by itself, so one that is too far off is enough to say no.
    /// </summary>
    static bool Near((byte R, byte G, byte B) p, (byte R, byte G, byte B) c, int tolerance) =>
        Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance;

    /// <summary>
    /// How the text stands out from what is drawn right round its glyphs: the glyph pixels are those of the text's
    /// colour that the same screen without its texts does not have; the pixels two steps out from them are its
    /// backdrop (plate, rim or scene). The 10th percentile of their contrast, so stray edge blends do not
    /// decide; null when too little of the text is visible to say.
    /// </summary>
    public static double? RoundGlyphs(Png png, Png bare, Item t)
    {
        // Glyph pixels may touch the edge of the text's rectangle and the backdrop lies two steps
        // beyond them, so the area read has to be wider than the rectangle by at least two.
        const int pad = 3;
        int x0 = Math.Max(0, (int)t.X - pad), y0 = Math.Max(0, (int)t.Y - pad);
        int x1 = Math.Min(png.Width, (int)MathF.Ceiling(t.X + t.W) + pad), y1 = Math.Min(png.Height, (int)MathF.Ceiling(t.Y + t.H) + pad);
        int w = x1 - x0, h = y1 - y0;
        // Happens when the text lies wholly outside the picture, since the clamped edges then meet
        // or cross.
        if (w <= 0 || h <= 0) return null;
        var glyph = new bool[w, h];
        int count = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int px = x + x0, py = y + y0;
                // Glyphs are looked for only inside the text's own rectangle; the padding serves
                // the backdrop alone, so a neighbouring text of the same colour is not counted
                // there.
                bool inside = px >= t.X && px < t.X + t.W && py >= t.Y && py < t.Y + t.H;
                if (!inside || !Near(png[px, py], t.Color, 40)) continue;
                // The difference has to exceed 24 in some channel, so small changes between the
                // two shots are not mistaken for glyphs.
                if (Near(bare[px, py], png[px, py], 24)) continue; // there without the text too: not a glyph
                glyph[x, y] = true;
                count++;
            }
        if (count < 8) return null;
        // Growing twice and taking what the second step added leaves a ring exactly two steps out.
        // The first step is passed over because it holds the smoothed edges, whose blended colours
        // would lower the result.
        var one = Grow(glyph, w, h);
        var two = Grow(one, w, h);
        var ratios = new List<double>();
        // The ring is compared with the text's declared colour, not with the glyph pixels, which
        // may be up to 40 off per channel.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (two[x, y] && !one[x, y]) ratios.Add(Ratio(png[x + x0, y + y0], t.Color));
        if (ratios.Count == 0) return null;
        ratios.Sort();
        // With 50 ratios this is index 5, the sixth lowest; with fewer than ten it is the lowest.
        return ratios[ratios.Count / 10];
    }

    /// <summary>
    /// Spreads each marked pixel to its eight neighbours, clipped at the borders. The result goes
    /// into a new array, because marking m itself would let pixels just added spread again in the
    /// same pass.
    /// </summary>
    static bool[,] Grow(bool[,] m, int w, int h)
    {
        var r = new bool[w, h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (!m[x, y]) continue;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx >= 0 && ny >= 0 && nx < w && ny < h) r[nx, ny] = true;
                    }
            }
        return r;
    }

    /// <summary>Darkest and brightest luminance of the scene inside a rectangle.</summary>
    public static (double Dark, double Bright) SceneRange(Png scene, (float X, float Y, float W, float H) r)
    {
        // The limits start reversed so that the first pixel replaces both. A rectangle with no
        // pixels inside the picture returns them unchanged, as (1, 0).
        double dark = 1, bright = 0;
        for (int y = Math.Max(0, (int)r.Y); y < Math.Min(scene.Height, (int)(r.Y + r.H)); y++)
            for (int x = Math.Max(0, (int)r.X); x < Math.Min(scene.Width, (int)(r.X + r.W)); x++)
            {
                double l = Luminance(scene[x, y]);
                dark = Math.Min(dark, l);
                bright = Math.Max(bright, l);
            }
        return (dark, bright);
    }
}
