/*
 * Loads the city scene for a chosen level and compares its object tree with that level's row in
 * LevelTable. Load stores the level number first, loads the scene, then ticks once so that
 * start-up work is done before anything is inspected. Afterwards Objects.Find yields only the
 * chosen level's root, while Objects.All still lists the other levels' roots, which the
 * shared-marker test relies on.
 */
using HarborFerry.Game;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Scenes;
using HarborFerry.State;

namespace HarborFerry.Tests.Game;

/// <summary>The shipped level scene: it loads, and every object the level code looks up is where it looks.</summary>
public class CitySceneTests : IDisposable
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    /// <summary>
    /// Scenes are read from the test's output folder, so the content files must have been copied
    /// there.
    /// </summary>
    readonly Engine engine = new(new EngineServices { Scenes = new SceneFileSource(AppContext.BaseDirectory) });

    public CitySceneTests() => GameStatics.Reset();

    public void Dispose()
    {
        engine.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// The level number has to be in the settings before the scene loads, because that is where the
    /// level is chosen from. A failed load reports the recent engine log.
    /// </summary>
    GameObject Load(int level)
    {
        engine.Settings.SetInt(Keys.Level, level);
        Assert.True(engine.Scenes.LoadNow(SceneNames.CityMode), string.Join("\n", engine.Log.Recent()));
        engine.Tick(1 / 60.0);
        return engine.Objects.Find(ObjectNames.Ship)!;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(19)]
    public void EveryLevelHasWhatTheCodeLooksFor(int level)
    {
        var ship = Load(level);
        var route = LevelTable.Rows[level];
        var root = engine.Objects.Find(route.Level);
        Assert.NotNull(root);
        // Settings count levels from 0 and object names from 1, so level 7 must leave level_8 as
        // the only root found.
        for (int n = 1; n <= 20; n++) Assert.Equal(n == level + 1, engine.Objects.Find($"level_{n}") != null);
        var start = root.Transform.Find(ObjectNames.StartPose)!;
        // Compared without tolerance: after one tick the ship must still be exactly on the start
        // pose.
        Assert.Equal(start.Position, ship.Transform.Position);

        var pick = engine.Objects.FindWithTag(Tags.PickUp)!;
        Assert.Same(root.Transform, pick.Transform.Parent);
        foreach (var name in new[] { ObjectNames.Female, ObjectNames.Male })
        {
            var p = pick.Transform.Find(name)!.GameObject;
            // Before boarding a passenger only looks at the boat. Walking is switched on when the
            // boat parks at pick-up and leaving when it parks at drop-off, so either one enabled
            // here would start too early.
            Assert.True(p.GetComponent<lookAt>()!.Enabled);
            Assert.False(p.GetComponent<passengerMoveAndSite>()!.Enabled);
            Assert.False(p.GetComponent<passengerDrop>()!.Enabled);
            // Way-points never sit under the pick-up volume, which is removed when the boat parks.
            foreach (var wp in p.GetComponent<passengerMoveAndSite>()!.WayPoints.Concat(p.GetComponent<passengerDrop>()!.WayPoints))
                for (var t = wp; t != null; t = t.Parent) Assert.NotSame(pick.Transform, t);
        }
        var drop = root.Transform.Find(route.DropPoint)!;
        // The drop point is reached through its parent and must start inactive; it is shown when
        // the second passenger sits.
        Assert.False(drop.GameObject.ActiveSelf);
        Assert.NotNull(engine.Objects.Find(ObjectNames.RoadMap)!.Transform.Find(route.Marker));
        foreach (var child in new[] { ObjectNames.Arrow, ObjectNames.Spray, ObjectNames.Spray2, ObjectNames.Splash, ObjectNames.ShipCamera, ObjectNames.SeatedDriver })
            Assert.NotNull(ship.Transform.Find(child));
        Assert.NotNull(engine.Objects.Find(ObjectNames.WalkingDriver));
        // The how-to-play panel belongs to the first level only.
        Assert.Equal(level == 0, engine.Objects.Find("infoPanel") != null);
    }

    [Fact]
    public void HowToPlayNamesTheKeysThePlayerBound()
    {
        Load(0);
        var info = engine.Objects.Find("infoPanel")!;
        var body = info.Transform.Find("box")!.Find("body")!.GameObject.GetComponent<HarborFerry.Platform.UI.Text>()!;
        Assert.Contains("Throttle and brake: W and S", body.Value);
        Assert.Contains("Beat the clock! Esc pauses.", body.Value);

        engine.Input.Bindings.Bind(HarborFerry.Platform.Input.GameAction.Throttle, HarborFerry.Platform.Input.Key.I);
        engine.Input.Bindings.Bind(HarborFerry.Platform.Input.GameAction.CameraView, HarborFerry.Platform.Input.Key.V);
        // Rebinding alone is not expected to alter text already shown; switching the panel off and
        // on makes it fill the text in again from the current bindings.
        info.SetActive(false);
        info.SetActive(true);
        Assert.Contains("Throttle and brake: I and S", body.Value);
        Assert.Contains("V changes the view", body.Value);
        // A brace left in the text would mean a key placeholder was not replaced.
        Assert.DoesNotContain("{", body.Value);
    }

    [Fact]
    public void LevelsThatShareAMarkerShareTheirDropOffQuay()
    {
        Load(0);
        var all = engine.Objects.All;
        // Holds the drop-off position of the first row that uses each marker; later rows with the
        // same marker must match it exactly.
        var byMarker = new Dictionary<string, System.Numerics.Vector3>();
        for (int row = 0; row < 20; row++)
        {
            var route = LevelTable.Rows[row];
            // Taken from the full list and limited to objects without a parent, because Find would
            // not return the levels that are not being played.
            var root = all.First(o => o.Name == route.Level && o.Transform.Parent == null);
            var dropAt = root.Transform.Find(route.DropPoint)!.Position;
            var marker = all.First(o => o.Name == route.Marker && o.Transform.Parent?.GameObject.Name == ObjectNames.RoadMap).Transform.Position;
            // Only X and Z are compared, so a difference in height between marker and quay does
            // not count towards the limit of 8.
            Assert.True(System.Numerics.Vector2.Distance(new(dropAt.X, dropAt.Z), new(marker.X, marker.Z)) < 8f, $"row {row}: marker {route.Marker} is not beside its drop-off");
            if (byMarker.TryGetValue(route.Marker, out var seen)) Assert.Equal(seen, dropAt);
            else byMarker[route.Marker] = dropAt;
        }
    }
}
