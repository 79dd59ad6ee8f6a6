using System.Numerics;
using System.Reflection;
using HarborFerry.Game;
using HarborFerry.Platform.Animation;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Physics;
using HarborFerry.Platform.Vehicles;
using HarborFerry.State;

namespace HarborFerry.Tests.Game;

/// <summary>
/// A small level built in code: the boat with its children, one pick-up volume with the two passengers, twenty
/// level roots each with its drop-off point (off) and volume, and "roadMap" with sixteen markers (off).
/// </summary>
sealed class LevelFixture : IDisposable
{
    public readonly Engine Engine;
    public readonly GameObject Ship;
    public readonly gamePlay Play;
    public readonly BoatController Vehicle;
    public readonly Rigidbody Body;
    public readonly GameObject Pick;
    public readonly GameObject Female;
    public readonly GameObject Male;
    public readonly GameObject RoadMap;
    public readonly GameObject[] Levels = new GameObject[20];
    public readonly RecordingScenes Scenes = new();

    public LevelFixture(int storedLevel = 0)
    {
        Engine = new Engine(new EngineServices { Scenes = Scenes });
        Engine.Settings.SetInt(Keys.Level, storedLevel);

        Vehicle = new BoatController();
        Body = new Rigidbody { UseGravity = false };
        Play = new gamePlay();
        Ship = new GameObject(ObjectNames.Ship, Play, Body, Vehicle, new BoxCollider());
        foreach (var name in new[] { ObjectNames.Arrow, ObjectNames.Spray, ObjectNames.Spray2, ObjectNames.Splash, ObjectNames.SeatedDriver })
            Child(Ship, name);
        Child(Ship, ObjectNames.ShipCamera).SetActive(false);
        Engine.Spawn(Ship);

        Pick = new GameObject("pick", new BoxCollider { IsTrigger = true }) { Tag = Tags.PickUp };
        Pick.Transform.Position = new Vector3(40, 0, 10);
        Pick.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);
        Female = Passenger(ObjectNames.Female, new Vector3(45, 1, 10));
        Male = Passenger(ObjectNames.Male, new Vector3(45, 1, 12));
        Female.Transform.SetParent(Pick.Transform);
        Male.Transform.SetParent(Pick.Transform);
        Engine.Spawn(Pick);

        for (int n = 0; n < 20; n++)
        {
            var root = new GameObject($"level_{n + 1}");
            var drop = Child(root, $"dropPoint_{n + 1}");
            drop.SetActive(false);
            var volume = Child(drop, $"dropVolume_{n + 1}");
            volume.Tag = Tags.DropOff;
            volume.AddComponent(new BoxCollider { IsTrigger = true });
            Levels[n] = Engine.Spawn(root);
        }
        RoadMap = new GameObject(ObjectNames.RoadMap);
        for (int m = 1; m <= 16; m++) Child(RoadMap, $"level{m}").SetActive(false);
        Engine.Spawn(RoadMap);
    }

    static GameObject Passenger(string name, Vector3 at)
    {
        var go = new GameObject(name, new AnimationController(), new lookAt(),
            new passengerMoveAndSite { Enabled = false, Speed = 2f }, new passengerDrop { Enabled = false, Speed = 2f },
            new Rigidbody { UseGravity = false });
        go.Transform.Position = at;
        return go;
    }

    public static GameObject Child(GameObject parent, string name)
    {
        var c = new GameObject(name);
        c.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return c;
    }

    public GameObject DropVolume(int level) => Levels[level].Transform.Find($"dropPoint_{level + 1}")!.Find($"dropVolume_{level + 1}")!.GameObject;

    public bool ChildOn(GameObject parent, string name) => parent.Transform.Find(name)!.GameObject.ActiveSelf;

    /// <summary>Sends <paramref name="count"/> stay notifications from <paramref name="volume"/> to the boat.</summary>
    public void Stay(GameObject volume, int count) => Stay(volume.GetComponent<Collider>()!, count);

    /// <summary>Notifications from a collider kept aside (a removed volume can still be listed in the step that removed it).</summary>
    public void Stay(Collider collider, int count)
    {
        for (int k = 0; k < count; k++) Steps.Call(Play, "OnTriggerStay", collider);
    }

    public void Frames(int n, double seconds = 1 / 60.0)
    {
        for (int k = 0; k < n; k++) Engine.Tick(seconds);
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Calls a behaviour's lifecycle step directly, as the engine would, without running a whole frame.</summary>
static class Steps
{
    public static void Call(Behaviour b, string step, params object[] args)
    {
        var m = b.GetType().GetMethod(step, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
            ?? throw new MissingMethodException(b.GetType().Name, step);
        m.Invoke(b, args);
    }
}

/// <summary>A scene source that builds empty scenes and remembers which ones were asked for.</summary>
sealed class RecordingScenes : ISceneSource
{
    public readonly List<string> Loaded = [];
    public IReadOnlyList<string> BuildOrder { get; } = [SceneNames.Start, SceneNames.Loading, SceneNames.Menu, SceneNames.CityMode];

    public IReadOnlyList<GameObject> Build(string sceneName, Engine engine)
    {
        Loaded.Add(sceneName);
        return [];
    }
}
