/*
 * Checks how a level counts notifications from the pick-up and drop-off volumes, and what happens
 * to boat, passengers, sound and effects when a count is reached. Tests feed a volume through the
 * fixture's Stay, or call a method by name through Steps.Call, then read the state back from
 * f.Play and the objects around it. The stages depend on each other: 32 pick-up notifications park
 * the boat, two AllPassengersSit calls release it, and the drop-off tests start from there through
 * Board. Statics are reset around each test because the steering switches and playUI.i are
 * process-wide.
 */
using HarborFerry.Game;
using HarborFerry.Platform.Animation;
using HarborFerry.Platform.Audio;
using HarborFerry.Platform.Physics;
using HarborFerry.Platform.Vehicles;
using HarborFerry.State;
using HarborFerry.Platform.Core;

namespace HarborFerry.Tests.Game;

public class BoardingTests : IDisposable
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    readonly LevelFixture f = new();

    /// <summary>
    /// Field initialisers run before this body, so the reset comes after the fixture is built.
    /// xUnit makes a new instance for each data row, so no row inherits another's counters.
    /// </summary>
    public BoardingTests() => GameStatics.Reset();

    public void Dispose()
    {
        // The fixture goes first, so the reset also clears anything its disposal writes to the
        // statics.
        f.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// Parking at pick-up destroys the volume, so its destruction serves as the sign that the boat
    /// has parked.
    /// </summary>
    bool Parked => f.Pick.IsDestroyed;

    /// <summary>
    /// The two rows sit on either side of the threshold: 31 leaves the volume in place and the
    /// vehicle enabled, one more removes the first and disables the second.
    /// </summary>
    [Theory]
    [InlineData(31, false, 31)]
    [InlineData(32, true, 32)]
    public void PickUpParksOnThe32ndNotification(int notifications, bool parked, int counter)
    {
        f.Stay(f.Pick, notifications);
        Assert.Equal(parked, Parked);
        Assert.Equal(counter, f.Play.parkingWait);
        Assert.Equal(!parked, f.Vehicle.Enabled);
    }

    /// <summary>
    /// Separate Stay calls stand for separate visits: 20 + 11 = 31 is still short and one more
    /// makes 32. A counter restarted on each visit would stand at 1 after the last call.
    /// </summary>
    [Fact]
    public void LeavingAndComingBackContinuesTheCount()
    {
        f.Stay(f.Pick, 20);
        Assert.False(Parked);
        f.Stay(f.Pick, 11);
        Assert.False(Parked);
        f.Stay(f.Pick, 1);
        Assert.True(Parked);
    }

    [Fact]
    public void ParkingAtPickUpDoesEveryStep()
    {
        // Speed and volume start above zero so that the zeros asserted below can only come from
        // parking.
        f.Vehicle.Speed = 30;
        f.Engine.Audio.Volume = 0.8f;
        f.Stay(f.Pick, 32);

        Assert.True(f.Play.Glide.Active); // onto the volume's pose (ParkingGlideTests)
        Assert.False(f.Vehicle.Enabled);
        Assert.Equal(0f, f.Vehicle.Speed);
        Assert.Equal(0f, f.Engine.Audio.Volume);
        Assert.True(f.Body.IsKinematic);
        Assert.Equal(RigidbodyConstraints.FreezeAll, f.Body.Constraints);
        Assert.False(f.ChildOn(f.Ship, ObjectNames.Arrow));
        // In the level scene the passengers are children of the pick-up volume, which parking
        // destroys. They have to be under the ship by then, or they would go with it.
        foreach (var p in new[] { f.Female, f.Male })
        {
            Assert.False(p.GetComponent<lookAt>()!.Enabled);
            Assert.True(p.GetComponent<AnimationController>()!.GetBool(AnimParams.ReachAtShip));
            Assert.True(p.GetComponent<passengerMoveAndSite>()!.Enabled);
            Assert.Same(f.Ship.Transform, p.Transform.Parent);
            Assert.False(p.IsDestroyed);
        }
        Assert.Equal(45f, f.Female.Transform.Position.X, 3); // world pose kept
    }

    [Theory]
    [InlineData(9.5f, false, false, true)]
    [InlineData(10f, true, true, false)] // exactly 10 keeps what was there
    [InlineData(10.5f, true, true, false)]
    public void WaterEffectsFollowTheSpeed(float speed, bool spray, bool spray2, bool splash)
    {
        // The first Update, at 20, turns both sprays on and the splash off. That gives the row at
        // exactly 10 a known state to keep, while 9.5 has to flip all three.
        f.Vehicle.Speed = 20;
        Steps.Call(f.Play, "Update");
        f.Vehicle.Speed = speed;
        Steps.Call(f.Play, "Update");
        Assert.Equal(spray, f.ChildOn(f.Ship, ObjectNames.Spray));
        Assert.Equal(spray2, f.ChildOn(f.Ship, ObjectNames.Spray2));
        Assert.Equal(splash, f.ChildOn(f.Ship, ObjectNames.Splash));
    }

    [Fact]
    public void SecondSeatedPassengerReleasesTheBoatAndAThirdChangesNothing()
    {
        f.Stay(f.Pick, 32);
        // One seated passenger is not enough: the body stays kinematic, the vehicle stays off and
        // the drop point stays hidden.
        f.Play.AllPassengersSit();
        Assert.True(f.Body.IsKinematic);
        Assert.False(f.Vehicle.Enabled);
        Assert.False(f.ChildOn(f.Levels[0], "dropPoint_1"));

        f.Play.AllPassengersSit();
        Assert.False(f.Body.IsKinematic);
        Assert.True(f.Vehicle.Enabled);
        Assert.Equal(RigidbodyConstraints.None, f.Body.Constraints);
        Assert.True(f.ChildOn(f.Levels[0], "dropPoint_1"));
        Assert.True(f.ChildOn(f.Ship, ObjectNames.ShipCamera));

        // Made kinematic again by hand so that a repeated release would show. The third call still
        // raises passengerSite to 3, so the release must depend on the count being exactly two,
        // not at least two.
        f.Body.IsKinematic = true;
        f.Play.AllPassengersSit();
        Assert.True(f.Body.IsKinematic);
        Assert.Equal(3, f.Play.passengerSite);
    }

    [Theory]
    [InlineData(false, 0f, 1f)]   // fresh install: full volume, not silence
    [InlineData(true, 0.4f, 0.4f)]
    public void ReleaseSetsTheStoredSoundVolume(bool stored, float value, float expected)
    {
        // The key is written in one row only; the other leaves it absent and so exercises the
        // default of 1. Parking sets the volume to 0 first, so the value asserted comes from the
        // release.
        if (stored) f.Engine.Settings.SetFloat(Keys.Sound, value);
        f.Stay(f.Pick, 32);
        f.Play.AllPassengersSit();
        f.Play.AllPassengersSit();
        Assert.Equal(expected, f.Engine.Audio.Volume);
    }

    /// <summary>
    /// Brings the level to the state the drop-off tests need: passengers aboard, boat released and
    /// the first level's drop point active. It uses up the pick-up volume, so it can run once per
    /// test.
    /// </summary>
    void Board()
    {
        f.Stay(f.Pick, 32);
        f.Play.AllPassengersSit();
        f.Play.AllPassengersSit();
    }

    /// <summary>
    /// The rows straddle both thresholds: the passengers' animation switches between 21 and 22, and
    /// the boat parks between 51 and 52. From 22 to 51 they are already leaving while the boat is
    /// still free.
    /// </summary>
    [Theory]
    [InlineData(21, false, false)]
    [InlineData(22, true, false)]
    [InlineData(51, true, false)]
    [InlineData(52, true, true)]
    public void DropOffAnimatesFrom22AndParksOn52(int notifications, bool leaving, bool parked)
    {
        Board();
        var volume = f.DropVolume(0);
        // Set after Board, because the release writes its own volume and would overwrite this one.
        f.Engine.Audio.Volume = 0.7f;
        // Board calls AllPassengersSit directly, so the seat flag is set by hand here to give the
        // drop-off something to clear.
        foreach (var p in new[] { f.Female, f.Male }) p.GetComponent<AnimationController>()!.SetBool(AnimParams.ReachAtSeat, true);
        f.Stay(volume, notifications);

        foreach (var p in new[] { f.Female, f.Male })
        {
            var anim = p.GetComponent<AnimationController>()!;
            Assert.Equal(leaving, anim.GetBool(AnimParams.Drop));
            Assert.Equal(!leaving, anim.GetBool(AnimParams.ReachAtSeat));
            Assert.Equal(parked, p.GetComponent<passengerDrop>()!.Enabled);
            Assert.Equal(!parked, p.GetComponent<passengerMoveAndSite>()!.Enabled);
        }
        Assert.Equal(parked, volume.IsDestroyed);
        Assert.Equal(parked, f.Body.IsKinematic);
        // isDrop is true while drop-off notifications still count and turns false on the 52nd.
        Assert.Equal(!parked, f.Play.isDrop);
        Assert.Equal(0.7f, f.Engine.Audio.Volume); // drop-off never mutes
        Assert.Equal(notifications, f.Play.dropWait);
    }

    [Fact]
    public void DropOffRoutineRunsOnceAndLaterNotificationsAreIgnored()
    {
        Board();
        var volume = f.DropVolume(0);
        // The 52nd notification clears isDrop, so the 30 sent to another volume leave dropWait at
        // 52 instead of raising it to 82.
        f.Stay(volume, 52);
        Assert.False(f.Play.isDrop);
        f.Stay(f.DropVolume(1), 30); // any drop-off volume is ignored from now on
        Assert.Equal(52, f.Play.dropWait);

        // 302 frames, just past five seconds at 60 frames a second, give the completion routine
        // time to store its results and slow the clock.
        f.Frames(60 * 5 + 2);
        Assert.Equal(1, f.Engine.Settings.GetInt(Keys.LevelDone));
        Assert.Equal(1, f.Engine.Settings.GetInt(Keys.LevelPassed));
        Assert.Equal(TimeScales.Complete, f.Engine.Clock.TimeScale);
        Assert.False(f.Male.IsDestroyed); // the 13 s wait barely moves at this clock
    }

    [Fact]
    public void APickUpVolumeNeverReachesTheDropOffBranch()
    {
        // 25 is past the 22 at which a drop-off would begin to animate but short of the 32 that
        // would park the boat, so a notification counted in the wrong branch would show in
        // dropWait.
        f.Stay(f.Pick, 25);
        Assert.Equal(0, f.Play.dropWait);
        Assert.Equal(25, f.Play.parkingWait);
    }

    [Theory]
    [InlineData(false, 0, 1, true, false)]
    [InlineData(true, 0, 1, true, false)]
    [InlineData(true, 1, 2, false, false)]
    [InlineData(true, 2, 0, false, true)]
    [InlineData(true, 7, 5, true, true)] // outside 0..2: unchanged
    public void SteeringSetUpFollowsTheNumber(bool stored, int controll, int code, bool accel, bool wheel)
    {
        // Seeds that no valid number yields as a set, so a Start that did nothing would fail those
        // rows. Number 7 must leave all three as they are, and an absent key must act like 0.
        playUI.i = 5;
        BoatController.UseAccelerometer = true;
        BoatController.UseSteeringWheel = true;
        if (stored) f.Engine.Settings.SetInt(Keys.ControlNumber, controll);
        Steps.Call(f.Play, "Start");
        Assert.Equal(code, playUI.i);
        Assert.Equal(accel, BoatController.UseAccelerometer);
        Assert.Equal(wheel, BoatController.UseSteeringWheel);
    }
}
