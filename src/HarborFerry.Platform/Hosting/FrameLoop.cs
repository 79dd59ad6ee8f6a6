using System.Numerics;
using HarborFerry.Platform.Audio;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Input;

namespace HarborFerry.Platform.Hosting;

/// <summary>Where a frame's picture goes. It reads the world and draws it; it changes nothing in it.</summary>
public interface IFrameRenderer
{
    /// <summary>Draws the frame just run and writes <paramref name="captures"/> (PNG paths) of it.</summary>
    void Render(Engine engine, long frame, IReadOnlyList<string> captures);
}

/// <summary>Where the world's sound goes, once a frame after the picture. It plays what it is handed and
/// reads the engine only for its clock and log.</summary>
public interface IAudioOut
{
    /// <summary>Plays <paramref name="frame"/>; returns the samples mixed so far (the world's mix position).</summary>
    long Play(Engine engine, SoundFrame frame);
}

/// <summary>What a host plugs into <see cref="FrameLoop"/>: its surface, clock, input, renderer and sound.</summary>
public interface IHostBackend
{
    /// <summary>False once the player closed the window.</summary>
    bool IsOpen { get; }

    /// <summary>Size of the drawing surface in pixels, read before each frame.</summary>
    Vector2 SurfaceSize { get; }

    /// <summary>The keyboard, pointer and pads; null without any.</summary>
    IInputSource? Input { get; }

    /// <summary>Real seconds the frame about to run covers (<paramref name="frame"/> counts from 0).</summary>
    double FrameSeconds(long frame);

    IFrameRenderer Renderer { get; }
    IAudioOut? Audio { get; }

    /// <summary>Last in each frame: a window holds its frame rate here (see <see cref="FramePacer"/>).</summary>
    void EndFrame(Engine engine) { }
}

/// <summary>
/// The one frame loop both hosts run: driver, surface size, tick, picture, sound, driver; until the window
/// closes, the game quits, the frame limit is reached or the driver says stop. All writes to the world
/// happen here or inside the tick, never in a backend.
/// </summary>
public static class FrameLoop
{
    public static int Run(Engine engine, HostOptions options, IFrameDriver driver, IHostBackend backend)
    {
        var previousDevice = engine.Input.Device;
        if (backend.Input != null) engine.Input.Device = backend.Input;
        var captures = engine.Services.PendingCaptures;
        var writing = new List<string>(2);
        var sound = new SoundFrame();
        long frames = 0;
        try
        {
            while (backend.IsOpen && !engine.Services.QuitRequested)
            {
                if (options.Frames is { } limit && frames >= limit) break;
                if (!driver.BeforeFrame(engine)) break;
                engine.Input.SetWindowSize(backend.SurfaceSize);
                engine.Tick(backend.FrameSeconds(frames));
                // Captures asked for during the tick are this frame's; the renderer gets its own list.
                writing.Clear();
                writing.AddRange(captures);
                captures.Clear();
                backend.Renderer.Render(engine, frames, writing);
                if (backend.Audio is { } audioOut)
                {
                    // The world drains its own queue and keeps its own mix position; the output only plays.
                    sound.Take(engine.Audio);
                    engine.Audio.SamplesMixed = audioOut.Play(engine, sound);
                }
                frames++;
                driver.AfterFrame(engine);
                backend.EndFrame(engine);
            }
            return driver.ExitCode;
        }
        finally
        {
            engine.Input.Device = previousDevice;
        }
    }
}
