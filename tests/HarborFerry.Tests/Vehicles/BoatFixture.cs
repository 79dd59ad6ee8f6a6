using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Input;
using HarborFerry.Platform.Physics;
using HarborFerry.Platform.Vehicles;

namespace HarborFerry.Tests.Vehicles;

/// <summary>A 20 t ferry hull on the water, and helpers to drive it.</summary>
sealed class BoatFixture : IDisposable
{
    public readonly Engine Engine = new();
    public readonly GameObject Ship;
    public readonly BoatController Controller;
    public readonly Rigidbody Body;

    public BoatFixture(WaveSettings? waves = null, Vector3? start = null, float yawDegrees = 0, Hull? hull = null)
    {
        Engine.Water.Settings = waves ?? WaveSettings.Flat;
        var h = hull ?? new Hull(20000, new Vector3(4, 1.2f, 12), Vector3.Zero, BoatTuning.Default);
        Ship = new GameObject("Ship",
            new Rigidbody { Mass = h.Mass },
            new BoxCollider { Size = h.Size, Center = h.Center },
            Controller = new BoatController { Tuning = h.Tuning });
        Ship.Transform.Position = start ?? new Vector3(0, 0.15f, 0);
        Ship.Transform.LocalEulerAngles = new Vector3(0, yawDegrees, 0);
        Engine.Spawn(Ship);
        Body = Ship.GetComponent<Rigidbody>()!;
    }

    /// <summary>A hull: body mass, collider box and handling.</summary>
    public sealed record Hull(float Mass, Vector3 Size, Vector3 Center, BoatTuning Tuning);

    /// <summary>The ferry exactly as the level scene ships it.</summary>
    public static Hull Shipped => ShippedHull.Value;

    static readonly Lazy<Hull> ShippedHull = new(() =>
    {
        using var engine = new Engine(new EngineServices { Scenes = new HarborFerry.Platform.Scenes.SceneFileSource(AppContext.BaseDirectory) });
        if (!engine.Scenes.LoadNow("cityMode")) throw new InvalidOperationException(string.Join("\n", engine.Log.Recent()));
        engine.Tick(1 / 60.0);
        var ship = engine.Objects.Find("Ship")!;
        var box = ship.GetComponent<BoxCollider>()!;
        return new Hull(ship.GetComponent<Rigidbody>()!.Mass, box.Size, box.Center, ship.GetComponent<BoatController>()!.Tuning);
    });

    public void Hold(Key key, bool down) => Engine.Input.Script.SetHeld(key, down);

    /// <summary>
    /// The shipped hull at 40 km/h on full throttle, heading for a quay face (along x at z = 40, deep below the
    /// water and standing out of it) at <paramref name="angleToQuay"/> degrees; <paramref name="course"/> is its heading.
    /// </summary>
    public static BoatFixture HeadingForAQuay(float angleToQuay, out Vector3 course)
    {
        float yaw = 90f - angleToQuay;   // yaw 0 is straight at the face (+Z)
        var f = new BoatFixture(hull: Shipped, yawDegrees: yaw);
        var quay = new GameObject("quay", new BoxCollider { Size = new Vector3(400, 11.2f, 8) });
        quay.Transform.Position = new Vector3(0, 1.2f - 5.6f, 44);
        f.Engine.Spawn(quay);
        course = new Vector3(MathF.Sin(yaw * MathF.PI / 180f), 0, MathF.Cos(yaw * MathF.PI / 180f));
        float approach = angleToQuay >= 45 ? 20f : 24f / MathF.Sin(angleToQuay * MathF.PI / 180f);
        f.Ship.Transform.Position = new Vector3(0, 0.15f, 40f - 6.5f) - course * approach;
        f.Hold(Key.W, true);
        f.Engine.Tick(1 / 60.0);
        f.Body.Velocity = course * (40f / 3.6f);
        return f;
    }

    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) Engine.Tick(1 / 60.0);
    }

    public float HorizontalSpeedKmh
    {
        get { var v = Body.Velocity; return MathF.Sqrt(v.X * v.X + v.Z * v.Z) * 3.6f; }
    }

    public float TiltDegrees => MathF.Acos(Math.Clamp(Ship.Transform.Up.Y, -1f, 1f)) * 180f / MathF.PI;

    public void Dispose()
    {
        Engine.Input.Script.ReleaseAll();
        Engine.Dispose();
    }
}
