using HarborFerry.Platform.Input;
using HarborFerry.Platform.Timing;

namespace HarborFerry.Platform.Ads;

/// <summary>The two sandbox networks and the overlay they draw on, advanced once a frame by the ad pump.</summary>
public sealed class AdServices
{
    readonly AdScheduler _scheduler = new();
    readonly Action<Exception>? _reportError;

    /// <summary>Builds the networks from a config; <paramref name="reportError"/> hears a notification handler that threw.</summary>
    public AdServices(SandboxConfig config, MainThreadQueue mainThread, InputService? input = null, Action<Exception>? reportError = null,
        Action<string>? log = null)
    {
        Config = config;
        _scheduler.OnError = reportError;
        _reportError = reportError;
        Overlay = new AdOverlay(input) { Log = log };
        // One random stream per network, so the draws of one do not shift the other's.
        Primary = new MobileAdsSandbox(config, _scheduler, Overlay, mainThread, new Random(config.Seed));
        Secondary = new SecondaryAds(config, _scheduler, Overlay, new Random(config.Seed + 1));
    }

    public SandboxConfig Config { get; }
    public MobileAdsSandbox Primary { get; }
    public SecondaryAds Secondary { get; }
    public AdOverlay Overlay { get; }

    /// <summary>Due notifications, the full-screen ad's countdown and close input, banner readiness. Main thread.</summary>
    internal void Pump(double unscaledNow, double unscaledDelta, InputService input)
    {
        _scheduler.Advance(unscaledNow);
        try { Overlay.Update(unscaledDelta, input); }
        catch (Exception e) { _reportError?.Invoke(e); }
        Secondary.Pump();
    }
}
