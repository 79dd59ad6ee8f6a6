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
    const string Title = "Harbor Ferry";

    /// <summary>True when an X display can be opened (the only safe test before creating a window).</summary>
    public static bool CanOpenDisplay() => DisplayProbe.CanOpen();

    /// <summary>Counters of the last frame (benchmarks read them).</summary>
    public FrameStats? Stats { get; private set; }

    /// <summary>The GL renderer's name, and whether the window was opened with 4x multisampling.</summary>
    public string Renderer { get; private set; } = "";
    public bool Msaa { get; private set; }

    /// <summary>The frame pacing of the last run (whether vsync was honoured, whether frames are capped).</summary>
    public FramePacer? Pacer { get; private set; }

    /// <summary>Seconds from the start of <see cref="Run"/> to the first presented frame.</summary>
    public double FirstFrameSeconds { get; private set; }

    /// <summary>Where the time to the first frame went (window, renderers, scene sync, first frame).</summary>
    public StartupProfile Startup { get; private set; } = new();

    public int Run(Engine engine, HostOptions options, IFrameDriver driver)
    {
        if (!CanOpenDisplay())
        {
            Console.WriteLine(NoDisplayMessage);
            return 2;
        }
        var started = System.Diagnostics.Stopwatch.StartNew();
        Startup = new StartupProfile();
        // The scene's static meshes are baked on worker threads while the window and GL start up.
        var prebake = ScenePrebake.Start(engine);
        JitWarmup.Start();
        SetTraceLogLevel(TraceLogLevel.Warning);
        var quality = RenderSettings.FromPerformance(engine.Settings.GetFloat(RenderSettings.SettingKey, 1f));
        Msaa = quality.Msaa && !GlRenderer.SoftwareLikely();
        if (!OpenWindow(options, Msaa)) return 2;
        Renderer = GlRenderer.Name();
        if (Msaa && GlRenderer.IsSoftware(Renderer))
        {
            // A CPU renderer the device check missed: open again without multisampling.
            CloseWindow();
            Msaa = false;
            if (!OpenWindow(options, Msaa)) return 2;
        }
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(0);
        SetWindowMinSize(480, 320);
        if (options.Fullscreen) ToggleBorderlessWindowed();
        Startup.Mark("window");
        try { return Loop(engine, options, driver, started, prebake); }
        finally { CloseWindow(); }
    }

    static bool OpenWindow(HostOptions options, bool msaa)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        InitWindow(Math.Max(320, options.Width), Math.Max(240, options.Height), Title);
        if (IsWindowReady()) return true;
        Console.WriteLine(NoDisplayMessage);
        return false;
    }

    int Loop(Engine engine, HostOptions options, IFrameDriver driver, System.Diagnostics.Stopwatch started, ScenePrebake? prebake)
    {
        using var input = new RaylibInput(engine.Log.Write);
        var previousDevice = engine.Input.Device;
        engine.Input.Device = input;
        var world = new WorldRenderer(engine, prebake);
        Startup.Mark("renderers");
        var ui = new UiPainter(AppContext.BaseDirectory, world.Minimap, engine.Ui);
        var ads = new Ads.AdPainter(ui);
        var audio = new AudioOutput(engine);
        Startup.Mark("ui+audio");
        var items = new List<PaintItem>(128);
        var uiSource = new UiSource();
        if (engine.Ui.Sprites.Names.Count == 0) engine.Ui.Sprites = SpriteLibrary.ForGameFolder(AppContext.BaseDirectory);
        Stats = world.Stats;
        Pacer = new FramePacer(GetMonitorRefreshRate(GetCurrentMonitor())) { Enabled = options.PaceFrames };
        long frames = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double lastTick = 0;
        var unchanged = new UnchangedScreen();
        try
        {
            while (!WindowShouldClose() && !engine.Services.QuitRequested)
            {
                if (options.Frames is { } limit && frames >= limit) break;
                if (!driver.BeforeFrame(engine)) break;
                int w = GetRenderWidth(), h = GetRenderHeight();
                input.WindowSize = new Vector2(w, h);
                engine.Input.SetWindowSize(input.WindowSize);
                double now = clock.Elapsed.TotalSeconds;
                // The frame's own clock: a frame that is not drawn does not reach raylib's frame timer.
                float dt = frames == 0 ? 1f / 60f : (float)(now - lastTick);
                lastTick = now;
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
                uiSource.Collect(engine, new Vector2(w, h), items);
                // Nothing moves in a menu or while the game clock is held (paused, panels, full-screen ads).
                bool idle = !world.DrewWorld || engine.Clock.TimeScale < 0.01f;
                if (unchanged.Redraw(idle, items, w, h, engine, now))
                {
                    world.RenderTargets();
                    BeginDrawing();
                    world.Draw(w, h);
                    if (frames == 0) Startup.Mark("world");
                    ui.Paint(items, world.Stats);
                    if (frames == 0) Startup.Mark("ui");
                    ads.Draw(engine, w, h);
                    WriteCaptures(engine);
                    EndDrawing();
                    if (frames == 0) { FirstFrameSeconds = started.Elapsed.TotalSeconds; Startup.Mark("present"); }
                }
                else PollInputEvents(); // the screen still shows this very picture; only the window's events are read
                audio.Update(engine);
                frames++;
                driver.AfterFrame(engine);
                Pacer.FramePresented(idle);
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
