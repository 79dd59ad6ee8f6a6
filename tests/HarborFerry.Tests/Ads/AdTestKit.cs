using System.Reflection;
using HarborFerry.Ads;
using HarborFerry.Platform.Ads;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Scenes;

namespace HarborFerry.Tests.Ads;

/// <summary>Small helpers shared by the ad tests: quick sandbox configs, ticking, scene-default fields.</summary>
static class AdTestKit
{
    public const double Frame = 1 / 60.0;

    /// <summary>A sandbox whose latencies are short and fixed, so a handful of frames settles everything.</summary>
    public static SandboxConfig Quick(double fillRate = 1.0) => new()
    {
        PrimaryInitLatency = new(0.05, 0.05),
        SampleFillLatency = new(0.1, 0.1),
        FillLatency = new(0.1, 0.1),
        FillRate = fillRate,
        SecondaryInitLatency = new(0.05, 0.05),
        PlacementReadyLatency = new(0.1, 0.1),
    };

    public static Engine NewEngine(SandboxConfig? config = null, ISceneSource? scenes = null)
    {
        var engine = new Engine(new EngineServices { Scenes = scenes });
        engine.ConfigureAds(new AdsSetup { Sandbox = config ?? Quick(), FetchRemoteSettings = false });
        return engine;
    }

    public static void Ticks(this Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++) engine.Tick(Frame);
    }

    public static void Seconds(this Engine engine, double seconds) => engine.Ticks((int)Math.Ceiling(seconds / Frame));

    /// <summary>Ticks until the condition holds; for work that arrives from another thread. Fails after 60 s of real time.</summary>
    public static void TickUntil(this Engine engine, Func<bool> condition, string what)
    {
        var deadline = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (deadline.Elapsed > TimeSpan.FromSeconds(60)) Assert.Fail("timed out waiting for " + what);
            engine.Tick(Frame);
            Thread.Sleep(1);
        }
    }

    /// <summary>Sets a field the way scene data does (public or [SceneField]).</summary>
    public static void SetField(object target, string name, object? value)
    {
        var f = target.GetType().GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            ?? throw new ArgumentException("no field " + name);
        f.SetValue(target, value);
    }

    public static T GetField<T>(object target, string name) =>
        (T)target.GetType().GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!.GetValue(target)!;

    public static void Call(object target, string method, params object?[] args) =>
        target.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!.Invoke(target, args);

    /// <summary>An AdsStarter with distinct scene defaults, so a test can tell which source a value came from.</summary>
    public static AdsStarter NewStarter()
    {
        var s = new AdsStarter();
        SetField(s, "default_admobAppID", "app-default");
        SetField(s, "default_unityAppID", "game-default");
        SetField(s, "default_adMobTestMode", false);
        SetField(s, "default_unityTestMode", true);
        SetField(s, "default_usingUnityBanner", true);
        SetField(s, "default_smallBannerID", "small-default");
        SetField(s, "default_mediumBannerID", "medium-default");
        SetField(s, "default_largeBannerID", "large-default");
        SetField(s, "default_unityBannerID", "banner");
        SetField(s, "default_imageInterID", "image-default");
        SetField(s, "default_unityImageID", "image");
        SetField(s, "default_videoInterID", "video-default");
        SetField(s, "default_unityVideoID", "video");
        SetField(s, "default_AdmobRewardedID", "rewarded-default");
        SetField(s, "default_unityRewardedID", "rewardedVideo");
        SetField(s, "default_smallBannerPosition", AdPosition.BottomLeft);
        SetField(s, "default_mediumBannerPosition", AdPosition.Center);
        SetField(s, "default_largeBannerPosition", AdPosition.TopRight);
        SetField(s, "default_unityBannerPosition", BannerPosition.TopLeft);
        return s;
    }

    /// <summary>Delivers a remote payload and runs the frame that hands its completion to subscribers.</summary>
    public static void Remote(this Engine engine, string json)
    {
        engine.RemoteSettings.Deliver(json);
        engine.Tick(Frame);
    }
}

/// <summary>A build order of empty scenes; enough to see which scene a call loads.</summary>
sealed class EmptyScenes(params string[] names) : ISceneSource
{
    public IReadOnlyList<string> BuildOrder { get; } = names;
    public IReadOnlyList<GameObject> Build(string sceneName, Engine engine) => [];
}
