/*
 * Runs either the generated scene or the game's own level in a Raylib window, captures one
 * screenshot and returns an exit code. Run prepares the engine and scene before the host starts;
 * ShotDriver then counts frames, asks for the capture and ends the run.
 */
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Hosting;
using HarborFerry.Platform.Rendering;
using HarborFerry.Platform.Storage;
using HarborFerry.Raylib;

namespace HarborFerry.Bench;

/// <summary>Opens the window test scene, writes one screenshot after a few frames and exits (the smoke test).</summary>
static class WindowShot
{
    public static int Run(string path, int width, int height, float performance, string view = "chase")
    {
        var settings = new SettingsStore();
        settings.SetFloat(HarborFerry.State.Keys.Performance, performance);
        // "level": the game's own level scene from the game folder, after its opening seconds
        bool level = view == "level";
        // Only the "level" view loads a scene from files, so just that one gets a scene source.
        using var engine = new Engine(new EngineServices { Settings = settings, Scenes = level ? new HarborFerry.Platform.Scenes.SceneFileSource(AppContext.BaseDirectory) : null });
        RenderQuality.Of(engine).SettingKey = HarborFerry.State.Keys.Performance;
        if (level) engine.Scenes.LoadScene("cityMode");
        else WindowScene.Build(engine, view);
        var host = new RaylibHost();
        int code = host.Run(engine, new HostOptions { Width = width, Height = height }, new ShotDriver(path, level ? 300 : 40));
        // A clean exit alone doesn't prove a capture, so a missing file turns code 0 into 1.
        if (code == 0 && !File.Exists(path)) { Console.WriteLine($"no screenshot written: {path}"); return 1; }
        if (code == 0) Console.WriteLine($"screenshot {path}: draw calls {host.Stats?.DrawCalls}, first frame {host.FirstFrameSeconds * 1000:F0} ms");
        return code;
    }

    sealed class ShotDriver(string path, int atFrame) : IFrameDriver
    {
        int _frame;
        public int ExitCode => 0;

        public bool BeforeFrame(Engine engine)
        {
            if (_frame == atFrame) engine.Services.CaptureScreen(path);
            // Still true on the capture frame, so that frame is drawn. With atFrame 40 the capture
            // is asked for on call 41, and call 42 returns false.
            return _frame++ <= atFrame;
        }

        public void AfterFrame(Engine engine) { }
    }
}
