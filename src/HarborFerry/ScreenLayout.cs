using System.Globalization;
using System.Text.Json;
using HarborFerry.Platform.Ads;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Hosting.Scenario;
using HarborFerry.Platform.UI;
using UiRect = HarborFerry.Platform.UI.ScreenRect;

namespace HarborFerry;

/// <summary>
/// Scenario steps for checking screens from their pictures: <c>layout FILE</c> writes where every drawn UI item
/// is (texts with their colours, controls, the banners on show) beside a screenshot, <c>ui hide|notext|show</c>
/// takes the UI (or only its texts) off the picture so what is behind can be sampled, and <c>show PATH</c> switches an object
/// on the way the game would (a result panel, without playing the level to its end).
/// </summary>
static class ScreenLayout
{
    public static void Register(ScenarioRunner runner)
    {
        runner.RegisterStep("layout", a =>
        {
            a.ExpectCount(1, 1);
            string file = a.Text(0);
            return ScenarioStep.Instant(ctx =>
            {
                string full = Path.IsPathRooted(file) ? file : Path.Combine(ctx.Options.ScreenshotFolder ?? ".", file);
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(full))!);
                File.WriteAllText(full, Describe(ctx.Engine));
            });
        });
        runner.RegisterStep("show", a =>
        {
            a.ExpectCount(1, 1);
            string path = a.Text(0);
            return ScenarioStep.ActThenFrames(ctx =>
            {
                var objects = ctx.Engine.Objects;
                var go = path.StartsWith('/') ? objects.FindByPath(path) : objects.Find(path);
                if (go == null) return $"show {path}: no such object";
                go.SetActive(true);
                return null;
            }, 1);
        });
        runner.RegisterStep("ui", a =>
        {
            a.ExpectCount(1, 1);
            string mode = a.OneOf(0, "hide", "notext", "show");
            return ScenarioStep.Instant(ctx =>
            {
                ctx.Engine.Ui.Hidden = mode == "hide";
                ctx.Engine.Ui.TextHidden = mode == "notext";
            });
        });
    }

    /// <summary>The screen as JSON: window size, scene, banners, whether a full-screen ad is up, and the draw items bottom first.</summary>
    public static string Describe(Engine engine)
    {
        var size = AdLayout.ScreenSize(engine.Input.WindowSize);
        var items = new UiDrawList().Build(engine.Ui, size);
        var overlay = engine.Ads.Overlay;
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("width", size.X);
            w.WriteNumber("height", size.Y);
            w.WriteString("scene", engine.Scenes.ActiveSceneName);
            w.WriteBoolean("fullScreenAd", overlay.FullScreen != null);
            w.WriteStartArray("banners");
            foreach (var b in overlay.Banners)
            {
                var r = AdLayout.BannerRect(b.Anchor, b.Size, size);
                Rect(w, new UiRect(r.X, r.Y, r.Width, r.Height));
            }
            w.WriteEndArray();
            w.WriteStartArray("items");
            foreach (var it in items)
            {
                w.WriteStartObject();
                w.WriteString("path", PathOf(it.Source.GameObject));
                w.WriteString("kind", it.Kind.ToString());
                w.WritePropertyName("rect");
                Rect(w, it.Rect);
                w.WriteString("color", Hex(it.Color));
                if (it.Kind == UiDrawKind.Text)
                {
                    w.WriteString("text", it.Text ?? "");
                    w.WriteNumber("fontSize", it.FontSize);
                    if (it.OutlineWidth > 0) w.WriteString("outline", Hex(it.Outline));
                }
                bool control = it.Source is Selectable { CanInteract: true };
                w.WriteBoolean("control", control);
                w.WriteBoolean("fillsWindow", it.Source.GetComponent<RectTransform>() is { FillsWindow: true });
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    static void Rect(Utf8JsonWriter w, UiRect r)
    {
        w.WriteStartArray();
        foreach (var v in new[] { r.X, r.Y, r.Width, r.Height }) w.WriteNumberValue(MathF.Round(v, 1));
        w.WriteEndArray();
    }

    static string Hex(Rgba c)
    {
        static int B(float v) => (int)Math.Clamp(MathF.Round(v * 255f), 0, 255);
        return string.Create(CultureInfo.InvariantCulture, $"#{B(c.R):x2}{B(c.G):x2}{B(c.B):x2}{B(c.A):x2}");
    }

    static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) parts.Add(t.GameObject.Name);
        parts.Reverse();
        return "/" + string.Join("/", parts);
    }
}
