using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Hosting;

/// <summary>Window and run options a host honours.</summary>
public sealed record HostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    /// <summary>Stop after this many frames (null: run until quit or the driver says stop).</summary>
    public long? Frames { get; init; }
    /// <summary>When the display ignores vsync, hold frames to its refresh rate (off: as fast as they go, for benchmarks).</summary>
    public bool PaceFrames { get; init; } = true;
    /// <summary>Where to write the mixed sound of the run as a WAV file (null: nowhere).</summary>
    public string? AudioCapture { get; init; }
}

/// <summary>What runs around each frame: the scenario runner, or nothing for normal play.</summary>
public interface IFrameDriver
{
    /// <summary>Before the engine's Tick; false ends the run.</summary>
    bool BeforeFrame(Engine engine);

    /// <summary>After the frame was drawn (a window host has written pending screen captures by then).</summary>
    void AfterFrame(Engine engine);

    /// <summary>Process exit code once the run ends (0 ok, 1 expectation failed, 2 bad input).</summary>
    int ExitCode { get; }
}

/// <summary>A host owns the loop: headless (fixed 1/60 s frames) or a real window.</summary>
public interface IGameHost
{
    /// <summary>Runs frames until quit, the frame limit, or the driver stops; returns the exit code.</summary>
    int Run(Engine engine, HostOptions options, IFrameDriver driver);
}
