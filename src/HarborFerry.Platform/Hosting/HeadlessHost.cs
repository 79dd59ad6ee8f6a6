using System.Numerics;
using HarborFerry.Platform.Audio;
using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Hosting;

/// <summary>
/// Runs frames as fast as the CPU allows, each one 1/60 s of simulated real time. Nothing is drawn, so
/// screen captures asked for are dropped with a log line. With an audio capture file the mix is rendered
/// frame by frame into it, exactly as a window would play it.
/// </summary>
public sealed class HeadlessHost : IGameHost
{
    public const double FrameSeconds = 1.0 / 60.0;

    public int Run(Engine engine, HostOptions options, IFrameDriver driver)
    {
        engine.Input.SetWindowSize(new Vector2(options.Width, options.Height));
        var capture = WavWriter.TryCreate(options.AudioCapture, SoundSynth.SampleRate, engine.Log);
        using var sound = capture != null ? new MixClock(new AudioMixer(), capture) : null;
        long frames = 0;
        while (options.Frames is not { } limit || frames < limit)
        {
            if (!driver.BeforeFrame(engine)) break;
            engine.Tick(FrameSeconds);
            frames++;
            DropCaptures(engine);
            sound?.Advance(engine.Audio, FrameSeconds);
            driver.AfterFrame(engine);
            if (engine.Services.QuitRequested) break;
        }
        return driver.ExitCode;
    }

    static void DropCaptures(Engine engine)
    {
        var pending = engine.Services.PendingCaptures;
        if (pending.Count == 0) return;
        foreach (var path in pending) engine.Log.Write($"screen capture skipped (no window): {path}");
        pending.Clear();
    }
}

/// <summary>Normal play: nothing runs around the frames and the run ends with exit code 0.</summary>
public sealed class FreeRunDriver : IFrameDriver
{
    public bool BeforeFrame(Engine engine) => true;
    public void AfterFrame(Engine engine) { }
    public int ExitCode => 0;
}
