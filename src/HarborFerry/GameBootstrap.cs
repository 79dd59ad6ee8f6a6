using HarborFerry.Platform.Ads;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Hosting;
using HarborFerry.Platform.Hosting.Scenario;
using HarborFerry.Platform.Rendering;
using HarborFerry.Platform.Scenes;
using System.Runtime.InteropServices;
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

    // A bad or stale bindings file costs the player only their bindings, with one line saying so.
    static void LoadBindings(Engine engine, string path, bool save)
    {
        var bindings = engine.Input.Bindings;
        if (bindings.Load(path) is { } problem) engine.Log.Write($"bindings: {path}: {problem}; using the default controls");
        if (save) bindings.FilePath = path;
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
        if (options.CheckScenes) return CheckScenes(output);

        DataPaths paths;
        try { paths = DataPaths.Resolve(options.DataDir); }
        catch (DataPathsException e)
        {
            error.WriteLine($"HarborFerry: {e.Message}");
            return 2;
        }

        // Everything that can refuse the run is checked before anything is created on disk.
        string gameFolder = AppContext.BaseDirectory;
        var scenes = CreateSceneSource(gameFolder);
        ScenarioRunner? runner = null;
        if (options.Scenario is { } scenarioFile)
        {
            runner = new ScenarioRunner(new ScenarioRunnerOptions
            {
                Headless = options.Headless,
                ScreenshotFolder = paths.Screenshots,
                KnownScenes = scenes.BuildOrder,
                Output = output,
                Errors = error,
            });
            GameScenarioSteps.Register(runner);
            if (!runner.TryLoadFile(scenarioFile, out string problem))
            {
                error.WriteLine(problem);
                return 2;
            }
        }
        if (options.Scene is { } name && !scenes.BuildOrder.Contains(name))
        {
            error.WriteLine($"HarborFerry: unknown scene '{name}' (build order: {string.Join(", ", scenes.BuildOrder)})");
            return 2;
        }
        bool window = !options.Headless;
        if (window && !HarborFerry.Raylib.RaylibHost.CanOpenDisplay())
        {
            error.WriteLine(HarborFerry.Raylib.RaylibHost.NoDisplayMessage);
            return 2;
        }

        var opened = DataFolders.TryOpen(paths, out var folders, out string refusal);
        if (opened != DataFolders.Outcome.Ready)
        {
            error.WriteLine($"HarborFerry: {refusal}");
            if (window && opened == DataFolders.Outcome.Busy)
                HarborFerry.Raylib.UI.MessageScreen.Show("Already running", "Another copy of the game is already using this data folder.\nClose it, then start this one again.", options.ToHostOptions());
            return 2;
        }
        using var heldFolders = folders!;
        bool save = !folders!.ReadOnly;

        using var log = new FileDebugLog(save ? paths.LogFile : null, header: RunHeader(args, paths));
        if (folders.ReadOnlyNotice is { } readOnly) log.Write(readOnly);
        var settings = new FileSettingsStore(paths.SettingsFile, log, canSave: save);
        using var engine = new Engine(new EngineServices
        {
            Log = log,
            Settings = settings,
            Random = new RandomSource(options.Seed),
            Platform = new DesktopServices(log, paths, headless: options.Headless) { Notice = save && settings.CanSave ? null : NotSavingNotice },
            Scenes = scenes,
            ContentRoot = gameFolder,
        });
        RenderQuality.Of(engine).SettingKey = Keys.Performance;
        // Best-run ghosts sit beside the settings; a read-only run keeps new ones in memory.
        engine.SetExtension(new Game.GhostFiles(Path.Combine(paths.Data, "ghosts"), canSave: save));
        LoadBindings(engine, Path.Combine(paths.Data, Platform.Input.InputBindings.FileName), save);

        IFrameDriver driver = runner ?? (IFrameDriver)new FreeRunDriver();
        StartFirstScene(engine, options);
        // Everything the run needs was accepted; only now start the ad layer (it may fetch remote settings).
        var ads = AdsSetup.ForGame(gameFolder, paths.Data, paths.Cache, args) with
        {
            Save = save,
            StartupCallbackWait = window ? MobileAdsSandbox.WindowCallbackWait : MobileAdsSandbox.SimulatedCallbackWait,
        };
        engine.ConfigureAds(options.RemoteSettings is { } url ? ads with { RemoteUrl = url } : ads);
        if (options.Headless && options.Frames == null && runner == null) output.WriteLine(EndlessHeadlessLine);
        using var stop = StopOnSignals(engine);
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

    public const string EndlessHeadlessLine = "running headless with no end (no --frames or --scenario): press Ctrl+C or send SIGTERM to stop";
    public const string NotSavingNotice = "Read-only data folder: progress is not saved";

    /// <summary>The first line of a run in debug.log: version, options as given (a remote URL only as its host), data folder.</summary>
    public static string RunHeader(IReadOnlyList<string> args, DataPaths paths)
    {
        var shown = new List<string>(args.Count);
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (i > 0 && args[i - 1] == "--remote-settings" && a.Contains("://", StringComparison.Ordinal) && !a.StartsWith("file:", StringComparison.Ordinal))
                a = HarborFerry.Platform.RemoteSettings.RemoteSettingsOptions.Describe(a);
            else if (a.StartsWith("--remote-settings=", StringComparison.Ordinal) && a.Contains("://", StringComparison.Ordinal) && !a.Contains("=file:", StringComparison.Ordinal))
                a = "--remote-settings=" + HarborFerry.Platform.RemoteSettings.RemoteSettingsOptions.Describe(a["--remote-settings=".Length..]);
            shown.Add(a.Length == 0 || a.Any(char.IsWhiteSpace) ? $"'{a}'" : a);
        }
        string version = typeof(GameBootstrap).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion ?? "unknown";
        string options = shown.Count == 0 ? "(none)" : string.Join(' ', shown);
        return $"==== HarborFerry {version} started; options: {options}; data folder {UserHome.Shorten(paths.Data)}";
    }

    // Ctrl+C and SIGTERM end the run the normal way, so queued events and the log are written; a second one
    // is not caught.
    static IDisposable StopOnSignals(Engine engine)
    {
        void Stop(PosixSignalContext c)
        {
            if (engine.Services.QuitRequested) return;
            c.Cancel = true;
            engine.Services.Quit();
        }
        var regs = new List<PosixSignalRegistration>();
        if (!OperatingSystem.IsWindows())
        {
            regs.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop));
            regs.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop));
        }
        return new Registrations(regs);
    }

    sealed class Registrations(List<PosixSignalRegistration> regs) : IDisposable
    {
        public void Dispose() { foreach (var r in regs) r.Dispose(); }
    }

    /// <summary>Queues <c>--scene</c> (known to be in the build order), or build index 0, for the first frame.</summary>
    static void StartFirstScene(Engine engine, GameOptions options)
    {
        var order = engine.Scenes.Source?.BuildOrder ?? [];
        if (options.Scene is { } name) engine.Scenes.LoadScene(name);
        else if (order.Count > 0) engine.Scenes.LoadScene(0);
        else
        {
            if (engine.Scenes.Source is SceneFileSource { BuildOrderProblems: { Count: > 0 } problems })
                foreach (var p in problems) engine.Log.Write($"build order unreadable: {p}");
            engine.Log.Write("no scenes in the build order; running an empty world");
        }
    }

    // The window host checks for a display itself and exits 2 with one line when there is none.
    static IGameHost PickHost(GameOptions options) =>
        options.Headless ? new HeadlessHost() : new HarborFerry.Raylib.RaylibHost();

    static SceneFileSource CreateSceneSource(string contentRoot) => new(contentRoot);

    /// <summary>Lets scene files name the game's behaviours; every host that loads the game's scenes calls it.</summary>
    public static void RegisterComponentTypes() => ComponentTypes.Register(typeof(GameBootstrap).Assembly);

    static int CheckScenes(TextWriter output) => SceneLint.CheckAndReport(AppContext.BaseDirectory, output);
}
