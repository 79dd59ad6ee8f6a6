using System.Globalization;
using System.Numerics;

namespace HarborFerry.Platform.UI;

/// <summary>
/// What a player would see as a broken screen at some window size: something drawn partly outside the
/// window, or two controls the pointer can reach lying over each other.
/// </summary>
public static class UiLayoutCheck
{
    const float Slack = 1f; // rounding of anchors and scale

    /// <summary>One line per problem on the live UI at this window size; empty when the screen is sound.</summary>
    public static List<string> Problems(UiSystem ui, Vector2 windowSize, IReadOnlyList<(string Name, ScreenRect Rect)>? overlays = null)
    {
        var problems = new List<string>();
        var widgets = new List<Widget>();
        ui.CollectWidgets(widgets);
        int blocker = -1;
        for (int i = widgets.Count - 1; i >= 0; i--)
            if (widgets[i].BlocksInput) { blocker = i; break; }
        var controls = new List<(Selectable S, ScreenRect R)>();
        for (int i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            var r = w.GetScreenRect(windowSize);
            if (r.Width <= 0 || r.Height <= 0) continue;
            bool shown = w is not Image { Color.A: <= 0.001f } && w is not Text { Value.Length: 0 };
            if (shown && (r.X < -Slack || r.Y < -Slack || r.Right > windowSize.X + Slack || r.Bottom > windowSize.Y + Slack))
                problems.Add($"{w.GameObject.Path} is outside the window: {Describe(r)}");
            if (i >= blocker && w is Selectable { CanInteract: true } s) controls.Add((s, r));
        }
        // Ad banners sit over the UI and take clicks: they must leave the controls free.
        foreach (var (name, rect) in overlays ?? [])
            foreach (var (s, r) in controls)
                if (Overlap(rect, r)) problems.Add($"{name} {Describe(rect)} covers {s.GameObject.Path} {Describe(r)}");
        for (int a = 0; a < controls.Count; a++)
            for (int b = a + 1; b < controls.Count; b++)
            {
                var (sa, ra) = controls[a];
                var (sb, rb) = controls[b];
                if (Related(sa, sb) || !Overlap(ra, rb)) continue;
                problems.Add($"{sa.GameObject.Path} {Describe(ra)} overlaps {sb.GameObject.Path} {Describe(rb)}");
            }
        return problems;
    }

    static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.Right - Slack && b.X < a.Right - Slack && a.Y < b.Bottom - Slack && b.Y < a.Bottom - Slack;

    // A control drawn inside another one (a knob on a slider) is part of it.
    static bool Related(Selectable a, Selectable b)
    {
        for (var t = a.Transform.Parent; t != null; t = t.Parent) if (t == b.Transform) return true;
        for (var t = b.Transform.Parent; t != null; t = t.Parent) if (t == a.Transform) return true;
        return false;
    }

    static string Describe(ScreenRect r) =>
        string.Create(CultureInfo.InvariantCulture, $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})");
}
