using System.Numerics;
using HarborFerry.Game;
using HarborFerry.Platform.Cameras;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Physics;
using HarborFerry.Platform.Scenes;
using HarborFerry.Platform.Vehicles;
using HarborFerry.State;
using Xunit.Abstractions;

namespace HarborFerry.Tests.Game;

/// <summary>
/// Every level driven by the autopilot, with the camera sampled every quarter second in each driving view: its
/// near plane is never inside a building, quay or bridge, nor inside the boat (the helm view, which sits in the
/// open wheelhouse, only keeps out of the roof, the windscreen and the console). On the way the autopilot never
/// runs into the other boats on the water.
/// </summary>
public class CameraClearanceTests : IDisposable
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    readonly ITestOutputHelper output;
    readonly Engine engine = new(new EngineServices { Scenes = new SceneFileSource(AppContext.BaseDirectory) });

    public CameraClearanceTests(ITestOutputHelper output)
    {
        this.output = output;
        GameStatics.Reset();
    }

    public void Dispose()
    {
        Autopilot.SetOn(engine, false);
        engine.Dispose();
        GameStatics.Reset();
    }

    readonly record struct Part(string Name, Vector3 Min, Vector3 Max)
    {
        public bool Holds(Vector3 p) => p.X > Min.X && p.Y > Min.Y && p.Z > Min.Z && p.X < Max.X && p.Y < Max.Y && p.Z < Max.Z;
    }

    // The ferry as drawn, in its own frame: the whole of it for the chase views, the wheelhouse's solid parts for the helm.
    static readonly Part[] WholeBoat = [new("boat", new(-2.05f, -0.8f, -6.1f), new(2.05f, 2.95f, 6.25f))];
    static readonly Part[] Wheelhouse =
    [
        new("roof", new(-1.6f, 2.75f, 0f), new(1.6f, 2.92f, 3.45f)),
        new("windscreen", new(-1.35f, 0.85f, 3.15f), new(1.35f, 1.9f, 3.3f)),
        new("console", new(-0.45f, 0.85f, 2.4f), new(0.45f, 1.55f, 2.9f)),
    ];

    // The near plane's corners and centre.
    static IEnumerable<Vector3> NearPlane(Transform cam, Camera lens)
    {
        float near = lens.Near, half = near * MathF.Tan(lens.FieldOfView * MathF.PI / 360f);
        float wide = half * 16f / 9f;
        var c = cam.Position + cam.Forward * near;
        yield return c;
        foreach (var (x, y) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
            yield return c + cam.Right * (x * wide) + cam.Up * (y * half);
    }

    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)]
    [InlineData(5)] [InlineData(6)] [InlineData(7)] [InlineData(8)] [InlineData(9)]
    [InlineData(10)] [InlineData(11)] [InlineData(12)] [InlineData(13)] [InlineData(14)]
    [InlineData(15)] [InlineData(16)] [InlineData(17)] [InlineData(18)] [InlineData(19)]
    public void NoViewEntersTheCityOrTheBoatAndTheAutopilotNeverHitsTraffic(int level)
    {
        engine.Settings.SetInt(Keys.Level, level);
        engine.Settings.SetInt(Keys.Mode, 0);
        Assert.True(engine.Scenes.LoadNow(SceneNames.CityMode));
        var ship = engine.Objects.Find(ObjectNames.Ship)!;
        var body = ship.GetComponent<Rigidbody>();
        var main = engine.Objects.Find("MainCamera")!;
        var lens = main.GetComponent<Camera>()!;
        var chase = main.GetComponent<FollowCamera>()!;
        // The other two views, each on a camera of its own following the same boat with the same settings.
        FollowCamera Copy(FollowView view)
        {
            var f = new FollowCamera
            {
                Target = chase.Target, View = view, HelmOffset = chase.HelmOffset, HelmPitch = chase.HelmPitch,
                KeepOutMin = chase.KeepOutMin, KeepOutMax = chase.KeepOutMax,
            };
            engine.Spawn(new GameObject("view " + view, f));
            return f;
        }
        var views = new (string, Transform, Part[])[]
        {
            ("shown", main.Transform, WholeBoat),
            ("chase low", Copy(FollowView.ChaseLow).Transform, WholeBoat),
            ("helm", Copy(FollowView.Helm).Transform, Wheelhouse),
        };
        Autopilot.SetOn(engine, true);
        int trafficHits = 0;
        ship.GetComponent<BoatController>()!.Contact += c => { if (c.IsNew && c.Other?.GetComponent<TrafficBoat>() != null) trafficHits++; };
        var problems = new List<string>();
        int samples = 0;
        double next = 0;
        var complete = engine.Objects.FindByPath("/HUD/CompletePanel")!;
        for (int frame = 0; frame < 60 * 130 && !complete.ActiveSelf; frame++)
        {
            engine.Tick(1 / 60.0);
            if (engine.Clock.Time < next) continue;
            next += 0.25;
            samples++;
            var shown = Camera.Main(engine)!;
            foreach (var (name, t, parts) in views)
            {
                // The first row is whatever camera is on screen (the intro sweep included).
                var cam = name == "shown" ? shown.Transform : t;
                var lensNow = name == "shown" ? shown : lens;
                foreach (var p in NearPlane(cam, lensNow))
                {
                    string? inside = engine.Physics.CheckSphere(p, 0.01f, LayerMask.Of(PhysicsLayer.Static), body) ? "the city"
                        : parts.FirstOrDefault(b => b.Holds(ship.Transform.InverseTransformPoint(p))).Name;
                    if (inside == null) continue;
                    problems.Add($"{engine.Clock.Time:F2} s, {name} view: near plane inside {inside} at {p}");
                    break;
                }
            }
        }
        output.WriteLine($"level {level + 1}: {samples} samples, {problems.Count} inside, {trafficHits} hits on traffic");
        Assert.True(complete.ActiveSelf, $"level {level + 1} was not finished");
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(12)));
        Assert.True(trafficHits == 0, $"level {level + 1}: the autopilot ran into other boats {trafficHits} times");
    }
}
