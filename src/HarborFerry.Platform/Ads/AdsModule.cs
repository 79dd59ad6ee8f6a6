using HarborFerry.Platform.Core;
using HarborFerry.Platform.Analytics;
using HarborFerry.Platform.RemoteSettings;
using HarborFerry.Platform.UI;

namespace HarborFerry.Platform.Ads;

/// <summary>Where the ad layer's files live and where remote settings come from; the host fills it in.</summary>
public sealed record AdsSetup
{
    /// <summary>The data folder (analytics.jsonl goes here); null keeps events in memory.</summary>
    public string? DataFolder { get; init; }
    /// <summary>The cache folder (last good remote settings); null keeps nothing.</summary>
    public string? CacheFolder { get; init; }
    /// <summary>False for a run that cannot save: the cache is read, never written, and events stay in memory.</summary>
    public bool Save { get; init; } = true;
    /// <summary>content/ads/sandbox.json; null or missing uses the built-in sandbox behaviour.</summary>
    public string? SandboxConfigFile { get; init; }
    /// <summary>A config given directly (tests, benchmarks); wins over <see cref="SandboxConfigFile"/>.</summary>
    public SandboxConfig? Sandbox { get; init; }
    /// <summary>content/ads/remote-defaults.json.</summary>
    public string? RemoteDefaultsFile { get; init; }
    /// <summary>From <c>--remote-settings</c> or the environment (<see cref="RemoteSettingsOptions.UrlFrom"/>).</summary>
    public string? RemoteUrl { get; init; }
    public TimeSpan RemoteTimeout { get; init; } = TimeSpan.FromSeconds(5);
    /// <summary>Start one remote-settings fetch now; its completion arrives at a later frame.</summary>
    public bool FetchRemoteSettings { get; init; } = true;
    /// <summary>How long a frame waits for the primary network's start-up callback; a window uses <see cref="MobileAdsSandbox.WindowCallbackWait"/>.</summary>
    public TimeSpan StartupCallbackWait { get; init; } = MobileAdsSandbox.SimulatedCallbackWait;

    /// <summary>The usual set-up: files under the game folder, URL from the command line or the environment.</summary>
    public static AdsSetup ForGame(string gameFolder, string dataFolder, string cacheFolder, IReadOnlyList<string> args) => new()
    {
        DataFolder = dataFolder,
        CacheFolder = cacheFolder,
        SandboxConfigFile = Path.Combine(gameFolder, "content", "ads", "sandbox.json"),
        RemoteDefaultsFile = Path.Combine(gameFolder, "content", "ads", "remote-defaults.json"),
        RemoteUrl = RemoteSettingsOptions.UrlFrom(args, Environment.GetEnvironmentVariable),
    };
}

// The ad layer of one world: sandbox networks and their overlay, remote settings, analytics. Created on
// first use with in-memory, no-network defaults; the host calls ConfigureAds with real folders and files.
// It pumps itself at the end of every frame, so the engine never needs to know it.
public sealed class AdsModule : IFrameSystem
{
    readonly Engine _engine;
    AdServices? _ads;
    RemoteSettingsService? _remoteSettings;
    AnalyticsService? _analytics;

    AdsModule(Engine engine)
    {
        _engine = engine;
        engine.AddFrameSystem(this);
        // Layout keeps clear of whatever banner strip is on show.
        engine.Ui.ReservedStrips = size => _ads?.Overlay.ReservedStrips(AdLayout.ScreenSize(size)) ?? default;
    }

    internal static AdsModule Of(Engine engine) => engine.Extension(static e => new AdsModule(e));

    public AdServices Ads => _ads ??= new AdServices(new SandboxConfig(), _engine.MainThread, _engine.Input, ReportAdFault, _engine.Log.Write);

    public RemoteSettingsService RemoteSettings => _remoteSettings ??= new RemoteSettingsService(new RemoteSettingsOptions(), _engine.Log, _engine.MainThread);

    public AnalyticsService Analytics => _analytics ??= new AnalyticsService(null, _engine.Log);

    public void Configure(AdsSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        _analytics?.Flush();
        _remoteSettings?.Dispose();
        var config = setup.Sandbox ?? SandboxConfig.Load(setup.SandboxConfigFile, _engine.Log.Write);
        _ads = new AdServices(config, _engine.MainThread, _engine.Input, ReportAdFault, _engine.Log.Write);
        _ads.Primary.CallbackWait = setup.StartupCallbackWait;
        _remoteSettings = new RemoteSettingsService(new RemoteSettingsOptions
        {
            DefaultsFile = setup.RemoteDefaultsFile,
            CacheFolder = setup.CacheFolder,
            WriteCache = setup.Save,
            Url = setup.RemoteUrl,
            Timeout = setup.RemoteTimeout,
        }, _engine.Log, _engine.MainThread);
        _analytics = new AnalyticsService(setup.Save ? setup.DataFolder : null, _engine.Log);
        if (setup.FetchRemoteSettings)
        {
            // The cached (or bundled) values apply at the first frame; the fetch's answer follows when it comes.
            _remoteSettings.AnnounceStartValues();
            _remoteSettings.Fetch();
        }
    }

    public void Shutdown()
    {
        _analytics?.Flush();
        _remoteSettings?.Dispose();
    }

    // Real time, so ads run while the game clock is slowed.
    void IFrameSystem.EndFrame(Engine engine)
    {
        _ads?.Pump(engine.Clock.UnscaledTime, engine.Clock.UnscaledDelta, engine.Input);
        // A full-screen ad covers the game the way a phone's ad screen pauses the app under it:
        // no countdown, driving or waiting goes on behind it.
        engine.Clock.Held = _ads?.Overlay.FullScreen != null;
        _analytics?.Pump(engine.Clock.UnscaledTime);
    }

    void ReportAdFault(Exception e) => _engine.ReportFault(this, "ad notification", e);
}

/// <summary>The ad layer as members of <see cref="Engine"/>, so behaviours write <c>Engine.Ads</c>.</summary>
public static class EngineAdsExtensions
{
    extension(Engine engine)
    {
        /// <summary>The primary and secondary sandbox networks and what they have on screen.</summary>
        public AdServices Ads => AdsModule.Of(engine).Ads;

        /// <summary>Remote settings of the ad layer (strings and booleans by key).</summary>
        public RemoteSettingsService RemoteSettings => AdsModule.Of(engine).RemoteSettings;

        /// <summary>Standard level events and the progression service; records nothing until started.</summary>
        public AnalyticsService Analytics => AdsModule.Of(engine).Analytics;

        /// <summary>Sets the ad layer up from files; call before the first frame. Replaces anything created so far.</summary>
        public void ConfigureAds(AdsSetup setup) => AdsModule.Of(engine).Configure(setup);

        /// <summary>Writes what the ad layer holds in memory (queued analytics); the host calls it at quit.</summary>
        public void ShutdownAds() => engine.FindExtension<AdsModule>()?.Shutdown();
    }
}
