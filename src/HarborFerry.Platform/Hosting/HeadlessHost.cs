using System.Numerics;
using HarborFerry.Platform.Audio;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Input;

namespace HarborFerry.Platform.Hosting;

/// <summary>
/// Runs frames as fast as the CPU allows, each one 1/60 s of simulated real time. Nothing is drawn, so
/// screen captures asked for are dropped with a log line.
/// </summary>
public sealed class HeadlessHost : IGameHost
{
    public const double FrameSeconds = 1.0 / 60.0;

    public int Run(Engine engine, HostOptions options, IFrameDriver driver)
    {
        // With a capture file the mix is rendered frame by frame into it, exactly as a window would play it.
        var capture = WavWriter.TryCreate(options.AudioCapture, SoundSynth.SampleRate, engine.Log);
        using var sound = capture != null ? new MixClock(new AudioMixer(), capture) : null;
        return FrameLoop.Run(engine, options, driver, new Backend(new Vector2(options.Width, options.Height), sound));
    }

    sealed class Backend(Vector2 size, MixClock? sound) : IHostBackend, IFrameRenderer, IAudioOut
    {
        public bool IsOpen => true;
        public Vector2 SurfaceSize => size;
        public IInputSource? Input => null;
        public double FrameSeconds(long frame) => HeadlessHost.FrameSeconds;
        public IFrameRenderer Renderer => this;
        public IAudioOut? Audio => sound != null ? this : null;

        public long Play(Engine engine, SoundFrame frame)
        {
            sound!.Advance(frame, HeadlessHost.FrameSeconds);
            return sound.SamplesMixed;
        }

        public void Render(Engine engine, long frame, IReadOnlyList<string> captures)
        {
            foreach (var path in captures) engine.Log.Write($"screen capture skipped (no window): {path}");
        }
    }
}

/// <summary>Normal play: nothing runs around the frames and the run ends with exit code 0.</summary>
public sealed class FreeRunDriver : IFrameDriver
{
    public bool BeforeFrame(Engine engine) => true;
    public void AfterFrame(Engine engine) { }
    public int ExitCode => 0;
}
