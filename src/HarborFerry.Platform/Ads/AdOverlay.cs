using System.Numerics;
using HarborFerry.Platform.Input;

namespace HarborFerry.Platform.Ads;

/// <summary>A banner on screen, as the painter draws it.</summary>
public sealed class OverlayBanner
{
    internal OverlayBanner(string network)
    {
        Network = network;
        NetworkLine = AdCreatives.NetworkLine(network);
        Creative = AdCreatives.Banner(network);
    }

    /// <summary>Network label ("Primary", "Secondary").</summary>
    public string Network { get; }
    /// <summary>"Primary network", built once.</summary>
    public string NetworkLine { get; }
    public AdCreative Creative { get; }
    public string Unit { get; internal set; } = "";
    public ScreenAnchor Anchor { get; internal set; }
    public AdSize Size { get; internal set; }
    public bool Personalised { get; internal set; }
}

/// <summary>The full-screen ad that covers the game: countdown and close/skip state.</summary>
public sealed class FullScreenAd
{
    internal FullScreenAd(string network, FullScreenKind kind, string unit, bool personalised, double closeAfter, double length, bool skippable, Action<ShowResult> onEnd)
    {
        Network = network;
        NetworkLine = AdCreatives.NetworkLine(network);
        Creative = AdCreatives.FullScreen(network, kind);
        Kind = kind;
        Unit = unit;
        Personalised = personalised;
        CloseAfter = closeAfter;
        Length = length;
        Skippable = skippable;
        OnEnd = onEnd;
    }

    public string Network { get; }
    /// <summary>"Primary network", built once.</summary>
    public string NetworkLine { get; }
    public AdCreative Creative { get; }
    public FullScreenKind Kind { get; }
    public string Unit { get; }
    public bool Personalised { get; }
    /// <summary>Real seconds before the close (or skip) control appears; for a video, its skip point.</summary>
    public double CloseAfter { get; }
    /// <summary>Play length in real seconds; 0 for an ad that stays until closed.</summary>
    public double Length { get; }
    /// <summary>True for a video the player may cut short.</summary>
    public bool Skippable { get; }
    /// <summary>Real seconds shown so far.</summary>
    public double Elapsed { get; internal set; }
    internal Action<ShowResult> OnEnd { get; }

    /// <summary>The close control is offered (an image or interstitial past its wait).</summary>
    public bool CanClose => Length <= 0 && Elapsed >= CloseAfter;
    /// <summary>The skip control is offered (a skippable video past its skip point).</summary>
    public bool CanSkip => Length > 0 && Skippable && Elapsed >= CloseAfter && Elapsed < Length;

    /// <summary>Whole seconds on the countdown: to the close/skip control, or to the end of a video that cannot be skipped.</summary>
    public int SecondsLeft
    {
        get
        {
            double target = Length > 0 && (!Skippable || Elapsed >= CloseAfter) ? Length : CloseAfter;
            return Math.Max(0, (int)Math.Ceiling(target - Elapsed - 1e-9));
        }
    }
}

/// <summary>
/// What the ad networks put on screen: banners at their anchors and at most one full-screen ad.
/// While a full-screen ad is up it holds <see cref="InputService.Captured"/>, so the game's UI sees
/// no input; the overlay reads the close/skip input itself (mouse on the control, Esc, gamepad B).
/// </summary>
public sealed class AdOverlay
{
    readonly List<OverlayBanner> _banners = new(4);
    readonly InputService? _input;

    internal AdOverlay(InputService? input) => _input = input;

    /// <summary>Hears which unit is on screen: the creative shows no unit, the debug log does.</summary>
    internal Action<string>? Log { get; set; }

    public IReadOnlyList<OverlayBanner> Banners => _banners;
    public FullScreenAd? FullScreen { get; private set; }

    /// <summary>How much of the top and bottom of the screen the banners on show cover (a centred banner reserves nothing).</summary>
    public (float Top, float Bottom) ReservedStrips(Vector2 screen)
    {
        float top = 0, bottom = 0;
        for (int i = 0; i < _banners.Count; i++)
        {
            var b = _banners[i];
            var r = AdLayout.BannerRect(b.Anchor, b.Size, screen);
            switch (b.Anchor)
            {
                case ScreenAnchor.TopCenter or ScreenAnchor.TopLeft or ScreenAnchor.TopRight: top = MathF.Max(top, r.Y + r.Height); break;
                case ScreenAnchor.BottomCenter or ScreenAnchor.BottomLeft or ScreenAnchor.BottomRight: bottom = MathF.Max(bottom, screen.Y - r.Y); break;
            }
        }
        return (top, bottom);
    }

    internal void ShowBanner(OverlayBanner b)
    {
        if (_banners.Contains(b)) return;
        _banners.Add(b);
        Log?.Invoke("Test banner on screen: " + b.Network + ", unit " + b.Unit);
    }
    internal void HideBanner(OverlayBanner b) => _banners.Remove(b);

    /// <summary>Puts a full-screen ad up; false when one is already up (ads are never chained).</summary>
    internal bool Open(FullScreenAd ad)
    {
        if (FullScreen != null) return false;
        FullScreen = ad;
        if (_input != null) _input.Captured = this; // from now on, not just from the next pump
        Log?.Invoke("Test ad on screen: " + ad.Network + " " + AdCreatives.FormatName(ad.Kind) + ", unit " + ad.Unit);
        return true;
    }

    /// <summary>Takes the ad down without telling anyone (its ad object was destroyed).</summary>
    internal void Drop(FullScreenAd ad)
    {
        if (FullScreen != ad) return;
        FullScreen = null;
        if (_input != null && _input.Captured == this) _input.Captured = null;
    }

    /// <summary>Advances the full-screen ad by real seconds and applies the player's close/skip input.</summary>
    internal void Update(double realDelta, InputService input)
    {
        var ad = FullScreen;
        if (ad == null)
        {
            if (input.Captured == this) input.Captured = null;
            return;
        }
        input.Captured = this;
        ad.Elapsed += realDelta;
        if (ad.Length > 0 && ad.Elapsed >= ad.Length) { End(ad, ShowResult.Finished, input); return; }
        if (!(ad.CanClose || ad.CanSkip)) return;
        bool asked = input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.PadB)
            || (input.PointerPressed && AdLayout.CloseRect(AdLayout.ScreenSize(input.WindowSize)).Contains(input.PointerPosition));
        if (asked) End(ad, ad.CanSkip ? ShowResult.Skipped : ShowResult.Finished, input);
    }

    void End(FullScreenAd ad, ShowResult result, InputService input)
    {
        FullScreen = null;
        input.Captured = null;
        ad.OnEnd(result);
    }
}

/// <summary>A screen rectangle in pixels.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}

/// <summary>Where ads go on a screen of a given size; shared by the painter and the close-click test.</summary>
public static class AdLayout
{
    /// <summary>The layout height that 1 dp is measured against: 1 dp = screen height / 720 px, or less on a
    /// window narrower than 16:9 (as the UI scales), so a banner never covers a portrait window's controls.</summary>
    public const float ReferenceHeight = 720f;

    /// <summary>The window size, or 1280×720 when no window has reported one (headless).</summary>
    public static Vector2 ScreenSize(Vector2 windowSize) => windowSize.X > 0 && windowSize.Y > 0 ? windowSize : new Vector2(1280, 720);

    public static float DpToPx(Vector2 screen) => MathF.Min(screen.Y / ReferenceHeight, screen.X / (ReferenceHeight * 16f / 9f));

    public static ScreenRect BannerRect(ScreenAnchor anchor, AdSize size, Vector2 screen)
    {
        float k = DpToPx(screen);
        float w = size.Width * k, h = size.Height * k;
        float left = 0, midX = (screen.X - w) / 2, right = screen.X - w;
        float top = 0, midY = (screen.Y - h) / 2, bottom = screen.Y - h;
        return anchor switch
        {
            ScreenAnchor.TopLeft => new(left, top, w, h),
            ScreenAnchor.TopRight => new(right, top, w, h),
            ScreenAnchor.BottomLeft => new(left, bottom, w, h),
            ScreenAnchor.BottomRight => new(right, bottom, w, h),
            ScreenAnchor.BottomCenter => new(midX, bottom, w, h),
            ScreenAnchor.Center => new(midX, midY, w, h),
            _ => new(midX, top, w, h),
        };
    }

    /// <summary>The card of a full-screen ad's creative: centred, below the close/skip control.</summary>
    public static ScreenRect CardRect(Vector2 screen)
    {
        float k = DpToPx(screen);
        float h = MathF.Min(screen.Y - 150 * k, 560 * k), w = MathF.Min(screen.X - 80 * k, 880 * k);
        return new ScreenRect((screen.X - w) / 2, (screen.Y - h) / 2 + 30 * k, w, h);
    }

    /// <summary>The close/skip control of a full-screen ad, top right: 13% of the reference height, scaled like the
    /// card (so a portrait window gets a control in proportion to its card, not to its tall height).</summary>
    public static ScreenRect CloseRect(Vector2 screen)
    {
        float k = DpToPx(screen);
        float s = ReferenceHeight * 0.13f * k;
        float margin = ReferenceHeight * 0.03f * k;
        float w = s * 2.2f;
        return new ScreenRect(screen.X - w - margin, margin, w, s * 0.6f);
    }
}
