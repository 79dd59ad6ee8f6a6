/*
 * Checks how passengers and the driver walk along way points and what happens at the end of the
 * walk: sitting down, stopping where they stand, or handing over to the seated driver. Objects are
 * built by hand in an empty engine, without a scene. The first two tests call a walker's Update
 * directly, which leaves out physics and other components; the last two tick the whole engine, so
 * that Start, enabling and timing take part.
 */
using System.Numerics;
using HarborFerry.Game;
using HarborFerry.Platform.Animation;
using HarborFerry.Platform.Cameras;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Physics;
using HarborFerry.State;

namespace HarborFerry.Tests.Game;

public class WalkerTests : IDisposable
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    readonly Engine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Builds a way point as a bare engine object; the yaw matters where a walker has to take over
    /// the seat's rotation.
    /// </summary>
    Transform Point(string name, Vector3 at, float yawDegrees = 0)
    {
        var go = engine.CreateObject(name);
        go.Transform.Position = at;
        go.Transform.LocalEulerAngles = new Vector3(0, yawDegrees, 0);
        return go.Transform;
    }

    [Theory]
    [InlineData(0.99f, 1, 3f)] // reached: keeps the body's velocity this frame
    [InlineData(1.0f, 0, 2f)]  // not reached: steered toward it at Speed
    public void WayPointCountsAsReachedStrictlyInsideOneUnit(float distance, int index, float speedX)
    {
        var body = new Rigidbody { UseGravity = false, Velocity = new Vector3(3, 0, 0) };
        var walker = new passengerMoveAndSite { Speed = 2f };
        engine.Spawn(new GameObject("w", walker, body));
        walker.WayPoints = [Point("a", new Vector3(distance, 0, 0)), Point("b", new Vector3(10, 0, 0))];

        // Calling Update alone runs no physics step, so the velocity checked below is exactly what
        // the walker left on the body.
        Steps.Call(walker, "Update");

        Assert.Equal(index, walker.CurWaypoint);
        Assert.Equal(speedX, body.Velocity.X, 4);
        // Holds in the reached case too: the index has moved on to 1, yet Target still names the
        // point this step was measured against.
        Assert.Equal(new Vector3(distance, 0, 0), walker.Target);
    }

    [Fact]
    public void BoardingWalkerSitsOnceOnTheSeatPoseAndReportsOnce()
    {
        var play = new gamePlay();
        engine.Spawn(new GameObject(ObjectNames.Ship, play));
        var anim = new AnimationController();
        var walker = new passengerMoveAndSite { Speed = 2f };
        var go = engine.Spawn(new GameObject("p", walker, anim, new Rigidbody { UseGravity = false }));
        // Half a unit away is inside the one-unit reach, so the first Update already uses up the
        // list and no walking is needed.
        var seat = Point("seat", new Vector3(0.5f, 0, 0), yawDegrees: 90);
        walker.WayPoints = [seat];

        Steps.Call(walker, "Update"); // seat reached
        Assert.Equal(0, play.passengerSite);
        Steps.Call(walker, "Update"); // list used up: sit
        Steps.Call(walker, "Update");
        Steps.Call(walker, "Update");

        Assert.Equal(1, play.passengerSite);
        Assert.True(walker.ReachAtShip);
        // Once seated the walker has no body left, so physics can no longer push it off the seat.
        Assert.Null(go.GetComponent<Rigidbody>());
        Assert.True(anim.GetBool(AnimParams.ReachAtSeat));
        Assert.Equal(seat.Position, go.Transform.Position);
        // A dot product near 1 means the same orientation, here within about 1.6 degrees. A walker
        // left unturned would give about 0.71 against the seat's 90 degrees.
        Assert.True(Quaternion.Dot(seat.Rotation, go.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void DropWalkerWithoutWayPointsEndsAtOnceWhereItStands()
    {
        // Spawned disabled, so the position and the Drop flag are in place before Start and the
        // first Update run.
        var walker = new passengerDrop { Speed = 2f, Enabled = false };
        var anim = new AnimationController();
        var go = engine.Spawn(new GameObject("p", walker, anim));
        go.Transform.Position = new Vector3(3, 1, 4);
        anim.SetBool(AnimParams.Drop, true);
        walker.Enabled = true;

        engine.Tick(1 / 60.0); // Start adds a body, Update ends the walk
        engine.Tick(1 / 60.0);

        Assert.True(walker.ReachAtShip);
        Assert.Equal(new Vector3(3, 1, 4), go.Transform.Position);
        var body = go.GetComponent<Rigidbody>();
        Assert.NotNull(body);
        // The object was spawned without a body, so this is the one Start added. With gravity on,
        // the second tick would pull the walker below its height of 1.
        Assert.False(body.UseGravity);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.True(anim.GetBool(AnimParams.Drop));
    }

    [Fact]
    public void DriverHandsOverOnceTwoGameSecondsAfterArrival()
    {
        var ship = new GameObject(ObjectNames.Ship);
        var seated = new GameObject(ObjectNames.SeatedDriver);
        seated.Transform.SetParent(ship.Transform);
        engine.Spawn(ship);
        // Both camera path components begin disabled, so finding them enabled at the end shows
        // that the hand-over switched them on.
        var path = new CameraPathController { Enabled = false };
        var interp = new CameraPathInterpolator { Enabled = false };
        var camera = engine.CreateObject("camera", path, interp);
        var anim = new AnimationController();
        var walker = new driverMove_site { Speed = 2f, camera = camera };
        var driver = engine.Spawn(new GameObject(ObjectNames.WalkingDriver, walker, anim));
        var seat = Point("helm", new Vector3(0.2f, 0, 0), yawDegrees: 45);
        walker.WayPoints = [seat];

        engine.Tick(1 / 60.0); // Start: camera and seated copy off; first step reaches the seat
        Assert.False(camera.ActiveSelf);
        Assert.False(seated.ActiveSelf);
        Assert.True(anim.GetBool(AnimParams.Driver));

        engine.Tick(1 / 60.0); // frame 2: seated, the hand-over starts
        Assert.Equal(seat.Position, driver.Transform.Position);
        // Held on the seat, the driver waits on that one hand-over: the frames until it allocate nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // These 60 ticks end at frame 62, well before the hand-over near frame 122. The byte
        // counter belongs to the current thread, so tests running on other threads do not add to
        // it.
        for (int k = 0; k < 60; k++) engine.Tick(1 / 60.0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(driver.ActiveSelf);

        int handOverFrame = -1;
        // Counting resumes at 63 because 1 + 1 + 60 frames have run. If the driver is still active
        // at frame 240, the value stays -1 and fails the range check.
        for (int frame = 63; frame <= 240 && handOverFrame < 0; frame++)
        {
            engine.Tick(1 / 60.0);
            if (!driver.ActiveSelf) handOverFrame = frame;
            else Assert.Equal(seat.Position, driver.Transform.Position); // held on the seat meanwhile
        }
        // Sits first on frame 2; the hand-over comes 2 s (120 frames) later.
        Assert.InRange(handOverFrame, 121, 123);
        Assert.True(anim.GetBool(AnimParams.ReachAtSteering));
        Assert.True(seated.ActiveSelf);
        Assert.True(camera.ActiveSelf);
        Assert.True(path.Enabled);
        Assert.True(interp.Enabled);

        // A later hand-over would switch the copy on again after we hide it; none comes.
        seated.SetActive(false);
        // 300 frames are five seconds, more than twice the hand-over delay, so a second one
        // started at any point up to now would show.
        for (int k = 0; k < 300; k++) engine.Tick(1 / 60.0);
        Assert.False(seated.ActiveSelf);
    }
}
