using System.Diagnostics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Hosting;
using HarborFerry.Platform.Scenes;
using HarborFerry.Raylib;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Bench;

/// <summary>
/// Window costs against a bare raylib baseline in the same run: median frame time of clear-and-present vs
/// the city test scene, draw calls, managed allocations per warm frame, and process start to first frame
/// (each measured in a fresh child process). Run under Xvfb at 1280×720.
/// </summary>
static class WindowBench
{
    const int Warm = 60, Frames = 300;

    public static int Run(string[] args)
    {
        if (args.Length > 1 && args[1] == "startup-bare") return StartupBare();
        if (args.Length > 1 && args[1] == "startup-scene") return StartupScene();
        if (!RaylibHost.CanOpenDisplay()) { Console.WriteLine(RaylibHost.NoDisplayMessage); return 2; }
        double bare = BareFrames();
        var (scene, calls, bytes) = SceneFrames();
        Console.WriteLine($"frame median: bare {bare:F2} ms, scene {scene:F2} ms, ratio {scene / bare:F1}x (target <= 8x)");
        Console.WriteLine($"draw calls per frame: {calls}");
        Console.WriteLine($"allocations per warm frame: {bytes:F1} B (target 0)");
        var (level, levelCalls, levelBytes) = LevelFrames();
        if (!double.IsNaN(level))
            Console.WriteLine($"game level scene (cityMode): median {level:F2} ms, ratio {level / bare:F1}x, draw calls {levelCalls}, {levelBytes:F1} B per warm frame");
        if (args.Length > 1 && args[1] == "frames") return 0; // frame figures only
        double sBare = Median(3, "startup-bare"), sScene = Median(3, "startup-scene");
        Console.WriteLine($"start to first frame: bare window {sBare:F0} ms, game scene {sScene:F0} ms, ratio {sScene / sBare:F2}x (target <= 2x, <= 1000 ms)");
        return 0;
    }

    static double BareFrames()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        InitWindow(1280, 720, "bare");
        SetTargetFPS(0);
        var times = new double[Frames];
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Warm + Frames; i++)
        {
            double t0 = sw.Elapsed.TotalMilliseconds;
            BeginDrawing();
            ClearBackground(Color.SkyBlue);
            EndDrawing();
            if (i >= Warm) times[i - Warm] = sw.Elapsed.TotalMilliseconds - t0;
        }
        CloseWindow();
        return Median(times);
    }

    static (double Median, int DrawCalls, double Bytes) SceneFrames()
    {
        using var engine = new Engine();
        WindowScene.Build(engine);
        var host = new RaylibHost();
        var driver = new MeasureDriver(host);
        host.Run(engine, new HostOptions { Width = 1280, Height = 720, Frames = Warm + Frames + 1 }, driver);
        return (Median(driver.Times), driver.DrawCalls, driver.Bytes / (double)Frames);
    }

    /// <summary>The game's own level scene from the game folder, when it is there.</summary>
    static (double Median, int DrawCalls, double Bytes) LevelFrames()
    {
        var root = AppContext.BaseDirectory;
        if (!File.Exists(Path.Combine(root, "scenes", "cityMode.scene.json"))) return (double.NaN, 0, 0);
        _ = typeof(HarborFerry.Program); // the game's behaviours must be loadable by name
        using var engine = new Engine(new EngineServices { Scenes = new SceneFileSource(root) });
        engine.Scenes.LoadScene("cityMode");
        var host = new RaylibHost();
        // The level switches objects on during its opening seconds; measure after that.
        const int levelWarm = 300;
        var driver = new MeasureDriver(host, levelWarm);
        host.Run(engine, new HostOptions { Width = 1280, Height = 720, Frames = levelWarm + Frames + 1 }, driver);
        return (Median(driver.Times), driver.DrawCalls, driver.Bytes / (double)Frames);
    }

    sealed class MeasureDriver(RaylibHost host, int warm = Warm) : IFrameDriver
    {
        readonly Stopwatch _sw = Stopwatch.StartNew();
        public readonly double[] Times = new double[Frames];
        public int DrawCalls;
        public long Bytes;
        int _frame;
        double _last;
        long _allocStart;

        public int ExitCode => 0;

        public bool BeforeFrame(Engine engine)
        {
            double now = _sw.Elapsed.TotalMilliseconds;
            int i = _frame - warm - 1;
            if (i >= 0 && i < Frames) Times[i] = now - _last;
            if (_frame == warm) _allocStart = GC.GetAllocatedBytesForCurrentThread();
            if (_frame == warm + Frames) Bytes = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
            _last = now;
            _frame++;
            return true;
        }

        public void AfterFrame(Engine engine) => DrawCalls = host.Stats?.DrawCalls ?? 0;
    }

    static int StartupBare()
    {
        SetTraceLogLevel(TraceLogLevel.None);
        // the same window flags the game asks for, so the ratio is the cost of our content
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        InitWindow(1280, 720, "bare");
        BeginDrawing(); ClearBackground(Color.SkyBlue); EndDrawing();
        Console.WriteLine($"{SinceStart():F1}");
        CloseWindow();
        return 0;
    }

    static int StartupScene()
    {
        using var engine = new Engine();
        WindowScene.Build(engine);
        var host = new RaylibHost();
        host.Run(engine, new HostOptions { Frames = 1 }, new OneFrame());
        Console.WriteLine($"{SinceStart():F1}");
        return 0;
    }

    // Measured when the first frame has been presented (the host returns right after it).
    static double SinceStart() => (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;

    sealed class OneFrame : IFrameDriver
    {
        public int ExitCode => 0;
        public bool BeforeFrame(Engine engine) => true;
        public void AfterFrame(Engine engine) { }
    }

    static double Median(int runs, string mode)
    {
        var list = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(typeof(WindowBench).Assembly.Location);
            psi.ArgumentList.Add("window");
            psi.ArgumentList.Add(mode);
            using var p = Process.Start(psi)!;
            p.StandardError.ReadToEndAsync();
            var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            p.WaitForExit();
            if (lines.Length > 0 && double.TryParse(lines[^1], System.Globalization.CultureInfo.InvariantCulture, out var ms)) list.Add(ms);
        }
        return list.Count == 0 ? double.NaN : Median(list.ToArray());
    }

    static double Median(double[] v)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s.Length == 0 ? double.NaN : s[s.Length / 2];
    }
}
