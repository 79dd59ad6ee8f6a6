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
        if (args.Length > 1 && args[1] == "startup") { Startup(); return 0; } // start-up figures only
        var (bare, bareCpu) = BareFrames();
        var (scene, calls, bytes, sceneCpu) = SceneFrames();
        Console.WriteLine($"frame median: bare {bare:F2} ms, scene {scene:F2} ms, ratio {scene / bare:F1}x (target <= 8x)");
        // CPU time of all the process's threads (llvmpipe rasterises on its own): steadier on a busy machine
        Console.WriteLine($"cpu per frame: bare {bareCpu:F2} ms, scene {sceneCpu:F2} ms, ratio {sceneCpu / bareCpu:F1}x");
        Console.WriteLine($"draw calls per frame: {calls}");
        Console.WriteLine($"allocations per warm frame: {bytes:F1} B (target 0)");
        var (level, levelCalls, levelBytes, levelCpu) = LevelFrames();
        if (!double.IsNaN(level))
            Console.WriteLine($"game level scene (cityMode): median {level:F2} ms, ratio {level / bare:F1}x, cpu ratio {levelCpu / bareCpu:F1}x, draw calls {levelCalls}, {levelBytes:F1} B per warm frame");
        if (args.Length > 1 && args[1] == "frames") return 0; // frame figures only
        Startup();
        return 0;
    }

    static void Startup()
    {
        double sBare = Median(5, "startup-bare", out _), sScene = Median(5, "startup-scene", out var breakdown);
        Console.WriteLine($"start to first frame: bare window {sBare:F0} ms, game scene {sScene:F0} ms, ratio {sScene / sBare:F2}x (target <= 2x, <= 1000 ms)");
        Console.WriteLine($"  scene start-up, median run (ms): {breakdown}");
    }

    static double CpuMs() => Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;

    static (double Median, double Cpu) BareFrames()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        InitWindow(1280, 720, "bare");
        SetTargetFPS(0);
        var times = new double[Frames];
        var sw = Stopwatch.StartNew();
        double cpu0 = 0;
        for (int i = 0; i < Warm + Frames; i++)
        {
            if (i == Warm) cpu0 = CpuMs();
            double t0 = sw.Elapsed.TotalMilliseconds;
            BeginDrawing();
            ClearBackground(Color.SkyBlue);
            EndDrawing();
            if (i >= Warm) times[i - Warm] = sw.Elapsed.TotalMilliseconds - t0;
        }
        double cpu = (CpuMs() - cpu0) / Frames;
        CloseWindow();
        return (Median(times), cpu);
    }

    static (double Median, int DrawCalls, double Bytes, double Cpu) SceneFrames()
    {
        using var engine = new Engine();
        WindowScene.Build(engine);
        var host = new RaylibHost();
        var driver = new MeasureDriver(host);
        host.Run(engine, new HostOptions { Width = 1280, Height = 720, Frames = Warm + Frames + 1 }, driver);
        return (Median(driver.Times), driver.DrawCalls, driver.Bytes / (double)Frames, driver.Cpu / Frames);
    }

    /// <summary>The game's own level scene from the game folder, when it is there.</summary>
    static (double Median, int DrawCalls, double Bytes, double Cpu) LevelFrames()
    {
        var root = AppContext.BaseDirectory;
        if (!File.Exists(Path.Combine(root, "scenes", "cityMode.scene.json"))) return (double.NaN, 0, 0, double.NaN);
        using var engine = new Engine(new EngineServices { Scenes = new SceneFileSource(root) });
        engine.Scenes.LoadScene("cityMode");
        var host = new RaylibHost();
        // The level switches objects on during its opening seconds; measure after that.
        const int levelWarm = 300;
        var driver = new MeasureDriver(host, levelWarm);
        host.Run(engine, new HostOptions { Width = 1280, Height = 720, Frames = levelWarm + Frames + 1 }, driver);
        return (Median(driver.Times), driver.DrawCalls, driver.Bytes / (double)Frames, driver.Cpu / Frames);
    }

    sealed class MeasureDriver(RaylibHost host, int warm = Warm) : IFrameDriver
    {
        readonly Stopwatch _sw = Stopwatch.StartNew();
        public readonly double[] Times = new double[Frames];
        public int DrawCalls;
        public long Bytes;
        public double Cpu;
        int _frame;
        double _last;
        long _allocStart;

        public int ExitCode => 0;

        public bool BeforeFrame(Engine engine)
        {
            double now = _sw.Elapsed.TotalMilliseconds;
            int i = _frame - warm - 1;
            if (i >= 0 && i < Frames) Times[i] = now - _last;
            // the CPU reading allocates, so it stays outside the counted frames
            if (_frame == warm) { Cpu = -CpuMs(); _allocStart = GC.GetAllocatedBytesForCurrentThread(); }
            if (_frame == warm + Frames) { Bytes = GC.GetAllocatedBytesForCurrentThread() - _allocStart; Cpu += CpuMs(); }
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
        double atMain = SinceStart();
        var sw = Stopwatch.StartNew();
        using var engine = new Engine();
        WindowScene.Build(engine);
        double build = sw.Elapsed.TotalMilliseconds;
        var host = new RaylibHost();
        host.Run(engine, new HostOptions { Frames = 1 }, new OneFrame());
        double total = SinceStart();
        // where the time went, then the figure the parent reads (last line)
        Console.WriteLine($"runtime to main {atMain:F0}, scene build {build:F0}, {host.Startup}");
        Console.WriteLine($"{total:F1}");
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

    static double Median(int runs, string mode, out string breakdown)
    {
        var list = new List<double>();
        var notes = new List<(double Ms, string Note)>();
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
            if (lines.Length > 0 && double.TryParse(lines[^1], System.Globalization.CultureInfo.InvariantCulture, out var ms))
            {
                list.Add(ms);
                notes.Add((ms, lines.Length > 1 ? lines[^2].Trim() : ""));
            }
        }
        notes.Sort((a, b) => a.Ms.CompareTo(b.Ms));
        breakdown = notes.Count == 0 ? "" : notes[notes.Count / 2].Note;
        return list.Count == 0 ? double.NaN : Median(list.ToArray());
    }

    static double Median(double[] v)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s.Length == 0 ? double.NaN : s[s.Length / 2];
    }
}
