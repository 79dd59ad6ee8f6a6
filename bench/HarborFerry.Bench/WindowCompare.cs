using HarborFerry.Game;
using HarborFerry.Platform.Ads;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Hosting;
using HarborFerry.Platform.Scenes;
using HarborFerry.Raylib;
using HarborFerry.Raylib.Rendering;
using HarborFerry.State;

namespace HarborFerry.Bench;

/// <summary>
/// The same held frame drawn with the city's occlusion culling on, off and on again, for levels 3, 12 and 16 (and
/// with "more" 8 and 20, and a third view further on) on hard at the level's start and in play (autopilot):
/// screenshots LL-start-on.png, LL-start-off.png, LL-start-on2.png, LL-play-... in the folder given. Two shots of
/// the same way show what moves on a held clock.
/// </summary>
static class WindowCompare
{
    public static int Run(string dir, bool more = false)
    {
        Directory.CreateDirectory(dir);
        _ = typeof(HarborFerry.Program);
        foreach (int level in more ? new[] { 2, 7, 11, 15, 19 } : new[] { 2, 11, 15 })
        {
            using var engine = new Engine(new EngineServices { Scenes = new SceneFileSource(AppContext.BaseDirectory) });
            engine.ConfigureAds(new AdsSetup { FetchRemoteSettings = false });
            engine.Settings.SetInt(Keys.Level, level);
            engine.Settings.SetInt(Keys.Mode, 2);
            engine.Scenes.LoadScene(SceneNames.CityMode);
            var host = new RaylibHost();
            host.Run(engine, new HostOptions { Width = 1280, Height = 720, PaceFrames = false }, new Driver(host, Path.Combine(dir, $"{level + 1:D2}"), more ? 3 : 2));
        }
        WorldRenderer.NoOcclusion = false;
        return 0;
    }

    sealed class Driver(RaylibHost host, string prefix, int views) : IFrameDriver
    {
        static readonly (string Name, int Frame)[] Views = [("start", 150), ("play", 900), ("later", 1800)];
        static readonly string[] Ways = ["on", "off", "on2"];
        int _frame, _view, _shot = -1;
        public int ExitCode => 0;

        public bool BeforeFrame(Engine engine)
        {
            int f = _frame++;
            if (f == 2) Autopilot.SetOn(engine, true);
            if (_view == views) return false;
            int k = f - Views[_view].Frame;
            if (k == 0) engine.Clock.TimeScale = 0;
            // a few frames for the held clock to settle, then one shot of each way
            if (k >= 4 && k < 4 + Ways.Length)
            {
                WorldRenderer.NoOcclusion = Ways[k - 4] == "off";
                engine.Services.CaptureScreen($"{prefix}-{Views[_view].Name}-{Ways[k - 4]}.png");
                _shot = k - 4;
            }
            if (k == 4 + Ways.Length)
            {
                WorldRenderer.NoOcclusion = false;
                engine.Clock.TimeScale = 1;
                _view++;
            }
            return true;
        }

        public void AfterFrame(Engine engine)
        {
            if (_shot < 0 || host.Stats is not { } s) return;
            Console.WriteLine($"{Path.GetFileName(prefix)} {Views[Math.Min(_view, views - 1)].Name} {Ways[_shot]}: draw calls {s.DrawCalls}, triangles {s.Triangles}");
            _shot = -1;
        }
    }
}
