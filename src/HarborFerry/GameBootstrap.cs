using HarborFerry.Platform.Ads;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Hosting;
using HarborFerry.Platform.Hosting.Scenario;
using HarborFerry.Platform.Rendering;
using HarborFerry.Platform.Scenes;
using HarborFerry.Platform.Services;
using HarborFerry.Platform.Storage;
using HarborFerry.State;

namespace HarborFerry;

/// <summary>
/// The composition root: options, file locations, log, settings, services, scenes, engine, host.
/// Exit codes: 0 fine, 1 a scenario expectation failed (or <c>--check-scenes</c> found problems), 2 bad command line or scenario.
/// </summary>
public static class GameBootstrap
{
    /// <summary>The build's version, as set in the project file (builds may add a suffix).</summary>
    public static string VersionText
    {
        get
        {
            var info = typeof(GameBootstrap).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false);
            var text = info.Length > 0 ? ((System.Reflection.AssemblyInformationalVersionAttribute)info[0]).InformationalVersion : "0.0.0";
            int plus = text.IndexOf('+');
            return plus > 0 ? text[..plus] : text; // the source hash the SDK appends is noise to a player
        }
    }

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        RegisterComponentTypes();
        GameOptions options;
        try { options = GameOptions.Parse(args); }
        catch (GameOptionsException e)
        {
            error.WriteLine($"HarborFerry: {e.Message}");
            error.WriteLine(GameOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            output.WriteLine(GameOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            output.WriteLine($"HarborFerry {VersionText}");
            return 0;
        }
        if (options.SettingsWriteLoop is { } loopDir) return SettingsWriteLoop.Run(loopDir, output);
        if (options.CrashWriteLoop is { } crashDir) return CrashWriteLoop.Run(crashDir, output);
        if (options.CheckScenes) return CheckScenes(output);

        DataPaths paths;
        try { paths = DataPaths.Resolve(options.DataDir).EnsureCreated(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"HarborFerry: cannot create the data folders: {e.Message}");
            return 2;
        }

        string gameFolder = AppContext.BaseDirectory;
        using var log = new FileDebugLog(paths.LogFile);
        var settings = new FileSettingsStore(paths.SettingsFile, log);
        using var engine = new Engine(new EngineServices
        {
            Log = log,
            Settings = settings,
            Random = new RandomSource(options.Seed),
            Platform = new DesktopServices(log, paths),
            Scenes = CreateSceneSource(gameFolder),
            ContentRoot = gameFolder,
        });
        RenderQuality.Of(engine).SettingKey = Keys.Performance;

        IFrameDriver driver = new FreeRunDriver();
        ScenarioRunner? runner = null;
        if (options.Scenario is { } scenarioFile)
        {
            runner = new ScenarioRunner(new ScenarioRunnerOptions
            {
                Headless = options.Headless,
                ScreenshotFolder = paths.Screenshots,
                KnownScenes = engine.Scenes.Source?.BuildOrder,
                Output = output,
            });
            GameScenarioSteps.Register(runner);
            if (!runner.TryLoadFile(scenarioFile, out string problem))
            {
                error.WriteLine(problem);
                return 2;
            }
            driver = runner;
        }

        if (!StartFirstScene(engine, options, error)) return 2;
        // Everything the run needs was accepted; only now start the ad layer (it may fetch remote settings).
        var ads = AdsSetup.ForGame(gameFolder, paths.Data, paths.Cache, args);
        engine.ConfigureAds(options.RemoteSettings is { } url ? ads with { RemoteUrl = url } : ads);
        try
        {
            int code = PickHost(options).Run(engine, options.ToHostOptions(), driver);
            // A host that could not start (no display) ran no frame; its own code stands.
            if (engine.FrameCount > 0 && runner is { Finished: false })
            {
                runner.ReportUnfinished();
                code = runner.ExitCode;
            }
            return code;
        }
        finally
        {
            engine.ShutdownAds();
            log.Flush();
        }
    }

    /// <summary>Queues <c>--scene</c>, or build index 0, for the first frame.</summary>
    static bool StartFirstScene(Engine engine, GameOptions options, TextWriter error)
    {
        var order = engine.Scenes.Source?.BuildOrder ?? [];
        if (options.Scene is { } name)
        {
            if (engine.Scenes.IndexOf(name) < 0)
            {
                error.WriteLine($"HarborFerry: unknown scene '{name}' (build order: {string.Join(", ", order)})");
                return false;
            }
            engine.Scenes.LoadScene(name);
        }
        else if (order.Count > 0) engine.Scenes.LoadScene(0);
        else
        {
            if (engine.Scenes.Source is SceneFileSource { BuildOrderProblems: { Count: > 0 } problems })
                foreach (var p in problems) engine.Log.Write($"build order unreadable: {p}");
            engine.Log.Write("no scenes in the build order; running an empty world");
        }
        return true;
    }

    // The window host checks for a display itself and exits 2 with one line when there is none.
    static IGameHost PickHost(GameOptions options) =>
        options.Headless ? new HeadlessHost() : new HarborFerry.Raylib.RaylibHost();

    static ISceneSource CreateSceneSource(string contentRoot) => new SceneFileSource(contentRoot);

    /// <summary>Lets scene files name the game's behaviours; every host that loads the game's scenes calls it.</summary>
    public static void RegisterComponentTypes() => ComponentTypes.Register(typeof(GameBootstrap).Assembly);

    static int CheckScenes(TextWriter output) => SceneLint.CheckAndReport(AppContext.BaseDirectory, output);
}
