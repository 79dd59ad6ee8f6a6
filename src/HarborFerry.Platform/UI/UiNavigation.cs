using System.Numerics;

namespace HarborFerry.Platform.UI;

/// <summary>Keyboard focus order: reading order for Tab, the nearest control in a direction for arrows.</summary>
public static class UiNavigation
{
    /// <summary>
    /// Sorts controls into reading order in place: rows top to bottom (controls whose centres lie within half
    /// the row's first control's height share a row), left to right within a row.
    /// </summary>
    public static void SortReadingOrder(List<Selectable> items, Vector2 windowSize)
    {
        SortByCentreY(items, windowSize);
        int start = 0;
        while (start < items.Count)
        {
            var first = items[start].GetScreenRect(windowSize);
            float rowY = first.Centre.Y, tolerance = MathF.Max(1f, first.Height / 2);
            int end = start + 1;
            while (end < items.Count && items[end].GetScreenRect(windowSize).Centre.Y - rowY <= tolerance) end++;
            SortRange(items, start, end, windowSize);
            start = end;
        }
    }

    /// <summary>The control after (or before, with <paramref name="step"/> -1) <paramref name="current"/> in reading
    /// order, wrapping; the first (or last) when nothing is focused; null when there are none.</summary>
    public static Selectable? NextInReadingOrder(List<Selectable> items, Selectable? current, int step, Vector2 windowSize)
    {
        if (items.Count == 0) return null;
        SortReadingOrder(items, windowSize);
        int at = current == null ? -1 : items.IndexOf(current);
        if (at < 0) return step >= 0 ? items[0] : items[^1];
        int next = ((at + step) % items.Count + items.Count) % items.Count;
        return items[next];
    }

    /// <summary>
    /// The control nearest to <paramref name="current"/> in direction (dx, dy) (screen axes, y down): its centre
    /// must lie ahead; the score is the distance ahead plus twice the sideways distance. Controls in the same
    /// row (or column) come first, so a wide control just off the diagonal never beats the one beside.
    /// Null when none is ahead.
    /// </summary>
    public static Selectable? Neighbour(List<Selectable> items, Selectable current, int dx, int dy, Vector2 windowSize)
    {
        var here = current.GetScreenRect(windowSize);
        var from = here.Centre;
        var dir = new Vector2(dx, dy);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        bool bestInLine = false;
        for (int i = 0; i < items.Count; i++)
        {
            var s = items[i];
            if (s == current) continue;
            var r = s.GetScreenRect(windowSize);
            var d = r.Centre - from;
            float ahead = Vector2.Dot(d, dir);
            if (ahead <= 0.5f) continue;
            float side = MathF.Abs(dx != 0 ? d.Y : d.X);
            float score = ahead + 2f * side;
            bool inLine = dx != 0 ? r.Y < here.Bottom && here.Y < r.Bottom : r.X < here.Right && here.X < r.Right;
            if (inLine != bestInLine ? inLine : score < bestScore) { bestScore = score; best = s; bestInLine = inLine; }
        }
        return best;
    }

    static void SortByCentreY(List<Selectable> items, Vector2 windowSize)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var s = items[i];
            float y = s.GetScreenRect(windowSize).Centre.Y;
            int j = i - 1;
            while (j >= 0 && items[j].GetScreenRect(windowSize).Centre.Y > y) { items[j + 1] = items[j]; j--; }
            items[j + 1] = s;
        }
    }

    static void SortRange(List<Selectable> items, int start, int end, Vector2 windowSize)
    {
        for (int i = start + 1; i < end; i++)
        {
            var s = items[i];
            float x = s.GetScreenRect(windowSize).X;
            int j = i - 1;
            while (j >= start && items[j].GetScreenRect(windowSize).X > x) { items[j + 1] = items[j]; j--; }
            items[j + 1] = s;
        }
    }
}
