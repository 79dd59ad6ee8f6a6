using System.Diagnostics;
using System.Globalization;
using HarborFerry.Game;
using HarborFerry.Platform.Ads;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Hosting;
using HarborFerry.Platform.Scenes;
using HarborFerry.Raylib;
using HarborFerry.State;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Bench;

/// <summary>
/// What a player runs, in a window under Xvfb at 1280×720, each figure beside a baseline of the same run:
/// the game's level scene in play (autopilot, HUD, minimap) against a bare raylib clear-and-present
/// window opened with raylib's default flags; the game executable's start to its first presented frame
/// against a bare window process; the peak memory of the game executable playing a level against the bare
/// window process; the CPU the game's idle menu takes. One line per figure, read by the parent.
/// </summary>
static class WindowBench
{
    const int Frames = 600;
    // Level 12 on hard: the route runs along city canals, so buildings fill much of the view.
    public const int Level = 11;

    public static int Run(string[] args)
    {
        if (args.Length > 1 && args[1] == "startup-bare") return StartupBare();
        if (!RaylibHost.CanOpenDisplay()) { Console.WriteLine(RaylibHost.NoDisplayMessage); return 2; }
        string part = args.Length > 1 ? args[1] : "all";
        if (part is "all" or "frames") Frames_();
        if (part is "all" or "parts") Parts();
        try
        {
            if (part is "all" or "startup") Startup();
            if (part is "all" or "memory") Memory();
        }
        finally { Packaged.Dispose(); }
        if (part is "all" or "idle") Idle();
        return 0;
    }

    static void Frames_()
    {
        var bare = BareFrames();
        Console.WriteLine(Line("bare frame", bare.Summary()));
        var level = LevelFrames(paced: false);
        Console.WriteLine(Line("level frame", level.Summary()));
        Console.WriteLine(Line("level info", level.Note));
        Console.WriteLine(Line("level bytes", level.BytesLine()));
        var paced = LevelFrames(paced: true);
        Console.WriteLine(Line("paced frame", paced.Summary()));
        Console.WriteLine(Line("paced bytes", paced.BytesLine()));
    }

    static string Line(string what, string value) => $"bench {what}: {value}";

    /// <summary>Frame intervals of one run, in milliseconds, with the process CPU time over them.</summary>
    sealed class Run_
    {
        public readonly double[] Times = new double[Frames];
        /// <summary>Each frame's own work, from its start to its picture presented (the pacer's wait left out).</summary>
        public readonly double[] Work = new double[Frames];
        public double CpuMs;
        public long Bytes;
        public int AllocatingFrames;
        public long LargestAlloc;
        public string Note = "";
        /// <summary>Game clock at the first and last timed frame; when the boat parked at the pick-up and when its
        /// passengers were all seated (-1: not in this run).</summary>
        public double T0, T1, ParkedAt = -1, SeatedAt = -1;

        public string BytesLine() => string.Create(CultureInfo.InvariantCulture,
            $"{Bytes / (double)Frames:F2} {AllocatingFrames} {LargestAlloc} {T0:F2} {T1:F2} {ParkedAt:F2} {SeatedAt:F2}");

        public string Summary()
        {
            var s = (double[])Times.Clone();
            Array.Sort(s);
            double P(double q) => s[Math.Min(s.Length - 1, (int)(q * s.Length))];
            var w = (double[])Work.Clone();
            Array.Sort(w);
            return string.Create(CultureInfo.InvariantCulture, $"{P(0.5):F3} {P(0.9):F3} {P(0.99):F3} {s[^1]:F3} {CpuMs / Frames:F3} {w[w.Length / 2]:F3} {w[(int)(w.Length * 0.9)]:F3}");
        }
    }

    static double CpuMs() => Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;

    /// <summary>Clear and present in a window opened as raylib opens it when asked for nothing.</summary>
    static Run_ BareFrames()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(1280, 720, "bare");
        SetTargetFPS(0);
        var run = new Run_();
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(1)) { BeginDrawing(); ClearBackground(Color.SkyBlue); EndDrawing(); }
        double cpu0 = CpuMs();
        for (int i = 0; i < Frames; i++)
        {
            double t0 = sw.Elapsed.TotalMilliseconds;
            BeginDrawing();
            ClearBackground(Color.SkyBlue);
            EndDrawing();
            run.Times[i] = run.Work[i] = sw.Elapsed.TotalMilliseconds - t0;
        }
        run.CpuMs = CpuMs() - cpu0;
        CloseWindow();
        return run;
    }

    /// <summary>The game's level scene from the game folder, on hard with the autopilot driving.</summary>
    static Run_ LevelFrames(bool paced)
    {
        _ = typeof(HarborFerry.Program); // the game's behaviours must be loadable by name
        using var engine = new Engine(new EngineServices { Scenes = new SceneFileSource(AppContext.BaseDirectory) });
        engine.ConfigureAds(new AdsSetup { FetchRemoteSettings = false });
        engine.Settings.SetInt(Keys.Level, Level);
        engine.Settings.SetInt(Keys.Mode, 2);
        engine.Scenes.LoadScene(SceneNames.CityMode);
        var host = new RaylibHost();
        var driver = new MeasureDriver(host);
        host.Run(engine, new HostOptions { Width = 1280, Height = 720, PaceFrames = paced }, driver);
        driver.Run.Note = $"{host.Renderer}; {(host.Msaa ? "MSAA 4x" : "no MSAA")}; vsync honoured {host.Pacer?.VsyncHonoured}; "
            + $"warm {driver.WarmSeconds:F1} s; draw calls {driver.DrawCalls}, triangles {driver.Triangles}; minimap up {driver.MinimapUp}; "
            + $"boat moved {driver.Moved:F0} m";
        return driver.Run;
    }

    /// <summary>
    /// Warms until the JIT's tiers have settled (at least 6 s, then until the median of the last 60 frames is
    /// within 10 % of the 60 before), turns the autopilot on from the start, then times <see cref="Frames"/> frames.
    /// </summary>
    sealed class MeasureDriver(RaylibHost host) : IFrameDriver
    {
        public readonly Run_ Run = new();
        readonly Stopwatch _sw = Stopwatch.StartNew();
        readonly double[] _recent = new double[120];
        int _frame, _measured = -1;
        double _last, _cpu0, _frameStart;
        long _before;
        System.Numerics.Vector3 _start;
        public double WarmSeconds, Moved;
        public int DrawCalls, Triangles;
        public bool MinimapUp;
        gamePlay? _play;

        public int ExitCode => 0;

        public bool BeforeFrame(Engine engine)
        {
            double now = _sw.Elapsed.TotalMilliseconds;
            double dt = now - _last;
            _last = now;
            _frameStart = now;
            if (_frame++ == 2) Autopilot.SetOn(engine, true);
            if (_measured < 0)
            {
                _recent[_frame % _recent.Length] = dt;
                if (now < 6000 || !Settled()) return true;
                _measured = 0;
                WarmSeconds = now / 1000;
                _start = engine.Objects.Find(ObjectNames.Ship)?.Transform.Position ?? default;
                _cpu0 = CpuMs();
                Run.T0 = engine.Clock.Time;
                _before = GC.GetAllocatedBytesForCurrentThread();
                return true;
            }
            Run.Times[_measured++] = dt;
            Run.T1 = engine.Clock.Time;
            long got = GC.GetAllocatedBytesForCurrentThread() - _before;
            if (got > 0) { Run.AllocatingFrames++; Run.LargestAlloc = Math.Max(Run.LargestAlloc, got); Run.Bytes += got; }
            if (_measured < Frames) { _before = GC.GetAllocatedBytesForCurrentThread(); return true; }
            // the CPU reading allocates, so it is taken after the last counted frame
            Run.CpuMs = CpuMs() - _cpu0;
            var ship = engine.Objects.Find(ObjectNames.Ship);
            Moved = ship == null ? 0 : System.Numerics.Vector3.Distance(_start, ship.Transform.Position);
            return false;
        }

        bool Settled()
        {
            var a = new double[60];
            var b = new double[60];
            for (int i = 0; i < 60; i++)
            {
                a[i] = _recent[(_frame - i + _recent.Length) % _recent.Length];
                b[i] = _recent[(_frame - 60 - i + _recent.Length * 2) % _recent.Length];
            }
            Array.Sort(a); Array.Sort(b);
            return Math.Abs(a[30] - b[30]) <= 0.1 * b[30];
        }

        public void AfterFrame(Engine engine)
        {
            if (_measured > 0 && _measured <= Frames) Run.Work[_measured - 1] = _sw.Elapsed.TotalMilliseconds - _frameStart;
            if (host.Stats is { } s && _measured >= 0) { DrawCalls = s.DrawCalls; Triangles = s.Triangles; }
            if (_measured >= 0 && !MinimapUp) MinimapUp = engine.Objects.Find("minimapFrame") is { ActiveInHierarchy: true };
            // When the boarding happens, to tell whether the timed frames hold it (read without allocating).
            _play ??= engine.Objects.FindFirst<gamePlay>();
            if (_play != null && Run.ParkedAt < 0 && _play.parkingWait > 30) Run.ParkedAt = engine.Clock.Time;
            if (_play != null && Run.SeatedAt < 0 && _play.passengerSite >= _play.totalPassenger) Run.SeatedAt = engine.Clock.Time;
        }
    }

    /// <summary>
    /// Where the level frame goes: the same level, each part of the frame left out in turn, configurations
    /// taken round-robin 20 frames at a time so a busy machine weighs on all of them alike.
    /// </summary>
    static void Parts()
    {
        using var engine = new Engine(new EngineServices { Scenes = new SceneFileSource(AppContext.BaseDirectory) });
        engine.ConfigureAds(new AdsSetup { FetchRemoteSettings = false });
        engine.Settings.SetInt(Keys.Level, Level);
        engine.Settings.SetInt(Keys.Mode, 2);
        engine.Scenes.LoadScene(SceneNames.CityMode);
        var host = new RaylibHost();
        var driver = new PartsDriver();
        host.Run(engine, new HostOptions { Width = 1280, Height = 720, PaceFrames = false }, driver);
        HarborFerry.Raylib.Rendering.WorldRenderer.Skip = HarborFerry.Raylib.Rendering.WorldParts.None;
        var all = HarborFerry.Raylib.Rendering.WorldParts.City | HarborFerry.Raylib.Rendering.WorldParts.Water | HarborFerry.Raylib.Rendering.WorldParts.Objects | HarborFerry.Raylib.Rendering.WorldParts.Sky
            | HarborFerry.Raylib.Rendering.WorldParts.Effects | HarborFerry.Raylib.Rendering.WorldParts.Minimap | HarborFerry.Raylib.Rendering.WorldParts.Ui;
        for (int c = 0; c < PartsDriver.Configs.Length; c++)
        {
            var cfg = PartsDriver.Configs[c];
            string name = cfg == HarborFerry.Raylib.Rendering.WorldParts.None ? "whole frame" : cfg == all ? "nothing but clear, present, tick" : "without " + cfg.ToString().ToLowerInvariant().Replace(", ", "+");
            Console.WriteLine(Line("part", string.Create(CultureInfo.InvariantCulture,
                $"{Stats.Median(driver.Wall[c]):F3} {Stats.Median(driver.Cpu[c]):F3} {name}")));
        }
    }

    sealed class PartsDriver : IFrameDriver
    {
        public static readonly HarborFerry.Raylib.Rendering.WorldParts[] Configs =
        [
            HarborFerry.Raylib.Rendering.WorldParts.None, HarborFerry.Raylib.Rendering.WorldParts.Water, HarborFerry.Raylib.Rendering.WorldParts.City, HarborFerry.Raylib.Rendering.WorldParts.Objects,
            HarborFerry.Raylib.Rendering.WorldParts.Sky, HarborFerry.Raylib.Rendering.WorldParts.Effects, HarborFerry.Raylib.Rendering.WorldParts.Minimap, HarborFerry.Raylib.Rendering.WorldParts.Ui,
            HarborFerry.Raylib.Rendering.WorldParts.City | HarborFerry.Raylib.Rendering.WorldParts.Water | HarborFerry.Raylib.Rendering.WorldParts.Objects | HarborFerry.Raylib.Rendering.WorldParts.Sky
                | HarborFerry.Raylib.Rendering.WorldParts.Effects | HarborFerry.Raylib.Rendering.WorldParts.Minimap | HarborFerry.Raylib.Rendering.WorldParts.Ui,
        ];
        const int Block = 20, Rounds = 8;
        public readonly List<double>[] Wall = Configs.Select(_ => new List<double>()).ToArray();
        public readonly List<double>[] Cpu = Configs.Select(_ => new List<double>()).ToArray();
        readonly Stopwatch _sw = Stopwatch.StartNew();
        int _frame, _block = -1, _inBlock;
        double _wall0, _cpu0;

        public int ExitCode => 0;

        public bool BeforeFrame(Engine engine)
        {
            if (_frame++ == 2) Autopilot.SetOn(engine, true);
            if (_sw.Elapsed < TimeSpan.FromSeconds(6)) return true;
            // the first frame of each block settles the switch and is not counted
            if (_inBlock == 0)
            {
                if (_block >= 0)
                {
                    int c = _block % Configs.Length;
                    Wall[c].Add((_sw.Elapsed.TotalMilliseconds - _wall0) / Block);
                    Cpu[c].Add((CpuMs() - _cpu0) / Block);
                }
                _block++;
                if (_block == Configs.Length * Rounds) return false;
                HarborFerry.Raylib.Rendering.WorldRenderer.Skip = Configs[_block % Configs.Length];
                _inBlock = -1;
                return true;
            }
            if (_inBlock == -1) { _wall0 = _sw.Elapsed.TotalMilliseconds; _cpu0 = CpuMs(); _inBlock = 0; }
            if (++_inBlock == Block) _inBlock = 0;
            return true;
        }

        public void AfterFrame(Engine engine) { }
    }

    // ---- whole processes: the game executable against a bare window process ----

    static string GameDll => Path.Combine(AppContext.BaseDirectory, "HarborFerry.dll");

    static ProcessStartInfo Dotnet(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    static ProcessStartInfo Game(string data, params string[] args) =>
        Dotnet([GameDll, "--data-dir", data, .. args]);

    static ProcessStartInfo BareWindow() => Dotnet(typeof(WindowBench).Assembly.Location, "window", "startup-bare");

    /// <summary>The installed build's executable, run the way a player starts it.</summary>
    static ProcessStartInfo PackagedGame(string exe, string data, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["--data-dir", data, .. args]) psi.ArgumentList.Add(a);
        return psi;
    }

    static readonly PackagedBuild Packaged = new();

    /// <summary>
    /// The build players install (tools/package: self-contained, compiled ahead of time), published afresh from
    /// the source beside this bench into a temporary folder once per run; null with the reason when it cannot be.
    /// </summary>
    sealed class PackagedBuild : IDisposable
    {
        string? _dir, _exe, _why;

        public string? Exe(out string why)
        {
            if (_exe == null && _why == null) Publish();
            why = _why ?? "";
            return _exe;
        }

        void Publish()
        {
            var root = new DirectoryInfo(AppContext.BaseDirectory);
            while (root != null && !File.Exists(Path.Combine(root.FullName, "HarborFerry.slnx"))) root = root.Parent;
            if (root == null) { _why = "no source beside the bench to publish"; return; }
            _dir = Directory.CreateTempSubdirectory("hf-bench-package-").FullName;
            var psi = Dotnet("publish", Path.Combine(root.FullName, "src", "HarborFerry"), "-c", "Release", "-r", "linux-x64", "--self-contained", "true",
                "-p:DebugType=none", "-v", "q", "-nologo", "-o", _dir);
            var (output, err) = RunToEnd(psi);
            var exe = Path.Combine(_dir, "HarborFerry");
            if (File.Exists(exe)) _exe = exe;
            else _why = "publish failed: " + (output + err).Trim().Split('\n')[^1];
        }

        public void Dispose()
        {
            if (_dir != null && Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
            _dir = _exe = null;
        }
    }

    /// <summary>Five fresh processes of each (bare window, the game from the build, the packaged game), taken in turn, medians compared.</summary>
    static void Startup()
    {
        var bare = new List<double>();
        var game = new List<double>();
        var packaged = new List<double>();
        var notes = new List<(double, string)>();
        var packagedNotes = new List<(double, string)>();
        string? exe = Packaged.Exe(out string why);
        for (int i = 0; i < 5; i++)
        {
            var (bareOut, _) = RunToEnd(BareWindow());
            if (double.TryParse(bareOut.Trim().Split('\n')[^1], CultureInfo.InvariantCulture, out var b)) bare.Add(b);
            FirstFrame(data => Game(data, "--frames", "2"), game, notes);
            if (exe != null) FirstFrame(data => PackagedGame(exe, data, "--frames", "2"), packaged, packagedNotes);
        }
        Console.WriteLine(Line("startup", string.Create(CultureInfo.InvariantCulture, $"{Stats.Median(bare):F0} {Stats.Median(game):F0}")));
        if (notes.Count > 0) Console.WriteLine(Line("startup median run", MedianNote(notes)));
        if (packaged.Count > 0)
        {
            Console.WriteLine(Line("startup packaged", string.Create(CultureInfo.InvariantCulture, $"{Stats.Median(bare):F0} {Stats.Median(packaged):F0}")));
            Console.WriteLine(Line("startup packaged median run", MedianNote(packagedNotes)));
        }
        else Console.WriteLine(Line("startup packaged skipped", exe == null ? why : "no first-frame line"));
    }

    static void FirstFrame(Func<string, ProcessStartInfo> start, List<double> times, List<(double, string)> notes)
    {
        var data = Directory.CreateTempSubdirectory("hf-bench-start-");
        try
        {
            var (gameOut, _) = RunToEnd(start(data.FullName));
            var line = gameOut.Split('\n').FirstOrDefault(l => l.StartsWith("window: first frame ", StringComparison.Ordinal));
            if (line != null && double.TryParse(line.Split(' ')[3], CultureInfo.InvariantCulture, out var g)) { times.Add(g); notes.Add((g, line)); }
        }
        finally { data.Delete(recursive: true); }
    }

    static string MedianNote(List<(double Ms, string Line)> notes)
    {
        notes.Sort((x, y) => x.Ms.CompareTo(y.Ms));
        return notes[notes.Count / 2].Line;
    }

    /// <summary>
    /// Peak resident memory of the game executable playing a level with the autopilot, and of the bare window.
    /// Two ways in: started straight on the level (<c>--scene cityMode</c>, the level the process's first scene),
    /// and as a player starts it: consent, splash, loading screen and menu, then hard and level 12 chosen in the
    /// menu, its full-screen ad closed, and the same 25 s of autopilot.
    /// </summary>
    static void Memory()
    {
        var data = Directory.CreateTempSubdirectory("hf-bench-mem-");
        try
        {
            var direct = Path.Combine(data.FullName, "play.scenario");
            File.WriteAllText(direct, $"store int Mode 2\nstore int level {Level}\nload cityMode\nautopilot on\nwait 25\n");
            var player = Path.Combine(data.FullName, "player.scenario");
            File.WriteAllText(player, PlayerScenario);
            string Fresh(string name) => Directory.CreateDirectory(Path.Combine(data.FullName, name)).FullName;
            double game = PeakMb(Game(Fresh("direct"), "--scene", "cityMode", "--scenario", direct), out _);
            string menu = PeakOrFailure(Game(Fresh("player"), "--scenario", player));
            double bare = PeakMb(BareWindow(), out _);
            Console.WriteLine(Line("memory", string.Create(CultureInfo.InvariantCulture, $"{bare:F1} {game:F1}")));
            Console.WriteLine(Line("memory player", string.Create(CultureInfo.InvariantCulture, $"{bare:F1} {menu}")));
            if (Packaged.Exe(out _) is { } exe)
            {
                double packaged = PeakMb(PackagedGame(exe, Fresh("direct-packaged"), "--scene", "cityMode", "--scenario", direct), out _);
                Console.WriteLine(Line("memory packaged", string.Create(CultureInfo.InvariantCulture, $"{bare:F1} {packaged:F1}")));
                string packagedMenu = PeakOrFailure(PackagedGame(exe, Fresh("player-packaged"), "--scenario", player));
                Console.WriteLine(Line("memory packaged player", string.Create(CultureInfo.InvariantCulture, $"{bare:F1} {packagedMenu}")));
            }
        }
        finally { data.Delete(recursive: true); }
    }

    // From an empty data folder, so the consent screen comes first, as on a first start; level 12 unlocked
    // before the menu reads it.
    static readonly string PlayerScenario = string.Create(CultureInfo.InvariantCulture, $"""
        store int LevelPassed {Level}
        frames 3
        click /Canvas/gdprPanel/Card/AcceptButton
        until scene Menu timeout 20
        frames 10
        click /Canvas/MainPanel/PlayButton
        click /Canvas/ModePanel/HardButton
        click /Canvas/LevelSelectPanel/Card/Level{Level + 1}
        expect setting level = {Level}
        expect setting Mode = 2
        dismiss-ad Escape
        until scene cityMode timeout 20
        autopilot on
        wait 25

        """);

    // A figure only from a run that played through: a scenario that failed would measure some other path.
    static string PeakOrFailure(ProcessStartInfo psi)
    {
        double peak = PeakMb(psi, out _, out int exit);
        return exit == 0 ? peak.ToString("F1", CultureInfo.InvariantCulture) : $"failed {exit}";
    }

    /// <summary>CPU share of one core the game takes in its main menu, between 4 s and 10 s after start.</summary>
    static void Idle()
    {
        var data = Directory.CreateTempSubdirectory("hf-bench-idle-");
        try
        {
            var scenario = Path.Combine(data.FullName, "idle.scenario");
            File.WriteAllText(scenario, "load Menu\nwait 12\n");
            using var p = Process.Start(Game(data.FullName, "--scenario", scenario))!;
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            Thread.Sleep(4000);
            p.Refresh();
            double cpu0 = p.TotalProcessorTime.TotalMilliseconds;
            var sw = Stopwatch.StartNew();
            Thread.Sleep(6000);
            p.Refresh();
            double share = (p.TotalProcessorTime.TotalMilliseconds - cpu0) / sw.Elapsed.TotalMilliseconds;
            p.WaitForExit();
            Console.WriteLine(Line("idle menu cpu", string.Create(CultureInfo.InvariantCulture, $"{share * 100:F1}")));
        }
        finally { data.Delete(recursive: true); }
    }

    static (string Out, string Err) RunToEnd(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (output, err.GetAwaiter().GetResult());
    }

    static double PeakMb(ProcessStartInfo psi, out string output) => PeakMb(psi, out output, out _);

    /// <summary>Runs the process to its end, reading its VmHWM (which only grows) every 50 ms.</summary>
    static double PeakMb(ProcessStartInfo psi, out string output, out int exitCode)
    {
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var outTask = p.StandardOutput.ReadToEndAsync();
        double peakKb = 0;
        while (!p.WaitForExit(50))
        {
            try
            {
                foreach (var line in File.ReadLines($"/proc/{p.Id}/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        peakKb = Math.Max(peakKb, double.Parse(line.AsSpan(6).Trim().ToString().Split(' ')[0], CultureInfo.InvariantCulture));
            }
            catch (IOException) { }
        }
        output = outTask.GetAwaiter().GetResult();
        _ = err.GetAwaiter().GetResult();
        exitCode = p.ExitCode;
        return peakKb / 1024;
    }

    static int StartupBare()
    {
        SetTraceLogLevel(TraceLogLevel.None);
        // raylib's own defaults: what any window costs before the game asks for anything
        InitWindow(1280, 720, "bare");
        BeginDrawing(); ClearBackground(Color.SkyBlue); EndDrawing();
        Console.WriteLine($"{SinceStart():F1}");
        // held open a while, so its peak memory is that of a window in use
        for (int i = 0; i < 120; i++) { BeginDrawing(); ClearBackground(Color.SkyBlue); EndDrawing(); }
        CloseWindow();
        return 0;
    }

    static double SinceStart() => (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
}
