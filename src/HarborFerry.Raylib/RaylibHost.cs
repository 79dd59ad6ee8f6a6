using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Hosting;
using HarborFerry.Platform.Input;
using HarborFerry.Platform.Rendering;
using HarborFerry.Platform.Services;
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
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (quality.Msaa) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        InitWindow(Math.Max(GameOptions.MinWidth, options.Width), Math.Max(GameOptions.MinHeight, options.Height), Title);
        if (!IsWindowReady())
        {
            Console.WriteLine(NoDisplayMessage);
            return 2;
        }
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(0);
        SetWindowMinSize(GameOptions.MinWidth, GameOptions.MinHeight);
        SetIcon();
        if (options.Fullscreen) ToggleBorderlessWindowed();
        Startup.Mark("window");
        try { return Loop(engine, options, driver, started, prebake); }
        finally { CloseWindow(); }
    }

    // The window's own icon (the desktop entry carries the same picture).
    static void SetIcon()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "sprites", "app_icon.png");
        if (!File.Exists(path)) return;
        var icon = LoadImage(path);
        if (icon.Width > 0) SetWindowIcon(icon);
        UnloadImage(icon);
    }

    int Loop(Engine engine, HostOptions options, IFrameDriver driver, System.Diagnostics.Stopwatch started, ScenePrebake? prebake)
    {
        using var backend = new WindowBackend(this, engine, started, prebake);
        return FrameLoop.Run(engine, options, driver, backend);
    }

    // The window's side of the shared loop: raylib's clock, surface and input, then the picture and the sound.
    sealed class WindowBackend : IHostBackend, IFrameRenderer, IDisposable
    {
        readonly RaylibHost _host;
        readonly System.Diagnostics.Stopwatch _started;
        readonly RaylibInput _input;
        readonly WorldRenderer _world;
        readonly UiPainter _ui;
        readonly Ads.AdPainter _ads;
        readonly AudioOutput _audio;
        readonly List<PaintItem> _items = new(128);
        readonly UiSource _uiSource = new();

        public WindowBackend(RaylibHost host, Engine engine, System.Diagnostics.Stopwatch started, ScenePrebake? prebake)
        {
            _host = host;
            _started = started;
            _input = new RaylibInput(engine.Log.Write);
            _world = new WorldRenderer(engine, prebake);
            host.Startup.Mark("renderers");
            _ui = new UiPainter(AppContext.BaseDirectory, _world.Minimap, engine.Ui);
            _ads = new Ads.AdPainter(_ui);
            _audio = new AudioOutput(engine);
            host.Startup.Mark("ui+audio");
            if (engine.Ui.Sprites.Names.Count == 0) engine.Ui.Sprites = SpriteLibrary.ForGameFolder(AppContext.BaseDirectory);
            host.Stats = _world.Stats;
        }

        public bool IsOpen => !WindowShouldClose();

        public Vector2 SurfaceSize
        {
            get
            {
                _input.WindowSize = new Vector2(GetRenderWidth(), GetRenderHeight());
                return _input.WindowSize;
            }
        }

        public IInputSource Input => _input;
        public double FrameSeconds(long frame) => frame == 0 ? 1f / 60f : GetFrameTime();
        public IFrameRenderer Renderer => this;
        public IAudioOut Audio => _audio;

        public void Render(Engine engine, long frame, IReadOnlyList<string> captures)
        {
            var startup = _host.Startup;
            if (frame == 0) startup.Mark("tick");
            // Read through the engine's input, so the key queue's fast taps and scripted presses count too.
            var keys = engine.Input;
            if (keys.GetKeyDown(Key.F11) || (keys.GetKeyDown(Key.Enter) && (keys.GetKey(Key.LeftAlt) || keys.GetKey(Key.RightAlt))))
                ToggleBorderlessWindowed();
            int w = GetRenderWidth(), h = GetRenderHeight();
            _world.Stats.Reset();
            _world.SyncScene();
            if (frame == 0) startup.Mark("scene sync");
            _world.RenderTargets();
            BeginDrawing();
            _world.Draw(w, h);
            if (frame == 0) startup.Mark("world");
            _uiSource.Collect(engine, new Vector2(w, h), _items);
            _ui.Paint(_items, _world.Stats);
            if (frame == 0) startup.Mark("ui");
            _ads.Draw(engine, w, h);
            WriteCaptures(engine.Log, captures);
            EndDrawing();
            if (frame == 0) { _host.FirstFrameSeconds = _started.Elapsed.TotalSeconds; startup.Mark("present"); }
        }

        public void Dispose()
        {
            // GPU resources must go before the window does.
            _ui.Dispose();
            _world.Dispose();
            _audio.Dispose();
            _input.Dispose();
        }
    }

    static void WriteCaptures(DebugLog log, IReadOnlyList<string> pending)
    {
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
                if (!ExportImage(img, full)) log.Write($"screenshot failed: {full}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                log.Write($"screenshot failed: {path}: {e.Message}");
            }
        }
        UnloadImage(img);
    }
}
