using System.Numerics;
using HarborFerry.Game;
using HarborFerry.Platform.Ads;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Input;
using HarborFerry.Platform.Physics;
using HarborFerry.Platform.Scenes;
using HarborFerry.Platform.Timing;
using HarborFerry.Platform.Vehicles;
using HarborFerry.State;

namespace HarborFerry.Bench;

/// <summary>
/// A world in level play: the shipped level scene with the autopilot driving when the build order has it,
/// else a stand-in of the same shape (a boat on the water driven through its keys, trigger volumes and
/// 2,000 per-frame behaviours with routines). <see cref="Tick"/> restarts a finished level untimed.
/// </summary>
sealed class LevelWorld : IDisposable
{
    public const int StandInBehaviours = 2000;

    public readonly Engine Engine;
    public readonly bool IsCity;
    readonly int _level;

    public LevelWorld(int level = 5, bool autopilot = true)
    {
        _level = level;
        var source = new SceneFileSource(AppContext.BaseDirectory);
        IsCity = HasCity;
        Engine = new Engine(new EngineServices { Scenes = source });
        Engine.ConfigureAds(new AdsSetup { FetchRemoteSettings = false });
        if (IsCity)
        {
            Load();
            if (autopilot) Autopilot.SetOn(Engine, true);
        }
        else BuildStandIn(autopilot);
        Engine.Tick(HarborFerry.Platform.Hosting.HeadlessHost.FrameSeconds);
    }

    /// <summary>True when the game folder carries the level scene.</summary>
    public static bool HasCity => File.Exists(Path.Combine(AppContext.BaseDirectory, "scenes", SceneNames.CityMode + ".scene.json"));

    // Level 6 on hard: a long route, and no first-level help panel holding the game.
    public string Describe => IsCity ? $"cityMode level {_level + 1} hard, autopilot" : $"stand-in: boat, triggers, {StandInBehaviours} behaviours";

    /// <summary>How far the boat has gone along the water since the last call (proof that it is driving).</summary>
    public float BoatTravel()
    {
        var ship = Engine.Objects.Find("Ship");
        if (ship == null) return 0;
        var p = ship.Transform.Position;
        float d = _lastShip is { } last ? System.Numerics.Vector3.Distance(last, p) : 0;
        _lastShip = p;
        return d;
    }

    System.Numerics.Vector3? _lastShip;

    /// <summary>
    /// True while the boat floats free under its own buoyancy: not held at a quay while people board, nor
    /// parked at the level's start or end.
    /// </summary>
    public bool UnderWay
    {
        get
        {
            var boat = Engine.Objects.FindFirst<BoatController>();
            var body = boat?.GetComponent<Rigidbody>();
            return boat is { Enabled: true } && body is { IsSimulated: true, IsKinematic: false } && body.Constraints != RigidbodyConstraints.FreezeAll;
        }
    }

    /// <summary>Level restarts since creation (a finished level is loaded again, outside any timing).</summary>
    public int Restarts { get; private set; }

    /// <summary>True when the last frame ended the level; the caller restarts it with <see cref="Restart"/> untimed.</summary>
    /// The level's end (complete or timed out) all but stops the game clock; nothing in the bench pauses.
    public bool Finished => IsCity && Engine.Clock.TimeScale < 0.01f;

    public void Restart()
    {
        Restarts++;
        Load();
    }

    void Load()
    {
        playUI.i = 0;
        HarborFerry.Menu.mainMenu.isNext = false;
        Engine.Clock.TimeScale = 1f;
        Engine.Settings.SetInt(Keys.Level, _level);
        Engine.Settings.SetInt(Keys.Mode, 2);
        if (!Engine.Scenes.LoadNow(SceneNames.CityMode))
            throw new InvalidOperationException("cityMode did not load: " + string.Join(" | ", Engine.Log.Recent()));
    }

    void BuildStandIn(bool drive)
    {
        Engine.Water.Settings = WaveSettings.Flat;
        var ship = new GameObject("Ship",
            new Rigidbody { Mass = 20000 },
            new BoxCollider { Size = new Vector3(4, 1.2f, 12) },
            new BoatController());
        ship.Transform.Position = new Vector3(0, 0.15f, 0);
        if (drive) ship.AddComponent(new StandInPilot());
        Engine.Spawn(ship);
        for (int i = 0; i < 4; i++)
        {
            var volume = new GameObject("volume" + i, new BoxCollider { IsTrigger = true, Size = new Vector3(30, 6, 30) }, new StayCounter());
            volume.Transform.Position = new Vector3(i % 2 * 40 - 20, 0, i / 2 * 40 - 20);
            Engine.Spawn(volume);
        }
        for (int i = 0; i < StandInBehaviours; i++) Engine.CreateObject("walker" + i, new Drifter());
    }

    public void Tick() => Engine.Tick(HarborFerry.Platform.Hosting.HeadlessHost.FrameSeconds);

    public void Dispose()
    {
        Engine.Input.Script.ReleaseAll();
        Engine.Dispose();
        playUI.i = 0;
        HarborFerry.Menu.mainMenu.isNext = false;
        BoatController.UseAccelerometer = false;
        BoatController.UseSteeringWheel = false;
    }

    /// <summary>Throttle on, turning left and right in turns, like a player weaving through the harbour.</summary>
    sealed class StandInPilot : Behaviour
    {
        protected internal override void Start()
        {
            Engine.Input.Script.SetHeld(Key.W, true);
            StartRoutine(Weave());
        }

        System.Collections.IEnumerator Weave()
        {
            while (true)
            {
                Engine.Input.Script.SetHeld(Key.A, true);
                yield return Wait.Seconds(3f);
                Engine.Input.Script.SetHeld(Key.A, false);
                Engine.Input.Script.SetHeld(Key.D, true);
                yield return Wait.Seconds(3f);
                Engine.Input.Script.SetHeld(Key.D, false);
            }
        }
    }

    sealed class StayCounter : Behaviour, ITriggerReceiver
    {
        public int Stays;
        public void OnTriggerStay(Collider other) => Stays++;
    }

    sealed class Drifter : Behaviour
    {
        float _phase;
        protected internal override void Update() => _phase += Engine.Clock.Delta;
    }
}
