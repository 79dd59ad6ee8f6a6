/*
 * Builds an engine around a playUI with twenty level roots, its panels, a ship and a control
 * group, so that HUD behaviour can be tested without a scene on disk. The constructor first lets
 * the caller write settings, then fills playUI's fields, and spawns the HUD root last, so stored
 * choices and references are in place when playUI wakes. Tests then move time with Seconds or
 * single engine ticks and read the public fields. Dispose ends the engine, not the static state.
 */
using System.Numerics;
using HarborFerry.Game;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.UI;
using HarborFerry.State;

namespace HarborFerry.Tests.Game;

/// <summary>The HUD with its panels and twenty level roots, spawned the way a scene load wakes it.</summary>
sealed class PlayUIFixture : IDisposable
{
    public readonly Engine Engine;
    public readonly RecordingScenes Scenes = new();
    public readonly playUI Ui = new();
    public readonly GameObject Ship = new(ObjectNames.Ship);
    public readonly GameObject[] Levels = new GameObject[20];
    public readonly GameObject Info = Off("infoPanel"), Pause = Off("PausePanel"), Fail = Off("FailPanel"), Hud = new("hudCanvas");
    public readonly GameObject Controls = new(ObjectNames.ControlGroup);
    public readonly Text Timer = new() { Value = "--" };
    public readonly Image Icon = new();
    public static readonly Sprite Tilt = new("tilt"), Button = new("button"), Steering = new("steering");

    static GameObject Off(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    public PlayUIFixture(Action<Platform.Storage.SettingsStore>? store = null, bool withControls = true)
    {
        Engine = new Engine(new EngineServices { Scenes = Scenes });
        store?.Invoke(Engine.Settings);
        for (int n = 0; n < 20; n++)
        {
            // Roots start inactive, so an active one was switched on by playUI. Names count from 1
            // while the array counts from 0: index 3 is level_4.
            var root = Off($"level_{n + 1}");
            var start = LevelFixture.Child(root, ObjectNames.StartPose);
            // The x offset differs per level, so the ship's position tells which start pose was
            // used: index 4 gives (40, 0, 5).
            start.Transform.LocalPosition = new Vector3(n * 10, 0, 5);
            start.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
            Levels[n] = root;
        }
        Ui.levels = Levels;
        Ui.ship = Ship;
        Ui.infoPanel = Info;
        Ui.levelPausePennal = Pause;
        Ui.levelFailPannel = Fail;
        Ui.hudCanvasPannel = Hud;
        Ui.timerPannel = Timer;
        Ui.TiltArrowSteer = Icon;
        Ui.tilt = Tilt;
        Ui.button = Button;
        Ui.steering = Steering;
        var hudRoot = new GameObject("HUD", Ui);
        if (withControls) Controls.Transform.SetParent(hudRoot.Transform);
        foreach (var go in new[] { Ship, Info, Pause, Fail, Hud, new GameObject("timer", Timer), new GameObject("icon", Icon) }) Engine.Spawn(go);
        foreach (var l in Levels) Engine.Spawn(l);
        Engine.Spawn(hudRoot);
    }

    public void Seconds(double s)
    {
        // Rounds to whole frames of 1/60 s, so 0.5 s is 30 ticks, and a product that lands just
        // under a whole number loses no frame.
        for (int k = 0; k < (int)Math.Round(s * 60); k++) Engine.Tick(1 / 60.0);
    }

    public void Dispose() => Engine.Dispose();
}
