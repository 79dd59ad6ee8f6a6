using System.Numerics;
using HarborFerry.Platform.Ads;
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
    public const string WindowTitle = "Harbour Ferry";

    /// <summary>True when an X display can be opened (the only safe test before creating a window).</summary>
    public static bool CanOpenDisplay() => DisplayProbe.CanOpen();

    /// <summary>Counters of the last frame (benchmarks read them).</summary>
    public FrameStats? Stats { get; private set; }

    /// <summary>The GL renderer's name, and whether the window was opened with 4x multisampling.</summary>
    public string Renderer { get; private set; } = "";
    public bool Msaa { get; private set; }

    /// <summary>The frame pacing of the last run (whether vsync was honoured, whether frames are held).</summary>
    public FramePacer? Pacer { get; private set; }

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
        var quality = RenderQuality.Current(engine);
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

    static bool OpenWindow(HostOptions options, bool msaa)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        InitWindow(Math.Max(GameOptions.MinWidth, options.Width), Math.Max(GameOptions.MinHeight, options.Height), WindowTitle);
        if (IsWindowReady()) return true;
        Console.Error.WriteLine(NoDisplayMessage);
        return false;
    }

    int Loop(Engine engine, HostOptions options, IFrameDriver driver, System.Diagnostics.Stopwatch started, ScenePrebake? prebake)
    {
        Pacer = new FramePacer(GetMonitorRefreshRate(GetCurrentMonitor())) { Enabled = options.PaceFrames };
        using var backend = new WindowBackend(this, engine, started, prebake, options.AudioCapture, Pacer);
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
        readonly NoticePainter _notice;
        readonly AudioOutput _audio;
        readonly UiDrawList _uiList = new();
        readonly FramePacer _pacer;
        readonly UnchangedScreen _unchanged = new();
        readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
        double _lastTick;
        bool _idle;
        int _uiLoadCount;

        public WindowBackend(RaylibHost host, Engine engine, System.Diagnostics.Stopwatch started, ScenePrebake? prebake, string? audioCapture, FramePacer pacer)
        {
            _host = host;
            _pacer = pacer;
            _started = started;
            _input = new RaylibInput(engine.Log.Write);
            _world = new WorldRenderer(engine, prebake) { FlushAfterCity = GlRenderer.IsSoftware(host.Renderer) };
            host.Startup.Mark("renderers");
            // A world that brings no sprite library gets the game folder's; the world itself is left as it is.
            var sprites = engine.Ui.Sprites.Names.Count > 0 ? engine.Ui.Sprites : SpriteLibrary.ForGameFolder(engine.ContentRoot);
            _ui = new UiPainter(engine.ContentRoot, _world.Minimap, sprites);
            _ads = new Ads.AdPainter(_ui);
            _notice = new NoticePainter(_ui.Fonts);
            _audio = new AudioOutput(engine, audioCapture);
            host.Startup.Mark("ui+audio");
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
        // The frame's own clock: a frame that is not drawn does not reach raylib's frame timer.
        public double FrameSeconds(long frame)
        {
            double now = _clock.Elapsed.TotalSeconds, last = _lastTick;
            _lastTick = now;
            return frame == 0 ? 1f / 60f : now - last;
        }

        // Nothing moves in a menu or while the game clock is held (paused, panels, full-screen ads).
        public void EndFrame(Engine engine) => _pacer.FramePresented(_idle);
        public IFrameRenderer Renderer => this;
        public IAudioOut Audio => _audio;

        public void Render(Engine engine, long frame, IReadOnlyList<string> captures)
        {
            var startup = _host.Startup;
            if (frame == 0) startup.Mark("tick");
            // Read through the engine's input, so the key queue's fast taps and scripted presses count too.
            var keys = engine.Input;
            if (keys.Bindings.Pressed(keys, GameAction.Fullscreen) || (keys.GetKeyDown(Key.Enter) && (keys.GetKey(Key.LeftAlt) || keys.GetKey(Key.RightAlt))))
                ToggleBorderlessWindowed();
            int w = GetRenderWidth(), h = GetRenderHeight();
            _world.Stats.Reset();
            // before the new scene's world is built, so the collection and trim after it hand the old text back
            if (engine.Scenes.LoadCount != _uiLoadCount)
            {
                _uiLoadCount = engine.Scenes.LoadCount;
                _ui.ReleaseUnused();
            }
            _world.SyncScene();
            if (frame == 0) startup.Mark("scene sync");
            var items = _uiList.Build(engine.Ui, new Vector2(w, h));
            _idle = !_world.DrewWorld || engine.Clock.TimeScale < 0.01f;
            if (!_unchanged.Redraw(_idle, items, w, h, engine.Ads.Overlay, captures.Count > 0, _clock.Elapsed.TotalSeconds))
            {
                PollInputEvents(); // the screen still shows this very picture; only the window's events are read
                return;
            }
            _world.RenderTargets();
            BeginDrawing();
            _world.Draw(w, h);
            if (frame == 0) startup.Mark("world");
            if ((WorldRenderer.Skip & WorldParts.Ui) == 0) _ui.Paint(items, _world.Stats);
            if (frame == 0) startup.Mark("ui");
            _ads.Draw(engine, w, h);
            _notice.Draw(engine.Services.Notice, _started.Elapsed.TotalSeconds, w);
            WriteCaptures(engine.Log, captures);
            EndDrawing();
            if (frame == 0)
            {
                _host.FirstFrameSeconds = _started.Elapsed.TotalSeconds;
                startup.Mark("present");
                engine.Log.Write(StartupLine(_host));
            }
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

    /// <summary>"window: first frame 412 ms after process start (...sections...); llvmpipe, no MSAA".</summary>
    static string StartupLine(RaylibHost host)
    {
        var sinceStart = DateTime.UtcNow - System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"window: first frame {sinceStart.TotalMilliseconds:F0} ms after process start ({host.Startup}); {(host.Renderer.Length > 0 ? host.Renderer : "renderer unknown")}, {(host.Msaa ? "MSAA 4x" : "no MSAA")}");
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
                // raylib's writer follows links: write a fresh name, then rename over the real one (a rename
                // replaces a link planted there instead of writing through it).
                string temp = $"{full}.tmp-{Guid.NewGuid():N}.png";
                if (!ExportImage(img, temp)) { log.Write($"screenshot failed: {full}"); HarborFerry.Platform.Files.SafeFile.TryDelete(temp); continue; }
                File.Move(temp, full, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                log.Write($"screenshot failed: {path}: {e.Message}");
            }
        }
        UnloadImage(img);
    }
}
