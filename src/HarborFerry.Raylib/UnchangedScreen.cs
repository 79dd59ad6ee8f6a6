using HarborFerry.Platform.Ads;
using HarborFerry.Platform.UI;

namespace HarborFerry.Raylib;

/// <summary>
/// While nothing moves, a frame whose picture would be the one already on screen is not drawn again:
/// the same UI items, window size, ads and world state. It still redraws a few times a second, so
/// anything this cannot see (an animated sprite, say) never stays stale for long.
/// </summary>
sealed class UnchangedScreen
{
    /// <summary>Longest time an idle screen goes without being drawn.</summary>
    public const double MaxAge = 0.25;

    readonly List<UiDrawItem> _shown = new(128);
    int _width, _height, _banners = -1;
    double _drawnAt = double.NegativeInfinity;

    /// <summary>True when this frame must be drawn; remembers what it will show.</summary>
    public bool Redraw(bool idle, List<UiDrawItem> items, int width, int height, AdOverlay overlay, bool capturing, double now)
    {
        bool same = idle && !capturing && now - _drawnAt < MaxAge && width == _width && height == _height
            && overlay.FullScreen == null && overlay.Banners.Count == _banners && Same(items);
        if (same) return false;
        _shown.Clear();
        _shown.AddRange(items);
        _width = width; _height = height; _banners = overlay.Banners.Count;
        _drawnAt = now;
        return true;
    }

    bool Same(List<UiDrawItem> items)
    {
        if (items.Count != _shown.Count) return false;
        for (int i = 0; i < items.Count; i++)
            if (!items[i].Equals(_shown[i])) return false;
        return true;
    }
}
