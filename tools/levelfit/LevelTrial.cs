using System.Numerics;
using HarborFerry.Platform.Ads;
using HarborFerry.Game;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Physics;
using HarborFerry.Platform.Scenes;
using HarborFerry.Platform.Storage;
using HarborFerry.State;

namespace HarborFerry.LevelFit;

/// <summary>
/// Plays levels of the shipped level scene headless with the autopilot in a given driving style, each in a fresh
/// engine so a result does not depend on what ran before, and measures them: the countdown left when the
/// completion panel opens, and the boat's heading against its route at release.
/// </summary>
public sealed class LevelTrial
{
    const double Frame = 1 / 60.0;
    readonly string _root;

    public LevelTrial(string? contentRoot = null)
    {
        _root = contentRoot ?? AppContext.BaseDirectory;
        GameBootstrap.RegisterComponentTypes();
    }

    public readonly record struct Result(bool Completed, bool Failed, int TimeLeft, int Limit, double Seconds, float ReleaseOffRouteDegrees)
    {
        /// <summary>Time left over the limit, in percent.</summary>
        public double Slack => Limit > 0 ? 100.0 * TimeLeft / Limit : 0;
    }

    /// <summary>
    /// Plays a level to its end. <paramref name="waveSeconds"/> runs the clock on before the level loads, which
    /// changes the waves the boat meets. A given <paramref name="settings"/> store carries records from run to run;
    /// <paramref name="atStart"/> sees the new engine before the level loads, <paramref name="everyFrame"/> after each
    /// frame and <paramref name="atEnd"/> as the level ends, before it is disposed.
    /// </summary>
    public Result Play(int level, int mode, Action<Autopilot>? style = null, double waveSeconds = 0, double maxSeconds = 200,
        SettingsStore? settings = null, Action<Engine>? atEnd = null, Action<Engine>? atStart = null, Action<Engine>? everyFrame = null)
    {
        using var engine = new Engine(new EngineServices { Scenes = new SceneFileSource(_root), Settings = settings });
        try
        {
            atStart?.Invoke(engine);
            var result = Play(engine, level, mode, style, waveSeconds, maxSeconds, everyFrame);
            atEnd?.Invoke(engine);
            return result;
        }
        finally { engine.Input.Script.ReleaseAll(); }
    }

    static Result Play(Engine engine, int level, int mode, Action<Autopilot>? style, double waveSeconds, double maxSeconds, Action<Engine>? everyFrame)
    {
        engine.ConfigureAds(new AdsSetup { FetchRemoteSettings = false });
        for (double t = 0; t < waveSeconds; t += Frame) engine.Tick(Frame);
        engine.Settings.SetInt(Keys.Level, level);
        engine.Settings.SetInt(Keys.Mode, mode);
        engine.Clock.TimeScale = TimeScales.Normal;
        if (!engine.Scenes.LoadNow(SceneNames.CityMode)) throw new InvalidOperationException(string.Join(" | ", engine.Log.Recent()));
        Autopilot.SetOn(engine, true);
        var ship = engine.Objects.Find(ObjectNames.Ship)!;
        var pilot = ship.GetComponent<Autopilot>()!;
        style?.Invoke(pilot);
        var ui = engine.Objects.FindFirst<playUI>()!;
        var body = ship.GetComponent<Rigidbody>()!;
        var tracker = ship.GetComponent<RouteTracker>()!;
        bool wasKinematic = false, boarded = false;
        float releaseOff = float.NaN;
        int frames = (int)(maxSeconds / Frame);
        for (int f = 0; f < frames; f++)
        {
            engine.Tick(Frame);
            everyFrame?.Invoke(engine);
            if (Active(engine, "CompletePanel")) return new(true, false, ui.TimeLeft, ui.TimeLimit, f * Frame, releaseOff);
            if (Active(engine, "FailPanel")) return new(false, true, ui.TimeLeft, ui.TimeLimit, f * Frame, releaseOff);
            // The first frame after boarding with a route to the drop-off: the release pose against the first leg.
            if (body.IsKinematic) wasKinematic = true;
            else if (wasKinematic && !boarded && tracker.Path.Count >= 2 && RouteTracker.CurrentGoal(engine)?.Tag == Tags.DropOff)
            {
                boarded = true;
                releaseOff = Placer.Degrees(ship.Transform.Forward, Placer.FirstLeg(tracker.Path));
            }
        }
        return new(false, false, ui.TimeLeft, ui.TimeLimit, maxSeconds, releaseOff);
    }

    static bool Active(Engine engine, string name) => engine.Objects.Find(name) is { ActiveInHierarchy: true };
}
