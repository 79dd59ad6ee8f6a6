using HarborFerry.Platform.Input;
using HarborFerry.Platform.Services;
using HarborFerry.Platform.Storage;
using HarborFerry.Platform.Timing;

namespace HarborFerry.Platform.Core;

/// <summary>
/// One world: objects, clock, routines, scenes and the services behaviours reach through
/// <see cref="Component.Engine"/>; the modules built on it add theirs as extensions (physics, UI, the sea).
/// The host builds it and calls <see cref="Tick"/> once a frame. Several engines can live side by side (tests);
/// nothing in here is static.
/// </summary>
public sealed partial class Engine : IDisposable
{
    public const float FixedDelta = 0.02f;
    public const int MaxFixedStepsPerFrame = 5;

    double _fixedAccumulator;

    // The runtime makes a list's element comparer on the list type's first search: for the object lists that is
    // the first re-parenting, removal or clean-up, mid-level (a passenger boarding). Made with the first engine.
    static Engine()
    {
        _ = EqualityComparer<GameObject>.Default;
        _ = EqualityComparer<Transform>.Default;
        _ = EqualityComparer<Component>.Default;
        _ = EqualityComparer<Behaviour>.Default;
    }

    public Engine(EngineServices? services = null)
    {
        var s = services ?? new EngineServices();
        Log = s.Log ?? new DebugLog();
        Settings = s.Settings ?? new SettingsStore();
        Random = s.Random ?? new RandomSource(0);
        Services = s.Platform ?? new PlatformServices(Log);
        ContentRoot = s.ContentRoot ?? AppContext.BaseDirectory;
        Input = new InputService(s.InputSource);
        Clock = new GameClock();
        Objects = new ObjectRegistry();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this, s.Scenes);
        MainThread = new MainThreadQueue();
        // Dispatched work that throws (an ad network's start-up request) should say so, not vanish.
        MainThread.OnError = e => ReportFault(this, "main-thread action", e);
    }

    public GameClock Clock { get; }
    public ObjectRegistry Objects { get; }
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public SettingsStore Settings { get; }
    public InputService Input { get; }
    public DebugLog Log { get; }
    public RandomSource Random { get; }
    public PlatformServices Services { get; }
    /// <summary>The folder holding the game's scenes/, prefabs/ and content/.</summary>
    public string ContentRoot { get; }
    /// <summary>Work handed over from other threads; drained once a frame before <c>Update</c>.</summary>
    public MainThreadQueue MainThread { get; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Fixed steps run so far.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>
    /// Runs one frame in the fixed order: scene load, clock, Start, fixed steps (FixedUpdate, then the
    /// fixed-step systems: physics), Update, routines and timers, tweens and LateUpdate, end of frame.
    /// </summary>
    public void Tick(double realSeconds)
    {
        FrameCount++;
        Input.BeginFrame();
        Scenes.ProcessPendingLoad();
        Clock.Advance(realSeconds, FrameCount);
        RunStarts();
        RunFixedSteps();
        MainThread.Drain();
        RunUpdates();
        Routines.Resume();
        RunFrameSystems(endOfFrame: false);
        RunLateUpdates();
        EndFrame();
    }

    void RunFixedSteps()
    {
        _fixedAccumulator += Clock.Delta;
        int steps = 0;
        // A tiny slack keeps 1/60 s frames from losing a step to rounding (60 frames = exactly 50 steps).
        while (_fixedAccumulator >= FixedDelta - 1e-9 && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= FixedDelta;
            steps++;
            FixedStepCount++;
            Clock.InFixedStep = true;
            RunFixedUpdates();
            RunFixedStepSystems(inStep: true);
            Clock.InFixedStep = false;
            RunFixedStepSystems(inStep: false);
        }
        if (steps == MaxFixedStepsPerFrame && _fixedAccumulator > FixedDelta) _fixedAccumulator = 0;
    }

    void EndFrame()
    {
        CompactBehaviourLists();
        Objects.Compact();
        Routines.Compact();
        RunFrameSystems(endOfFrame: true);
    }

    /// <summary>Disposes the extensions that hold native or pooled state (the physics world).</summary>
    public void Dispose() => DisposeExtensions();
}

/// <summary>What the host hands the engine; anything left null gets an in-memory default.</summary>
public sealed class EngineServices
{
    public DebugLog? Log { get; init; }
    public SettingsStore? Settings { get; init; }
    public RandomSource? Random { get; init; }
    public PlatformServices? Platform { get; init; }
    public IInputSource? InputSource { get; init; }
    public ISceneSource? Scenes { get; init; }
    /// <summary>The game folder; the process's own folder when left out.</summary>
    public string? ContentRoot { get; init; }
}
