using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Hosting;
using HarborFerry.Platform.Input;
using HarborFerry.Platform.Rendering;
using HarborFerry.Platform.UI;
using HarborFerry.Raylib.Audio;
using HarborFerry.Raylib.Rendering;
using HarborFerry.Raylib.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Raylib;

/// <summary>
/// The desktop window: input, the frame loop, the 3D world, the UI and ad overlays, screen captures
/// and sound. Without an X display it says so in one line and returns 2 (raylib would crash).
/// </summary>
public sealed class RaylibHost : IGameHost
{
    public const string NoDisplayMessage = "no display: run under a desktop session or xvfb-run, or use --headless";
    public const string WindowTitle = "Harbor Ferry";

    /// <summary>True when an X display can be opened (the only safe test before creating a window).</summary>
    public static bool CanOpenDisplay() => DisplayProbe.CanOpen();

    /// <summary>Counters of the last frame (benchmarks read them).</summary>
    public FrameStats? Stats { get; private set; }

    /// <summary>Seconds from the start of <see cref="Run"/> to the first presented frame.</summary>
    public double FirstFrameSeconds { get; private set; }

    /// <summary>Where the time to the first frame went (window, renderers, scene sync, first frame).</summary>
    public StartupProfile Startup { get; private set; } = new();

    public int Run(Engine engine, HostOptions options, IFrameDriver driver)
    {
        if (!CanOpenDisplay())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 2;
        }
        var started = System.Diagnostics.Stopwatch.StartNew();
        Startup = new StartupProfile();
        // The scene's static meshes are baked on worker threads while the window and GL start up.
        var prebake = ScenePrebake.Start(engine);
        JitWarmup.Start();
        SetTraceLogLevel(TraceLogLevel.Warning);
        var quality = RenderSettings.FromPerformance(engine.Settings.GetFloat(RenderSettings.SettingKey, 1f));
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (quality.Msaa) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        InitWindow(Math.Max(320, options.Width), Math.Max(240, options.Height), WindowTitle);
        if (!IsWindowReady())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 2;
        }
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(0);
        SetWindowMinSize(480, 320);
        if (options.Fullscreen) ToggleBorderlessWindowed();
        Startup.Mark("window");
        try { return Loop(engine, options, driver, started, prebake); }
        finally { CloseWindow(); }
    }

    int Loop(Engine engine, HostOptions options, IFrameDriver driver, System.Diagnostics.Stopwatch started, ScenePrebake? prebake)
    {
        var input = new RaylibInput();
        var previousDevice = engine.Input.Device;
        engine.Input.Device = input;
        var world = new WorldRenderer(engine, prebake);
        Startup.Mark("renderers");
        var ui = new UiPainter(AppContext.BaseDirectory, world.Minimap, engine.Ui);
        var notice = new NoticePainter(ui.Fonts);
        var audio = new AudioOutput(engine);
        Startup.Mark("ui+audio");
        var items = new List<PaintItem>(128);
        var uiSource = new UiSource();
        if (engine.Ui.Sprites.Names.Count == 0) engine.Ui.Sprites = SpriteLibrary.ForGameFolder(AppContext.BaseDirectory);
        Stats = world.Stats;
        long frames = 0;
        try
        {
            while (!WindowShouldClose() && !engine.Services.QuitRequested)
            {
                if (options.Frames is { } limit && frames >= limit) break;
                if (!driver.BeforeFrame(engine)) break;
                int w = GetRenderWidth(), h = GetRenderHeight();
                input.WindowSize = new Vector2(w, h);
                engine.Input.SetWindowSize(input.WindowSize);
                float dt = frames == 0 ? 1f / 60f : GetFrameTime();
                engine.Tick(dt);
                if (frames == 0) Startup.Mark("tick");
                // Read through the engine's input, so the key queue's fast taps and scripted presses count too.
                var keys = engine.Input;
                if (keys.GetKeyDown(Key.F11) || (keys.GetKeyDown(Key.Enter) && (keys.GetKey(Key.LeftAlt) || keys.GetKey(Key.RightAlt))))
                {
                    ToggleBorderlessWindowed();
                    w = GetRenderWidth(); h = GetRenderHeight();
                }
                world.Stats.Reset();
                world.SyncScene();
                if (frames == 0) Startup.Mark("scene sync");
                world.RenderTargets();
                BeginDrawing();
                world.Draw(w, h);
                if (frames == 0) Startup.Mark("world");
                uiSource.Collect(engine, new Vector2(w, h), items);
                ui.Paint(items, world.Stats);
                if (frames == 0) Startup.Mark("ui");
                Ads.AdPainter.Draw(engine, w, h);
                notice.Draw(engine.Services.Notice, started.Elapsed.TotalSeconds, w);
                WriteCaptures(engine);
                EndDrawing();
                if (frames == 0) { FirstFrameSeconds = started.Elapsed.TotalSeconds; Startup.Mark("present"); }
                audio.Update(engine);
                frames++;
                driver.AfterFrame(engine);
            }
            return driver.ExitCode;
        }
        finally
        {
            // GPU resources must go before the window does.
            ui.Dispose();
            world.Dispose();
            audio.Dispose();
            engine.Input.Device = previousDevice;
        }
    }

    static void WriteCaptures(Engine engine)
    {
        var pending = engine.Services.PendingCaptures;
        if (pending.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        var img = LoadImageFromScreen();
        foreach (var path in pending)
        {
            try
            {
                var full = Path.GetFullPath(path);
                var dir = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                if (!ExportImage(img, full)) engine.Log.Write($"screenshot failed: {full}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                engine.Log.Write($"screenshot failed: {path}: {e.Message}");
            }
        }
        UnloadImage(img);
        pending.Clear();
    }
}
