using HarborFerry.Platform.Timing;

namespace HarborFerry.Platform.Ads;

/// <summary>
/// The primary sandbox network: start-up with a completion on a worker thread, banner views and
/// interstitials that fill from the sandbox config. Its time is real time (the engine's unscaled clock);
/// its ad notifications are raised on the main thread, from the ad pump.
/// </summary>
public sealed class MobileAdsSandbox
{
    public const string NetworkName = "Primary";

    readonly AdScheduler _scheduler;
    readonly Random _random;
    readonly MainThreadQueue _mainThread;

    internal MobileAdsSandbox(SandboxConfig config, AdScheduler scheduler, AdOverlay overlay, MainThreadQueue mainThread, Random random)
    {
        Config = config;
        _scheduler = scheduler;
        Overlay = overlay;
        _random = random;
        _mainThread = mainThread;
        Dispatcher = new MainThreadDispatcher(mainThread);
    }

    public SandboxConfig Config { get; }
    internal AdOverlay Overlay { get; }
    internal AdScheduler Scheduler => _scheduler;

    /// <summary>Queues work onto the main thread (the start-up completion arrives on a worker).</summary>
    public MainThreadDispatcher Dispatcher { get; }

    /// <summary>A window's frame waits at most this long for the start-up callback: a slow one costs a short stall, never a hang.</summary>
    public static readonly TimeSpan WindowCallbackWait = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// Simulated time (headless runs, tests) loses nothing while a frame waits, so it waits long enough that the
    /// callback's work lands at the same frame however loaded the machine is.
    /// </summary>
    public static readonly TimeSpan SimulatedCallbackWait = TimeSpan.FromSeconds(60);

    /// <summary>How long a frame waits for the start-up callback to return (<see cref="AdsSetup.StartupCallbackWait"/>).</summary>
    public TimeSpan CallbackWait { get; internal set; } = SimulatedCallbackWait;
    int _abandoned;

    /// <summary>Start-up callbacks that outlasted <see cref="CallbackWait"/> (the frame went on without them).</summary>
    public int SlowCallbacks => _abandoned;

    /// <summary>Start-ups asked for so far.</summary>
    public int InitializeCount { get; private set; }

    /// <summary>True once a start-up has completed.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Ads show as personalised only when the host says the player allowed it; the default serves
    /// contextual (non-personalised) ads, as a network does without consent flags.
    /// </summary>
    public bool PersonalisedAds { get; set; }

    /// <summary>Starts the network. <paramref name="onComplete"/> is called on a worker thread after the start-up latency.</summary>
    public void Initialize(Action<InitStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        InitializeCount++;
        double latency = Config.PrimaryInitLatency.Draw(_random);
        _scheduler.After(latency, () =>
        {
            IsInitialized = true;
            var status = new InitStatus(new Dictionary<string, string> { ["sandbox"] = "Ready" });
            var done = new ManualResetEventSlim(false);
            var main = _mainThread;
            // Its own thread, not the pool: a busy pool could start it after the frame stopped waiting.
            new Thread(() =>
            {
                // An exception must not escape a worker thread (it would end the process): report it on the main thread.
                try { onComplete(status); }
                catch (Exception e) { main.Post(() => System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e)); }
                finally { done.Set(); }
            }) { IsBackground = true, Name = "primary ads start-up" }.Start();
            // The callback runs on a worker, but the frame waits briefly for it, so that whatever it queues
            // lands at the same frame every run (scenarios and replays). A slow callback only costs the wait.
            // An abandoned event is left to the collector: the worker still sets it later.
            if (done.Wait(CallbackWait)) done.Dispose();
            else _abandoned++;
        });
    }

    /// <summary>Creates a banner view (hidden until shown; loads nothing until <see cref="BannerView.LoadAd"/>).</summary>
    public BannerView CreateBannerView(string unit, AdSize size, AdPosition position) => new(this, unit, size, position);

    public InterstitialAd CreateInterstitial(string unit) => new(this, unit);

    /// <summary>Schedules the outcome of a load for <paramref name="unit"/>: fill or failure after a latency.</summary>
    internal void ScheduleFill(string unit, Action onLoaded, Action<AdFailedToLoadEventArgs> onFailed)
    {
        if (string.IsNullOrEmpty(unit))
        {
            _scheduler.After(0.1, () => onFailed(new AdFailedToLoadEventArgs(1, "invalid unit: the unit identifier is empty")));
            return;
        }
        bool sample = unit is SandboxConfig.SampleBannerUnit or SandboxConfig.SampleInterstitialUnit;
        double latency = (sample ? Config.SampleFillLatency : Config.FillLatency).Draw(_random);
        bool fills = sample || _random.NextDouble() < Config.FillRate;
        if (fills) _scheduler.After(latency, onLoaded);
        else _scheduler.After(latency, () => onFailed(new AdFailedToLoadEventArgs(3, "no fill for unit " + unit)));
    }
}
